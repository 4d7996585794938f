using Rotorstrike.Engine;

namespace Kestrova.ObjectIdentifiers;

/// <summary>Marks the UI image that shows the terrain-awareness picture, so code can find it by type.</summary>
public sealed class TawsRenderTarget : Component
{
}
