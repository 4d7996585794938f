using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Building blocks of the menu and mission screens: overlay canvases laid out in a 1280 × 720
/// reference frame (top-left origin), panels, texts, buttons, sliders, flat sprites, and the
/// showcase helicopters. A canvas scales so that the whole reference frame fits in the window;
/// the extra room of a wider or taller window goes to the edges, where pinned pieces follow it.
/// </summary>
public static class SceneKit
{
    public static readonly Vector2 Reference = new(1280, 720);

    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.11f, 0.88f);
    public static readonly Color ButtonColor = new(0.3f, 0.4f, 0.2f);
    public static readonly Color AccentColor = new(0.88f, 0.55f, 0.14f);
    public static readonly Color DimColor = new(0.25f, 0.27f, 0.3f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.92f);
    public static readonly Color CashColor = new(0.98f, 0.85f, 0.3f);

    // ---- retained UI ----

    public static GameObject Canvas(GameInstance game, string name, int sortingOrder = 0)
    {
        var go = game.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = Reference;
        canvas.ScaleMode = CanvasScaleMode.Fit;
        canvas.SortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An element at (x, y) from its parent's top-left corner, w × h, in reference units.</summary>
    public static GameObject Element(GameInstance game, string name, Transform parent, float x, float y, float w, float h)
    {
        var go = game.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>An element covering its whole parent.</summary>
    public static GameObject Stretched(GameInstance game, string name, Transform parent)
    {
        var go = game.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    public static UiImage Panel(GameInstance game, string name, Transform parent, float x, float y, float w, float h, Color? color = null)
    {
        var image = Element(game, name, parent, x, y, w, h).AddComponent<UiImage>();
        image.Color = color ?? PanelColor;
        return image;
    }

    /// <summary>A full-screen panel that also keeps the pointer from what lies below.</summary>
    public static UiImage Cover(GameInstance game, string name, Transform parent, Color color)
    {
        var image = Stretched(game, name, parent).AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    public static UiText Label(GameInstance game, string name, Transform parent, float x, float y, float w, float h, string text,
        int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Element(game, name, parent, x, y, w, h).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? TextColor;
        return t;
    }

    /// <summary>A button: an image that takes the click, with its caption as first child ("Text").</summary>
    public static UiButton Button(GameInstance game, string name, Transform parent, float x, float y, float w, float h, string caption,
        Action onClick, Color? color = null, int fontSize = 24)
    {
        var go = Element(game, name, parent, x, y, w, h);
        go.AddComponent<UiImage>().Color = color ?? ButtonColor;
        var button = go.AddComponent<UiButton>();
        button.Click += onClick;
        Label(game, "Text", go.Transform, 0, 0, w, h, caption, fontSize);
        return button;
    }

    public static UiSlider Slider(GameInstance game, string name, Transform parent, float x, float y, float w, float h, bool progressOnly = true)
    {
        var slider = Element(game, name, parent, x, y, w, h).AddComponent<UiSlider>();
        slider.Interactable = !progressOnly;
        if (progressOnly) slider.HandleWidth = 0f;
        slider.FillColor = AccentColor;
        return slider;
    }

    /// <summary>A flat sprite of one colour (switch faces, level marks).</summary>
    public static Sprite Flat(Color color, string name)
    {
        var tex = Texture2D.Solid(color);
        tex.Name = name;
        return Sprite.Create(tex);
    }

    // ---- helicopter models ----

    /// <summary>A showcase model of the combat content at half size (they fit the pads), its rotors turning.</summary>
    public static GameObject Helicopter(GameInstance game, string name, HeliModel model, Transform? parent = null)
    {
        var heli = HelicopterModels.Build(game, name, model.Index, parent);
        heli.Transform.LocalScale = new Vector3(0.5f);
        heli.Transform.GetChild(0).GameObject.AddComponent<Turntable>().DegreesPerSecond = new Vector3(1800, 0, 0);
        heli.Transform.GetChild(1).GameObject.AddComponent<Turntable>().DegreesPerSecond = new Vector3(0, 720, 0);
        return heli;
    }

    /// <summary>The loading overlay: an object named "CanvasLoading" whose first child, inactive, is the panel.</summary>
    public static CanvasLoading LoadingOverlayCanvas(GameInstance game, bool withBar = true)
    {
        var root = Canvas(game, LoadingOverlay.ObjectName, sortingOrder: 50);
        var panel = Cover(game, "Loading Panel", root.Transform, new Color(0.03f, 0.04f, 0.05f, 0.96f)).GameObject;
        var overlay = panel.AddComponent<CanvasLoading>();
        // Held to the middle of the screen whatever the window's shape.
        overlay.TextLoading = Pin(Label(game, "Loading Text", panel.Transform, 340, 300, 300, 50, "Loading", 34, TextAnchor.MiddleLeft), Middle);
        if (withBar)
        {
            overlay.TextPercentage = Pin(Label(game, "Percentage", panel.Transform, 640, 300, 300, 50, "0%", 34, TextAnchor.MiddleRight), Middle);
            Pin(Panel(game, "Bar Back", panel.Transform, 340, 360, 600, 26, PanelColor), Middle);
            overlay.loadingSlider = Pin(Slider(game, "Loading Slider", panel.Transform, 343, 363, 594, 20), Middle);
        }
        panel.SetActive(false);
        return overlay;
    }

    /// <summary>The cash box: a button whose first child shows the cash, kept current by the screen.</summary>
    public static UiButton CashBox(GameInstance game, string name, Transform parent, float x, float y, Action onClick)
    {
        var box = Button(game, name, parent, x, y, 220, 56, "0", onClick, new Color(0.12f, 0.14f, 0.16f, 0.92f), 30);
        box.GameObject.Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Color = CashColor;
        Label(game, "Sign", box.Transform, 150, 0, 60, 56, "$", 30, color: CashColor);
        return box;
    }

    // ---- anchoring to the screen's edges ----

    public static readonly Vector2 TopLeft = new(0f, 1f), TopCentre = new(0.5f, 1f), TopRight = new(1f, 1f), Middle = new(0.5f, 0.5f),
        BottomLeft = new(0f, 0f), BottomCentre = new(0.5f, 0f), BottomRight = new(1f, 0f);

    public static readonly Vector2 MiddleLeft = new(0f, 0.5f), MiddleRight = new(1f, 0.5f);

    /// <summary>
    /// Ties a piece laid out on the 1280 × 720 reference screen to the point of the screen given
    /// by <paramref name="anchor"/> (0..1, from the bottom-left), keeping its place relative to that
    /// point: on a wider or taller window it stays by its edge instead of drifting off the screen.
    /// Pinning again moves the tie and keeps the place. Only for pieces whose parent covers the whole screen.
    /// </summary>
    public static T Pin<T>(T piece, Vector2 anchor) where T : Component
    {
        var rt = piece.GetComponent<RectTransform>()!;
        var from = rt.AnchorMin;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition += (from - anchor) * Reference;
        return piece;
    }

    /// <summary>Pins each piece to the same point of the screen.</summary>
    public static void PinAll(Vector2 anchor, params Component[] pieces)
    {
        foreach (var piece in pieces) Pin(piece, anchor);
    }

    /// <summary>A held fire button: its caption in the upper half, the ammunition readout <paramref name="ammoTextName"/> below.</summary>
    public static UiButton FireButton(GameInstance game, Transform canvas, string name, float x, float y, float w, float h,
        string caption, string ammoTextName, Color color)
    {
        var button = Button(game, name, canvas, x, y, w, h, "", () => { }, color, 26);
        var face = button.Transform;
        face.GetChild(0).GameObject.GetComponent<UiText>()!.Text = "";
        Label(game, "Caption", face, 0, 10, w, h * 0.5f, caption, 26);
        Label(game, ammoTextName, face, 0, h * 0.5f, w, h * 0.45f, "", 22, color: CashColor);
        return button;
    }

    /// <summary>The button click of every screen (made once).</summary>
    public static AudioClip ClickClip => Sounds.Once(Sounds.Click);

    // ---- cameras and light ----

    public static Camera MainCamera(GameInstance game, Vector3 position, Vector3 lookAt, float fieldOfView = 50f)
    {
        var cam = game.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.FarClip = 2000f;
        return camera;
    }

    public static void Sun(GameInstance game)
    {
        var light = game.CreateObject("Sun");
        light.Transform.EulerAngles = new Vector3(50, -35, 0);
        light.AddComponent<Light>().Intensity = 0.95f;
    }
}

/// <summary>Turns its object at a constant rate (showcase turntables, rotors).</summary>
public sealed class Turntable : Behaviour
{
    public Vector3 DegreesPerSecond = new(0, 30, 0);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Names the first active object of a few (the model on a showcase).</summary>
public sealed class ActiveCaption : Behaviour
{
    public GameObject?[] Objects = [];
    public string[] Captions = [];
    public UiText? Label;

    protected override void LateUpdate()
    {
        if (Label is null) return;
        for (int i = 0; i < Objects.Length && i < Captions.Length; i++)
            if (Objects[i].IsShown()) { Label.Text = Captions[i]; return; }
    }
}

/// <summary>Shows a caption on a label for each of a few sprites of an image (switch faces, level marks).</summary>
public sealed class SpriteCaption : Behaviour
{
    public UiImage? Image;
    public UiText? Label;
    public Sprite?[] Sprites = [];
    public string[] Captions = [];
    public string Otherwise = "";

    protected override void LateUpdate()
    {
        if (Image is null || Label is null) return;
        string caption = Otherwise;
        for (int i = 0; i < Sprites.Length && i < Captions.Length; i++)
            if (Sprites[i] is { } s && ReferenceEquals(Image.Sprite, s)) caption = Captions[i];
        Label.Text = caption;
    }
}
