/*
 * Builds a demonstration scene in code and drives it with small private behaviours. Build sets up
 * the light, camera and world first, then the render textures, then the two interfaces that
 * display them, because the later steps take objects made by the earlier ones. At run time the
 * behaviours work through shared references: PanelDriver feeds the slider and button into the
 * helicopter's Spin, Orbit follows that helicopter, and Painter and PageDriver refresh textures
 * that GalleryGui draws. Most of these references are plain fields filled in right after
 * AddComponent, and the behaviours skip the work whose reference is null.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Everything the drawing and UI layers do, on one screen: a lit, fogged terrain under a sky,
/// the primitive meshes, a spinning helicopter and a banked one, an "F" that reads backwards if
/// the picture is mirrored, immediate-mode label/button/texture, a retained-UI panel (text,
/// image, slider, hold button), a camera drawing into a texture shown on screen, a display page
/// drawn on demand, and a writable texture repainted every frame.
/// </summary>
public static class GalleryScene
{
    public static void Build(GameInstance game)
    {
        var s = game.RenderSettings;
        s.Fog = true;
        // Kept close to SkyHorizon, so distant terrain fades into the sky without a visible edge.
        s.FogColor = new Color(0.72f, 0.78f, 0.86f);
        s.FogStart = 40f;
        s.FogEnd = 260f;
        s.SkyTop = new Color(0.22f, 0.42f, 0.78f);
        s.SkyHorizon = new Color(0.72f, 0.8f, 0.9f);
        s.Ambient = new Color(0.38f, 0.4f, 0.46f);

        var light = game.CreateObject("Sun");
        light.Transform.EulerAngles = new Vector3(50, -35, 0);
        light.AddComponent<Light>().Intensity = 0.95f;

        var cam = game.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 7.5f, -19);
        cam.Transform.LookAt(new Vector3(0, 3.2f, 6));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        // Lies well beyond FogEnd at 260, so geometry is deep in the fog before the far plane cuts
        // it off.
        camera.FarClip = 600f;

        BuildTerrain(game);
        BuildPrimitives(game);
        var spinner = BuildHelicopters(game);
        BuildMirrorCheck(game);

        // A second camera circles the spinning model and draws into a texture shown in the panel.
        var chase = new RenderTexture(320, 180) { Name = "Chase view" };
        var chaseCam = game.CreateObject("Chase Camera");
        var cc = chaseCam.AddComponent<Camera>();
        // Sends this camera's picture to the texture instead of the screen; BuildPanel later puts
        // the same texture on an image.
        cc.TargetTexture = chase;
        cc.FieldOfView = 45f;
        cc.Depth = -1;
        cc.FarClip = 400f;
        var orbit = chaseCam.AddComponent<Orbit>();
        orbit.Target = spinner.Transform;

        var page = BuildDisplayPage(game);
        // Point filtering keeps the 64 texels as hard-edged blocks when GalleryGui stretches them
        // to 140 units.
        var paint = new Texture2D(64, 64) { Name = "Plasma", FilterMode = FilterMode.Point };
        var painter = game.CreateObject("Painter").AddComponent<Painter>();
        painter.Texture = paint;

        // The Spin lookup cannot give null, because BuildHelicopters adds one to the object it
        // returns. The panel needs that instance to change its rate.
        BuildPanel(game, chase, spinner.GetComponent<Spin>()!);

        var gui = game.CreateObject("Gallery GUI").AddComponent<GalleryGui>();
        gui.Paint = paint;
        gui.Page = page;
        gui.Click = SceneKit.ClickClip;
    }

    // ---- world ----

    private static void BuildTerrain(GameInstance game)
    {
        static float Height(float x, float z)
        {
            float r = MathF.Sqrt(x * x + z * z);
            // The three waves add up to at most 16 in either direction; their different
            // frequencies keep the hills from repeating in an obvious grid.
            float hills = 9f * MathF.Sin(x * 0.035f) * MathF.Cos(z * 0.03f) + 5f * MathF.Sin(x * 0.09f + z * 0.06f) + 2f * MathF.Cos(z * 0.15f);
            // Flat ground around the models, hills and ridges further out.
            float t = Math.Clamp((r - 25f) / 60f, 0f, 1f);
            // The smoothstep factor t * t * (3 - 2 * t) blends without a crease. Up to radius 25
            // the ground is flat at -0.05, just under the pad; at radius 55, t is 0.5 and half of
            // hills + 7 is added; from radius 85 on, the full hills + 14 applies.
            return -0.05f + t * t * (3 - 2 * t) * (hills + 14f * t);
        }
        static Color Tint(float h, Vector3 n)
        {
            var grass = new Color(0.3f, 0.52f, 0.22f);
            var rock = new Color(0.48f, 0.42f, 0.36f);
            var snow = new Color(0.94f, 0.95f, 0.97f);
            // Grass turns to rock between heights 4 and 14. The slope test below then pushes steep
            // faces further towards rock: a normal with Y = 0.6 gives a weight of 0.8.
            var c = Color.Lerp(grass, rock, (h - 4f) / 10f);
            if (n.Y < 0.8f) c = Color.Lerp(c, rock, (0.8f - n.Y) * 4f);
            // Blended last so that snow covers rock as well as grass, starting at height 17 and
            // complete at 22.
            return Color.Lerp(c, snow, (h - 17f) / 5f);
        }
        var terrain = game.CreateObject("Terrain");
        terrain.AddComponent<MeshRenderer>().Mesh = Meshes.HeightField(96, 96, 600, 600, Height, Tint);
        var pad = game.CreateObject("Helipad");
        pad.Transform.Position = new Vector3(0, 0.02f, 4);
        // One combined mesh needs only one renderer. The white boxes form an H: the crossbar spans
        // x from -0.75 to 0.75, exactly up to the inner edges of the two bars at -1 and 1.
        pad.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Cylinder(5f, 0.04f, new Color(0.25f, 0.26f, 0.28f), 32), Vector3.Zero),
            MeshPart.At(Meshes.Box(new Vector3(0.5f, 0.05f, 3f), Color.White), new Vector3(-1f, 0.02f, 0)),
            MeshPart.At(Meshes.Box(new Vector3(0.5f, 0.05f, 3f), Color.White), new Vector3(1f, 0.02f, 0)),
            MeshPart.At(Meshes.Box(new Vector3(1.5f, 0.05f, 0.5f), Color.White), new Vector3(0, 0.02f, 0)));
    }

    private static void BuildPrimitives(GameInstance game)
    {
        (string Name, Mesh Mesh, float Y)[] shapes =
        [
            ("Box", Meshes.Box(1.6f, new Color(0.86f, 0.3f, 0.25f)), 0.8f),
            ("Sphere", Meshes.Sphere(0.95f, new Color(0.25f, 0.55f, 0.9f), 24, 14), 0.95f),
            ("Cylinder", Meshes.Cylinder(0.7f, 1.8f, new Color(0.95f, 0.75f, 0.2f), 24), 0.9f),
            ("Cone", Meshes.Cone(0.9f, 1.9f, new Color(0.55f, 0.35f, 0.8f), 24), 0.95f),
        ];
        for (int i = 0; i < shapes.Length; i++)
        {
            var go = game.CreateObject(shapes[i].Name);
            // Y is half of the shape's height, which rests its base at 0: the 1.8 tall cylinder
            // uses 0.9. The x positions run -9.5, -6.9, -4.3 and -1.7.
            go.Transform.Position = new Vector3(-9.5f + i * 2.6f, shapes[i].Y, 12f);
            go.AddComponent<MeshRenderer>().Mesh = shapes[i].Mesh;
        }
        var glass = game.CreateObject("Glass");
        // Stands 3 units nearer the main camera than the row of shapes, roughly in front of the
        // sphere, so the transparency has something to show through it.
        glass.Transform.Position = new Vector3(-6f, 1.2f, 9f);
        glass.AddComponent<MeshRenderer>().Material = new Material(new Color(0.6f, 0.9f, 1f, 0.45f)) { Transparent = true };
        glass.GetComponent<MeshRenderer>()!.Mesh = Meshes.Box(new Vector3(2.2f, 2.4f, 0.15f), Color.White);
    }

    /// <summary>A simple helicopter: body, cockpit glass, tail, skids, a rotor; red light left, green right.</summary>
    private static Mesh Helicopter(Color body)
    {
        var dark = new Color(0.15f, 0.16f, 0.17f);
        // The nose points along +Z. Cylinders stand along Y, so the tail boom gets a quarter turn
        // about X to lie along Z. It covers z from -4.9 to -0.7 and so overlaps both the body and
        // the fin, leaving no gap.
        return Meshes.Combine(
            MeshPart.At(Meshes.Sphere(1f, body, 16, 10), new Vector3(0, 0, 0.2f), null, new Vector3(1.1f, 1f, 1.9f)),
            MeshPart.At(Meshes.Sphere(0.6f, new Color(0.55f, 0.75f, 0.9f), 12, 8), new Vector3(0, 0.25f, 1.35f), null, new Vector3(1.2f, 0.9f, 1f)),
            MeshPart.At(Meshes.Cylinder(0.22f, 4.2f, body, 10), new Vector3(0, 0.25f, -2.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            MeshPart.At(Meshes.Box(new Vector3(0.12f, 1.2f, 0.7f), body), new Vector3(0, 0.8f, -4.8f)),
            MeshPart.At(Meshes.Box(new Vector3(0.12f, 0.12f, 3.2f), dark), new Vector3(-0.8f, -1.05f, 0.2f)),
            MeshPart.At(Meshes.Box(new Vector3(0.12f, 0.12f, 3.2f), dark), new Vector3(0.8f, -1.05f, 0.2f)),
            MeshPart.At(Meshes.Box(new Vector3(0.1f, 0.45f, 0.1f), dark), new Vector3(-0.8f, -0.8f, 0.9f)),
            MeshPart.At(Meshes.Box(new Vector3(0.1f, 0.45f, 0.1f), dark), new Vector3(0.8f, -0.8f, 0.9f)),
            MeshPart.At(Meshes.Sphere(0.18f, new Color(1f, 0.1f, 0.1f), 8, 6), new Vector3(-1.1f, 0.1f, 0.2f)), // port: red
            MeshPart.At(Meshes.Sphere(0.18f, new Color(0.1f, 1f, 0.2f), 8, 6), new Vector3(1.1f, 0.1f, 0.2f)), // starboard: green
            MeshPart.At(Meshes.Cylinder(0.12f, 0.4f, dark, 8), new Vector3(0, 1.15f, 0.2f)));
    }

    /// <summary>
    /// Two blades cross at the origin, so a turn about the object's own Y axis keeps the rotor
    /// centred. It is a separate mesh because it has to turn independently of the body.
    /// </summary>
    private static Mesh Rotor() => Meshes.Combine(
        MeshPart.At(Meshes.Box(new Vector3(7.5f, 0.05f, 0.32f), new Color(0.12f, 0.12f, 0.13f)), Vector3.Zero),
        MeshPart.At(Meshes.Box(new Vector3(0.32f, 0.05f, 7.5f), new Color(0.12f, 0.12f, 0.13f)), Vector3.Zero));

    private static GameObject BuildHelicopters(GameInstance game)
    {
        // The spinning model turns on the pad; its rotor spins on its own.
        var heli = game.CreateObject("Spinning Helicopter");
        // The skids end 1.11 below the model's origin, so at 1.3 they clear the pad by a small
        // gap.
        heli.Transform.Position = new Vector3(0, 1.3f, 4);
        heli.AddComponent<MeshRenderer>().Mesh = Helicopter(new Color(0.32f, 0.4f, 0.26f));
        var spin = heli.AddComponent<Spin>();
        // Only a starting value: PanelDriver overwrites it with the slider's value, which also
        // starts at 35. To change the initial rate, change the slider in BuildPanel.
        spin.DegreesPerSecond = new Vector3(0, 35, 0);
        AddRotor(game, heli.Transform);

        // Rolled right (negative roll): its right side, the green light, dips.
        var banked = game.CreateObject("Banked Helicopter");
        banked.Transform.Position = new Vector3(7.5f, 3.2f, 9);
        banked.Transform.EulerAngles = new Vector3(0, 0, -25);
        banked.AddComponent<MeshRenderer>().Mesh = Helicopter(new Color(0.55f, 0.2f, 0.18f));
        AddRotor(game, banked.Transform);
        // Only this model is returned, since Orbit needs it as a target and the panel needs its
        // Spin.
        return heli;
    }

    private static void AddRotor(GameInstance game, Transform parent)
    {
        var rotor = game.CreateObject("Rotor", parent);
        // Shares the mast's x and z. The mast ends at height 1.35 and the blades start at 1.355,
        // so the two do not overlap.
        rotor.Transform.LocalPosition = new Vector3(0, 1.38f, 0.2f);
        rotor.AddComponent<MeshRenderer>().Mesh = Rotor();
        // Two turns a second, relative to the parent. PanelDriver never touches this Spin, so the
        // boost speeds up the body's own rate and not this one.
        rotor.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 720, 0);
    }

    /// <summary>An "F" standing on the ground, facing the camera: it reads backwards if +X is not to the right.</summary>
    private static void BuildMirrorCheck(GameInstance game)
    {
        var c = new Color(0.95f, 0.55f, 0.1f);
        var f = game.CreateObject("Mirror Check F");
        f.Transform.Position = new Vector3(-7.5f, 0, 4f);
        // The arms start at x = -0.25, flush with the upright's left side, and reach towards +X.
        // The cone is turned a quarter about Z so that it points along +X too, extending the top
        // arm like an arrow.
        f.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(0.5f, 3f, 0.5f), c), new Vector3(0, 1.5f, 0)),
            MeshPart.At(Meshes.Box(new Vector3(1.6f, 0.5f, 0.5f), c), new Vector3(0.55f, 2.75f, 0)),
            MeshPart.At(Meshes.Box(new Vector3(1.1f, 0.5f, 0.5f), c), new Vector3(0.3f, 1.6f, 0)),
            MeshPart.At(Meshes.Cone(0.3f, 0.6f, Color.Red, 12), new Vector3(1.6f, 2.75f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)));
    }

    /// <summary>A small display page: its own camera and a camera canvas, drawn into a texture on demand.</summary>
    private static Camera BuildDisplayPage(GameInstance game)
    {
        var tex = new RenderTexture(200, 200) { Name = "Display page" };
        var camObj = game.CreateObject("Page Camera");
        camObj.Transform.Position = new Vector3(0, -500, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.TargetTexture = tex;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.02f, 0.06f, 0.04f);
        cam.CullingMask = 0; // the page is only its canvas
        // Switched off so that it draws only when PageDriver calls Render. The PageDriver on the
        // same object is a separate component and keeps updating.
        cam.Enabled = false;

        var canvasObj = game.CreateObject("Page Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.Camera = cam;
        // Equals the size of the render texture, so one canvas unit is one pixel of the page.
        canvas.ReferenceResolution = new Vector2(200, 200);

        var dial = Element(game, "Dial", canvasObj.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(150, 150));
        dial.AddComponent<UiImage>().Color = new Color(0.1f, 0.3f, 0.15f);
        var needle = Element(game, "Needle", dial.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8, 68));
        // Moves the pivot to the needle's foot, so that rotation swings it round the dial's
        // centre. Its length of 68 stays inside the dial's half-width of 75.
        needle.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        needle.AddComponent<UiImage>().Color = new Color(0.4f, 1f, 0.5f);
        var label = Element(game, "Readout", canvasObj.Transform, new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(190, 30));
        var text = label.AddComponent<UiText>();
        text.FontSize = 20;
        text.Color = new Color(0.5f, 1f, 0.6f);
        // Has to sit on the camera's object, because PageDriver finds the camera with
        // GetComponent.
        var pager = camObj.AddComponent<PageDriver>();
        pager.Needle = needle.Transform;
        pager.Readout = text;
        return cam;
    }

    // ---- retained UI ----

    private static GameObject Element(GameInstance game, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = game.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point the element does not stretch with its parent, and
        // SizeDelta is its actual size. Callers anchoring at the top therefore pass a negative y
        // to move down.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }

    private static void BuildPanel(GameInstance game, RenderTexture chase, Spin spin)
    {
        var canvasObj = game.CreateObject("Canvas");
        // Fit: the panel is nearly as tall as the reference screen, so on wide windows a width-led
        // scale would push its title and foot off the screen.
        var canvas = canvasObj.AddComponent<Canvas>();
        (canvas.ReferenceResolution, canvas.ScaleMode) = (new Vector2(1280, 720), CanvasScaleMode.Fit);

        // Anchored to the right edge: a centre at -200 and a width of 370 leave a margin of 15
        // units. The height of 680 fits within the 720 reference.
        var panel = Element(game, "Panel", canvasObj.Transform, new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(370, 680));
        panel.AddComponent<UiImage>().Color = new Color(0.06f, 0.08f, 0.11f, 0.82f);

        var title = Element(game, "Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(340, 40));
        var t = title.AddComponent<UiText>();
        t.Text = "Retained UI";
        t.FontSize = 28;

        // The same 320 by 180 as the chase texture, so the picture is not distorted; change both
        // together.
        var view = Element(game, "Chase View", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(320, 180));
        view.AddComponent<UiImage>().Texture = chase;
        var caption = Element(game, "Caption", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -265), new Vector2(340, 24));
        var ct = caption.AddComponent<UiText>();
        ct.Text = "Camera drawing into a texture";
        ct.FontSize = 15;
        ct.Color = new Color(0.75f, 0.8f, 0.85f);

        // A sprite cut from a texture: the left half of a two-tone badge.
        var badge = BadgeTexture();
        var img = Element(game, "Sprite", panel.Transform, new Vector2(0, 1), new Vector2(60, -325), new Vector2(64, 64));
        // Takes x from 0 to 32, the yellow half of the badge. Any green in the image would mean
        // that the cut is wrong.
        img.AddComponent<UiImage>().Sprite = Sprite.Create(badge, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var imgText = Element(game, "Sprite Label", panel.Transform, new Vector2(0, 1), new Vector2(205, -325), new Vector2(200, 50));
        var it = imgText.AddComponent<UiText>();
        it.Text = "A sprite cut from a texture; an image turned 30°";
        it.FontSize = 15;
        it.Alignment = TextAnchor.MiddleLeft;
        var rotated = Element(game, "Rotated", panel.Transform, new Vector2(1, 1), new Vector2(-40, -325), new Vector2(34, 34));
        rotated.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        rotated.AddComponent<UiImage>().Color = new Color(1f, 0.7f, 0.2f);

        var sliderLabel = Element(game, "Slider Label", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -385), new Vector2(340, 24));
        var sl = sliderLabel.AddComponent<UiText>();
        // Gets no text here; PanelDriver writes it on its first update, as it does for the hint.
        sl.FontSize = 16;
        var sliderObj = Element(game, "Spin Slider", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -415), new Vector2(300, 14));
        var slider = sliderObj.AddComponent<UiSlider>();
        slider.MinValue = 0;
        slider.MaxValue = 180;
        slider.Value = 35;

        var bar = Element(game, "Health Bar", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -455), new Vector2(300, 14));
        bar.AddComponent<UiImage>().Color = new Color(0.85f, 0.25f, 0.2f);

        var buttonObj = Element(game, "Hold Button", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(220, 64));
        buttonObj.AddComponent<UiImage>().Color = new Color(0.2f, 0.45f, 0.75f);
        var button = buttonObj.AddComponent<UiButton>();
        var label = Element(game, "Label", buttonObj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 64));
        var lt = label.AddComponent<UiText>();
        lt.Text = "HOLD TO BOOST";
        lt.FontSize = 22;

        var hint = Element(game, "Hint", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(340, 50));
        var ht = hint.AddComponent<UiText>();
        ht.FontSize = 15;
        ht.Color = new Color(0.75f, 0.8f, 0.85f);

        var driver = canvasObj.AddComponent<PanelDriver>();
        driver.Spin = spin;
        driver.Slider = slider;
        driver.SliderLabel = sl;
        driver.Button = button;
        driver.Hint = ht;
        driver.Bar = bar.Transform;
    }

    private static Texture2D BadgeTexture()
    {
        var tex = new Texture2D(64, 32) { Name = "Badge" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
            {
                // The remainder gives both halves the same local coordinates, centred on 15.5, so
                // the badge is drawn twice and differs only in its base colour.
                float dx = (x % 32) - 15.5f, dy = y - 15.5f;
                bool ring = dx * dx + dy * dy < 15 * 15;
                var c = x < 32 ? new Color(0.95f, 0.8f, 0.2f) : new Color(0.3f, 0.8f, 0.4f);
                // A star-ish mark in the upper half shows that the sprite is not upside down.
                bool mark = y > 18 && MathF.Abs(dx) < (y - 18) * 0.5f;
                // Outside the radius of 15 the pixel is clear, which also trims the mark. The mark
                // widens upwards: at y = 20 it covers |dx| below 1, at y = 28 below 5.
                tex.SetPixel(x, y, !ring ? Color.Clear : mark ? new Color(0.7f, 0.15f, 0.1f) : c);
            }
        tex.Apply();
        return tex;
    }

    // ---- behaviours of the gallery ----

    /// <summary>Turns its object at a constant rate (local axes).</summary>
    private sealed class Spin : Behaviour
    {
        public Vector3 DegreesPerSecond;
        public float Boost = 1f;
        /// <summary>
        /// Scaling by the frame time makes the speed independent of the frame rate: 35 degrees per
        /// second with a boost of 4 turns 2.8 degrees in a 0.02 s frame.
        /// </summary>
        protected override void Update() => Transform.Rotate(DegreesPerSecond * (Time.DeltaTime * Boost));
    }

    /// <summary>Circles a target and looks at it.</summary>
    private sealed class Orbit : Behaviour
    {
        public Transform? Target;
        public float Radius = 11f, Height = 4f, DegreesPerSecond = -20f;
        /// <summary>
        /// Runs in LateUpdate so that a target moved during Update is followed in the same frame.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Target is null) return;
            // The angle comes from the total time and not from a running sum, so no error builds
            // up. At -20 degrees per second a full circle takes 18 seconds.
            float a = Time.Time * DegreesPerSecond * MathUtil.Deg2Rad;
            var centre = Target.Position;
            Transform.Position = centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
            Transform.LookAt(centre);
        }
    }

    /// <summary>Repaints a writable texture every frame (moving colour bands) and uploads it once.</summary>
    private sealed class Painter : Behaviour
    {
        public Texture2D? Texture;
        protected override void Update()
        {
            if (Texture is not { } tex) return;
            float t = Time.Time;
            for (int y = 0; y < tex.Height; y++)
                for (int x = 0; x < tex.Width; x++)
                {
                    // v lies between -3 and 3. The colour channels use the same wave shifted by
                    // about a third of a cycle (2.1 and 4.2 radians), and 0.5 + 0.5 * sin maps it
                    // from -1..1 to 0..1.
                    float v = MathF.Sin(x * 0.21f + t * 2.1f) + MathF.Sin(y * 0.17f - t * 1.3f) + MathF.Sin((x + y) * 0.11f + t);
                    tex.SetPixel(x, y, new Color(0.5f + 0.5f * MathF.Sin(v * 1.6f), 0.5f + 0.5f * MathF.Sin(v * 1.6f + 2.1f), 0.5f + 0.5f * MathF.Sin(v * 1.6f + 4.2f)));
                }
            // Called after the loops, so the 64 by 64 texture is uploaded once and not once per
            // pixel.
            tex.Apply();
        }
    }

    /// <summary>Moves the display page's needle and text, then has its camera draw once (every few frames).</summary>
    private sealed class PageDriver : Behaviour
    {
        public Transform? Needle;
        public UiText? Readout;
        private int _frames;
        /// <summary>
        /// Built in advance so that a heading change picks an existing string and does not format a
        /// new one.
        /// </summary>
        private readonly string[] _readouts = Enumerable.Range(0, 360).Select(h => $"HDG {h:000}").ToArray();
        protected override void Update()
        {
            // The counter is tested before it is raised, so the first update draws at once and
            // then every fourth one does.
            if (_frames++ % 4 != 0) return;
            float heading = (Time.Time * 40f) % 360f;
            // Negated so that the needle turns clockwise as the heading grows, like a compass. A
            // full turn takes 9 seconds.
            if (Needle is not null) Needle.LocalEulerAngles = new Vector3(0, 0, -heading);
            if (Readout is not null) Readout.Text = _readouts[(int)heading % 360];
            // Comes last so that the picture holds the needle and text just set.
            GetComponent<Camera>()?.Render();
        }
    }

    /// <summary>Wires the panel: the slider sets the spin rate, the hold button boosts it while held.</summary>
    private sealed class PanelDriver : Behaviour
    {
        public Spin? Spin;
        public UiSlider? Slider;
        public UiText? SliderLabel, Hint;
        public UiButton? Button;
        public Transform? Bar;
        private int _presses;
        /// <summary>
        /// Lies outside the slider's range of 0 to 180, which makes the first update write the
        /// label. _shownHeld starts as true for the same reason: an unheld button then differs from
        /// it.
        /// </summary>
        private int _shownRate = -1;
        private bool _shownHeld = true;

        protected override void Start()
        {
            if (Button is null) return;
            Button.Pressed += () => _presses++;
        }

        protected override void Update()
        {
            if (Spin is null || Slider is null) return;
            // Written on every update, so the slider is the only lasting source of the body's
            // rate.
            Spin.DegreesPerSecond = new Vector3(0, Slider.Value, 0);
            bool held = Button?.IsHeld ?? false;
            Spin.Boost = held ? 4f : 1f;
            int rate = (int)MathF.Round(Slider.Value);
            if (SliderLabel is not null && rate != _shownRate) { SliderLabel.Text = $"Spin rate: {rate} deg/s"; _shownRate = rate; }
            // The text is rebuilt only when the held state flips, so a new press count becomes
            // visible on release and not while "Boosting (x4)" is shown.
            if (Hint is not null && held != _shownHeld) { Hint.Text = held ? "Boosting (x4)" : $"Pressed {_presses} times"; _shownHeld = held; }
            // A bar narrowed by the horizontal scale of its transform.
            if (Bar is not null) Bar.LocalScale = new Vector3(0.55f + 0.45f * MathF.Sin(Time.Time * 0.8f), 1, 1);
        }
    }

    /// <summary>The immediate-mode part: a box with a label, a button that plays a sound, and two textures.</summary>
    private sealed class GalleryGui : Behaviour
    {
        public Texture2D? Paint;
        public Camera? Page;
        public AudioClip? Click;
        private int _clicks;
        private string _status = "Sound button: not pressed yet";
        private readonly GuiStyle _title = new() { FontSize = 22, Alignment = TextAnchor.UpperLeft, TextColor = Color.White };
        private readonly GuiStyle _small = new() { FontSize = 14, TextColor = new Color(0.85f, 0.88f, 0.92f), WordWrap = true };

        protected override void OnGui()
        {
            Gui.Box(new Rect(12, 12, 330, 392));
            Gui.Label(new Rect(24, 20, 310, 30), "Rotorstrike gallery", _title);
            Gui.Label(new Rect(24, 52, 310, 40), "Immediate-mode GUI: label, button, stretched textures. The orange F must read normally.", _small);
            // The call both draws the button and reports the click. The status label is drawn
            // after it, so it already shows the new count.
            if (Gui.Button(new Rect(24, 100, 200, 40), "Play sound"))
            {
                _clicks++;
                _status = $"Sound played {_clicks} time(s)";
                // Without a clip the count and status still change; only the sound is left out.
                if (Click is not null) Audio.PlayClipAtPoint(Click, Vector3.Zero);
            }
            Gui.Label(new Rect(24, 146, 310, 22), _status, _small);
            if (Paint is not null)
            {
                Gui.DrawTexture(new Rect(24, 176, 140, 140), Paint);
                Gui.Label(new Rect(24, 320, 150, 40), "Writable texture, repainted each frame", _small);
            }
            // Matches only when both the camera and its texture exist. The texture keeps the last
            // page drawn, so it can be a few frames old.
            if (Page?.TargetTexture is { } page)
            {
                Gui.DrawTexture(new Rect(184, 176, 140, 140), page);
                Gui.Label(new Rect(184, 320, 150, 40), "Display page drawn on demand", _small);
            }
        }
    }
}
