using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Building blocks of the menu and mission screens: overlay canvases laid out in a 1280 × 720
/// reference frame (top-left origin), panels, texts, buttons, sliders, flat sprites, and the
/// simple helicopter models of the showcases and missions.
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

    /// <summary>How a model looks: its colour, size and a few parts.</summary>
    public sealed record HeliLook(Color Body, float Length, float Girth, bool StubWings, bool Tandem);

    public static HeliLook LookOf(HeliModel model) => model.Index switch
    {
        1 => new HeliLook(new Color(0.24f, 0.32f, 0.2f), 1.15f, 1f, StubWings: true, Tandem: true),
        2 => new HeliLook(new Color(0.62f, 0.55f, 0.38f), 1f, 0.85f, StubWings: true, Tandem: true),
        3 => new HeliLook(new Color(0.42f, 0.45f, 0.47f), 1.05f, 0.75f, StubWings: true, Tandem: true),
        4 => new HeliLook(new Color(0.2f, 0.22f, 0.24f), 1.25f, 1.1f, StubWings: true, Tandem: false),
        _ => new HeliLook(new Color(0.36f, 0.4f, 0.27f), 1.35f, 1.35f, StubWings: false, Tandem: false),
    };

    /// <summary>Body, glass, tail boom and fin, skids or wheels, stub wings with pods; nose along +Z.</summary>
    public static Mesh HeliBody(HeliLook look)
    {
        var dark = new Color(0.13f, 0.14f, 0.15f);
        var glass = new Color(0.5f, 0.7f, 0.85f);
        float l = look.Length, g = look.Girth;
        var parts = new List<MeshPart>
        {
            MeshPart.At(Meshes.Sphere(1f, look.Body, 16, 10), new Vector3(0, 0, 0.2f * l), null, new Vector3(1.05f * g, 1f * g, 2f * l)),
            MeshPart.At(Meshes.Sphere(0.55f, glass, 12, 8), new Vector3(0, 0.3f * g, 1.45f * l), null, new Vector3(1.1f * g, 0.9f, look.Tandem ? 1.6f : 1.1f)),
            MeshPart.At(Meshes.Cylinder(0.22f * g, 4.4f * l, look.Body, 10), new Vector3(0, 0.25f, -3f * l), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            MeshPart.At(Meshes.Box(new Vector3(0.12f, 1.3f, 0.75f), look.Body), new Vector3(0, 0.85f, -5.1f * l)),
            MeshPart.At(Meshes.Box(new Vector3(1.6f, 0.08f, 0.5f), look.Body), new Vector3(0, 0.35f, -4.6f * l)),
            MeshPart.At(Meshes.Box(new Vector3(0.12f, 0.12f, 3.2f * l), dark), new Vector3(-0.85f * g, -1.05f * g, 0.2f)),
            MeshPart.At(Meshes.Box(new Vector3(0.12f, 0.12f, 3.2f * l), dark), new Vector3(0.85f * g, -1.05f * g, 0.2f)),
            MeshPart.At(Meshes.Box(new Vector3(0.1f, 0.45f, 0.1f), dark), new Vector3(-0.85f * g, -0.8f * g, 0.9f)),
            MeshPart.At(Meshes.Box(new Vector3(0.1f, 0.45f, 0.1f), dark), new Vector3(0.85f * g, -0.8f * g, 0.9f)),
            MeshPart.At(Meshes.Cylinder(0.12f, 0.45f, dark, 8), new Vector3(0, 1.05f * g, 0.2f)),
        };
        if (look.StubWings)
        {
            parts.Add(MeshPart.At(Meshes.Box(new Vector3(3.4f * g, 0.1f, 0.7f), look.Body), new Vector3(0, -0.1f, 0.1f)));
            parts.Add(MeshPart.At(Meshes.Cylinder(0.18f, 1.1f, dark, 8), new Vector3(-1.5f * g, -0.3f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)));
            parts.Add(MeshPart.At(Meshes.Cylinder(0.18f, 1.1f, dark, 8), new Vector3(1.5f * g, -0.3f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)));
        }
        return Meshes.Combine(parts, "Helicopter");
    }

    public static Mesh RotorBlades(float span) => Meshes.Combine(
        MeshPart.At(Meshes.Box(new Vector3(span, 0.05f, 0.32f), new Color(0.1f, 0.1f, 0.11f)), Vector3.Zero),
        MeshPart.At(Meshes.Box(new Vector3(0.32f, 0.05f, span), new Color(0.1f, 0.1f, 0.11f)), Vector3.Zero));

    /// <summary>A helicopter model object with a spinning main rotor as its only child ("Rotor").</summary>
    public static GameObject Helicopter(GameInstance game, string name, HeliModel model, Transform? parent = null)
    {
        var look = LookOf(model);
        var heli = game.CreateObject(name, parent);
        heli.AddComponent<MeshRenderer>().Mesh = HeliBody(look);
        var rotor = game.CreateObject("Rotor", heli.Transform);
        rotor.Transform.LocalPosition = new Vector3(0, 1.3f * look.Girth, 0.2f);
        rotor.AddComponent<MeshRenderer>().Mesh = RotorBlades(7.5f * look.Length);
        rotor.AddComponent<Turntable>().DegreesPerSecond = new Vector3(0, 900, 0);
        return heli;
    }

    /// <summary>The loading overlay: an object named "CanvasLoading" whose first child, inactive, is the panel.</summary>
    public static CanvasLoading LoadingOverlayCanvas(GameInstance game, bool withBar = true)
    {
        var root = Canvas(game, LoadingOverlay.ObjectName, sortingOrder: 50);
        var panel = Cover(game, "Loading Panel", root.Transform, new Color(0.03f, 0.04f, 0.05f, 0.96f)).GameObject;
        var overlay = panel.AddComponent<CanvasLoading>();
        overlay.TextLoading = Label(game, "Loading Text", panel.Transform, 340, 300, 300, 50, "Loading", 34, TextAnchor.MiddleLeft);
        if (withBar)
        {
            overlay.TextPercentage = Label(game, "Percentage", panel.Transform, 640, 300, 300, 50, "0%", 34, TextAnchor.MiddleRight);
            Panel(game, "Bar Back", panel.Transform, 340, 360, 600, 26, PanelColor);
            overlay.loadingSlider = Slider(game, "Loading Slider", panel.Transform, 343, 363, 594, 20);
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

    private static AudioClip? s_click;

    /// <summary>The button click of every screen (made once).</summary>
    public static AudioClip ClickClip => s_click ??= Sounds.Click();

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
