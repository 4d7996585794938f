using System.Numerics;

namespace Rotorstrike.Engine;

public enum CanvasRenderMode { ScreenOverlay, Camera }

/// <summary>
/// Root of a retained-UI tree. An overlay canvas is scaled from its reference resolution to the
/// screen; a camera canvas is drawn by its camera (into that camera's target texture).
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenOverlay;
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 = match width, 1 = match height, between = blend (logarithmic).</summary>
    public float MatchWidthOrHeight = 0.5f;
    public Camera? Camera;
    public int SortingOrder;
}

/// <summary>Base of drawable UI elements: a colour, and whether it takes the pointer.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color Color = Color.White;
    /// <summary>When false the pointer passes through to what lies below.</summary>
    public bool RaycastTarget = true;
}

public sealed class UiText : UiGraphic
{
    public string Text = "";
    public int FontSize = 24;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public UiText() => RaycastTarget = false;
}

public enum ImageFillMethod { None, Horizontal }

/// <summary>A sprite, a texture or just its colour, filling its rectangle; the horizontal scale of the transform narrows it.</summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite;
    public Texture? Texture;
    public ImageFillMethod FillMethod;
    /// <summary>0..1 of the image shown from the left when <see cref="FillMethod"/> is horizontal.</summary>
    public float FillAmount = 1f;
}

/// <summary>A clickable element. Click = press and release over it; hold buttons listen to press and release.</summary>
public sealed class UiButton : Behaviour
{
    public bool Interactable = true;
    public event Action? Click;
    public event Action? Pressed;
    public event Action? Released;

    /// <summary>True while the pointer that pressed it is held.</summary>
    public bool IsHeld { get; internal set; }

    internal void RaiseClick() => Click?.Invoke();
    internal void RaisePressed() => Pressed?.Invoke();
    internal void RaiseReleased() => Released?.Invoke();

    /// <summary>Invokes the click handlers as a click would (scene scripts and tests).</summary>
    public void SimulateClick() { if (Interactable && IsActiveAndEnabled) Click?.Invoke(); }
}

/// <summary>A horizontal slider whose value stays within its range.</summary>
public sealed class UiSlider : Behaviour
{
    private float _value;
    public float MinValue;
    public float MaxValue = 1f;
    public bool Interactable = true;
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>0..1 position of the handle.</summary>
    public float NormalizedValue => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
}
