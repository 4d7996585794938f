using Rotorstrike.Engine;

namespace Kestrova.ObjectIdentifiers;

/// <summary>Marks the object carrying the engine's audio source, so code can find it by type.</summary>
public sealed class EngineSound : Component
{
}
