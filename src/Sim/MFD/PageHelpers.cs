using System.Numerics;
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>Small posing steps the pages share.</summary>
internal static class PageHelpers
{
    /// <summary>Turns an element about the screen normal, keeping its other two Euler angles.</summary>
    public static void setLocalRotationZ(RectTransform? element, float z)
    {
        if (element is null) return;
        var e = element.Transform.LocalEulerAngles;
        element.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }

    /// <summary>Local rotation (0, 0, z).</summary>
    public static void setRotationZ(RectTransform? element, float z)
    {
        if (element is null) return;
        element.Transform.LocalRotation = MathUtil.Euler(0f, 0f, z);
    }

    /// <summary>Local position (0, y, 0) of a drum or tape.</summary>
    public static void setDrum(RectTransform? element, float y)
    {
        if (element is null) return;
        element.AnchoredPosition = new Vector2(0f, y);
    }

    public static void setAnchoredY(RectTransform? element, float y)
    {
        if (element is null) return;
        element.AnchoredPosition = new Vector2(element.AnchoredPosition.X, y);
    }

    public static void show(RectTransform? element, bool visible)
    {
        if (element is null) return;
        element.GameObject.SetActive(visible);
    }

    public static void setColor(RectTransform? element, Color color)
    {
        if (element is null) return;
        var graphic = element.GetComponent<UiGraphic>();
        if (graphic is not null) graphic.Color = color;
    }
}
