using Rotorstrike.Engine;

namespace Kestrova.ObjectIdentifiers;

/// <summary>Marks the object carrying the rotor's audio source, so code can find it by type.</summary>
public sealed class RotorSound : Component
{
}
