using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>
/// Layout of a retained-UI element inside its parent's rectangle: anchors and pivot in 0..1
/// (origin bottom-left, as in the canvas), position of the pivot from the anchors, size.
/// Rotation and scale come from the object's transform (local Z rotation, local scale).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    /// <summary>Size beyond the anchors' span (equals the size when both anchors coincide).</summary>
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Anchors stretched over the whole parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Rectangle in canvas units (origin bottom-left) given the parent's rectangle.</summary>
    public Rect RectIn(Rect parent)
    {
        float minX = parent.X + parent.Width * AnchorMin.X, maxX = parent.X + parent.Width * AnchorMax.X;
        float minY = parent.Y + parent.Height * AnchorMin.Y, maxY = parent.Y + parent.Height * AnchorMax.Y;
        float w = maxX - minX + SizeDelta.X, h = maxY - minY + SizeDelta.Y;
        float px = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        float py = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }
}
