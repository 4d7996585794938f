using System.Numerics;

namespace Rotorstrike.Engine;

public enum CanvasRenderMode { ScreenOverlay, Camera }

/// <summary>
/// How a canvas scales from its reference resolution: <see cref="Blend"/> mixes the width and height
/// ratios (<see cref="Canvas.MatchWidthOrHeight"/>); <see cref="Fit"/> takes the smaller ratio, so the
/// whole reference rectangle always fits inside the target and the extra room goes to the edges.
/// </summary>
public enum CanvasScaleMode { Blend, Fit }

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
    public CanvasScaleMode ScaleMode = CanvasScaleMode.Blend;
    public Camera? Camera;
    public int SortingOrder;

    // The UI system routes pointers from its creation on; a canvas makes sure it exists.
    protected override void OnEnable() => _ = Game.Ui;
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
    /// <summary>Breaks lines at spaces to fit the width; otherwise lines run on.</summary>
    public bool WordWrap = true;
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

    /// <summary>True while a pointer that pressed it is held.</summary>
    public bool IsHeld => HoldCount > 0;

    /// <summary>Pointers holding it now (a finger and the mouse can both hold one button).</summary>
    internal int HoldCount;

    /// <summary>How its graphic is tinted in each state.</summary>
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint of its graphic now.</summary>
    public Color StateColor => !Interactable ? DisabledColor : IsHeld ? PressedColor : NormalColor;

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
    /// <summary>Rounds values to whole numbers (pointer drags and code alike).</summary>
    public bool WholeNumbers;
    public event Action<float>? ValueChanged;

    /// <summary>How the slider draws itself: the track, the filled part left of the handle, and the handle.</summary>
    public Color BackgroundColor = new(0.15f, 0.15f, 0.18f, 0.9f);
    public Color FillColor = new(0.3f, 0.7f, 1f);
    public Color HandleColor = Color.White;
    /// <summary>Handle width in canvas units; 0 hides the handle (a progress bar).</summary>
    public float HandleWidth = 16f;

    /// <summary>True while a pointer drags it.</summary>
    public bool IsDragged => DragCount > 0;
    internal int DragCount;

    public float Value
    {
        get => _value;
        set
        {
            if (float.IsNaN(value)) return;
            float v = Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>0..1 position of the handle.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : Math.Clamp((_value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }
}
