/*
 * Builds the simulator's instrument displays and the overlay that shows them over the view.
 * BuildCockpit makes ten displays, each a canvas, a disabled camera and a render texture, then
 * lets one builder per display fill it with images, labels and a page component that gets
 * references to its moving parts. The overlay shows the textures along the bottom and up the right
 * side. Faces go through Painted, which records how to paint them, so that FitInside can resize
 * the textures, repaint the faces and render the pages again when the window changes. Angles count
 * counter-clockwise from the top, so clockwise dial marks are negative.
 */
using System.Numerics;
using Kestrova;
using Kestrova.MFD;
using Kestrova.ObjectIdentifiers;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static partial class SimulatorScene
{
    /// <summary>
    /// Both the layout size of a page in canvas units and the smallest texture side in pixels;
    /// builders place elements within ±128 of the centre.
    /// </summary>
    private const int PageSize = 256;
    /// <summary>
    /// Side of a display's screen in overlay units. Pages outgrow 256 pixels only above an overlay
    /// scale of about 1.62 (256 / 158).
    /// </summary>
    private const float OverlaySize = 158f;
    private static readonly Color PageBackground = new(0.1f, 0.11f, 0.12f);
    private static readonly Color Amber = new(1f, 0.75f, 0.2f);
    private static readonly Color Dim = new(0.6f, 0.62f, 0.65f);

    /// <summary>
    /// One display: the page canvas under the scheduler, its camera, the texture the camera draws
    /// into, and the pictures painted for the page's size (painted anew when it changes).
    /// </summary>
    internal sealed record Display(Transform Canvas, Camera Camera, RenderTexture Texture)
    {
        /// <summary>
        /// Filled by Painted and replayed by FitInside at each new size. A picture given to an
        /// image without an entry here would keep its old resolution after a resize.
        /// </summary>
        public readonly List<(UiImage Image, Func<int, Texture2D> Paint)> Pictures = new();
    }

    /// <summary>
    /// The display pages under one scheduler (each page canvas drawn by its own camera into a
    /// texture), and the screen overlay that shows those textures around the view.
    /// </summary>
    private static void BuildCockpit(GameInstance game, GameObject helicopter)
    {
        // The page canvases become children of the object that carries the scheduler, while their
        // cameras are kept under a separate parent.
        var displays = game.CreateObject("Displays");
        var scheduler = displays.AddComponent<MfdRendererController>();
        scheduler.hcSetup = helicopter.GetComponent<HelicopterSetup>();
        var cameras = game.CreateObject("Display cameras").Transform;
        var overlay = game.CreateObject("Cockpit overlay");
        var canvas = overlay.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        // Narrower windows keep the layout's full width (more room above), wider ones its full height (more room between).
        canvas.ScaleMode = CanvasScaleMode.Fit;

        // Pages are made at the size the window shows them from the start; FitInside follows later changes.
        int side = PageSide(UiSystem.ScaleFor(canvas, game.Screen.Width, game.Screen.Height));
        Display New(string name) => NewDisplay(game, displays.Transform, cameras, name, side);
        var speed = New("Airspeed");
        var attitude = New("Attitude");
        var altitude = New("Altitude");
        var vsi = New("Vertical speed");
        var rose = New("Heading");
        var map = New("Map");
        var taws = New("Terrain");
        var rotor = New("Rotor speed");
        var radAlt = New("Radio altitude");
        var fuel = New("Fuel");

        SpeedPage(game, speed);
        AttitudePages(game, attitude);
        AltitudePage(game, altitude);
        VerticalSpeedPage(game, vsi);
        RosePage(game, rose);
        MapPage(game, map);
        TerrainPage(game, taws);
        RotorPage(game, rotor);
        RadioAltitudePage(game, radAlt);
        FuelPage(game, fuel);

        // The step of 162 is the bezel's width, so neighbouring bezels touch without overlapping.
        // The sixth display starts at 816 and ends at 974, clear of the right column, which starts
        // at 1116 on a 1280-wide layout.
        Display[] bottomRow = [speed, attitude, altitude, vsi, rose, map];
        for (int i = 0; i < bottomRow.Length; i++) Screen(game, overlay.Transform, bottomRow[i], 6f + i * (OverlaySize + 4f), 6f);
        // Stacked upward from the bottom: the fourth starts at 492 and ends at 650, below the key
        // strip on the 720-high layout. The negative x puts each right edge 6 units inside the
        // screen.
        Display[] rightColumn = [taws, rotor, radAlt, fuel];
        for (int i = 0; i < rightColumn.Length; i++) Screen(game, overlay.Transform, rightColumn[i], -6f - OverlaySize, 6f + i * (OverlaySize + 4f), fromRight: true);
        // It needs the overlay's own Canvas, so it sits on the same object. A display left out of
        // pages would stay at its first size while the others follow the window.
        var fit = overlay.AddComponent<FitInside>();
        fit.pages = [.. bottomRow, .. rightColumn];
        fit.scheduler = scheduler;

        var strip = Image(game, "Key strip", overlay.Transform, 0f, 0f, 1100f, 26f, new Color(0.02f, 0.02f, 0.02f, 0.55f));
        TopLeft(strip.GetComponent<RectTransform>()!, 0f, 2f);
        var help = Label(game, "Keys", overlay.Transform, 0f, 0f, 1100f, 22f,
            KeyStrip, 15, new Color(1f, 1f, 1f, 0.85f), TextAnchor.UpperLeft);
        // Label places elements from the parent's centre, so the text is anchored again to the
        // top-left corner, 8 units in and 6 down, over the strip.
        var h = help.GetComponent<RectTransform>()!;
        (h.AnchorMin, h.AnchorMax, h.Pivot, h.AnchoredPosition) = (new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(8f, -6f));
        BuildSwitchPanel(game, overlay.Transform, helicopter);
    }

    /// <summary>
    /// Makes an empty display whose canvas is drawn by its own camera into a square texture of the
    /// given side. The canvas keeps a 256-unit reference, so the builders use the same coordinates
    /// whatever the pixel size.
    /// </summary>
    private static Display NewDisplay(GameInstance game, Transform displays, Transform cameras, string name, int side)
    {
        var texture = new RenderTexture(side, side) { Name = name };
        var camera = game.CreateObject(name + " camera", cameras).AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.CullingMask = 0; // pages draw their canvas only
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = PageBackground;
        // Disabled, so it does not draw by itself each frame. The page component holds it through
        // cam, and a page is drawn when render() is called on it.
        camera.Enabled = false;
        var canvasObject = game.CreateObject(name, displays);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.Camera = camera;
        canvas.ReferenceResolution = new Vector2(PageSize, PageSize);
        return new Display(canvasObject.Transform, camera, texture);
    }

    /// <summary>
    /// Shows a display's texture on the overlay with a bezel, its bottom-left corner at (x, y) from
    /// the bottom-left corner of the screen, or from the bottom-right one.
    /// </summary>
    private static void Screen(GameInstance game, Transform overlay, Display display, float x, float y, bool fromRight = false)
    {
        // Made before the screen so that it lies behind it. It is 4 units larger and shifted by 2,
        // which leaves a 2-unit frame on each side.
        var bezel = Image(game, display.Canvas.GameObject.Name + " bezel", overlay, 0f, 0f, OverlaySize + 4f, OverlaySize + 4f, new Color(0.02f, 0.02f, 0.02f, 0.9f));
        Corner(bezel.GetComponent<RectTransform>()!, x - 2f, y - 2f, fromRight);
        var screen = Image(game, display.Canvas.GameObject.Name + " screen", overlay, 0f, 0f, OverlaySize, OverlaySize, Color.White, display.Texture);
        Corner(screen.GetComponent<RectTransform>()!, x, y, fromRight);
    }

    /// <summary>
    /// The pivot is the element's bottom-left corner on both sides of the screen, so from the right
    /// x must include the element's width: -6 - 158 = -164 leaves a gap of 6.
    /// </summary>
    private static void Corner(RectTransform r, float x, float y, bool fromRight)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(fromRight ? 1f : 0f, 0f);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>
    /// Keeps the display pages at the size the overlay, fitted to the window, shows them. Each display page is drawn at the size its screen shows it where that is larger than its
    /// 256-unit layout (its canvas scales the layout to that), else at 256 pixels and shown smaller:
    /// a page's labels rasterised at 7–9 pixels, or drawn at 10 and scaled down, read fainter than
    /// the page's own pixels sampled down. A new window size makes the pages anew and draws them at once.
    /// </summary>
    internal sealed class FitInside : Behaviour
    {
        /// <summary>
        /// Empty until BuildCockpit assigns the displays; Fit does nothing while it is.
        /// </summary>
        internal Display[] pages = [];
        internal MfdRendererController? scheduler;
        [NonSerialized] private Canvas? _canvas;

        protected override void Start()
        {
            _canvas = GetComponent<Canvas>();
            Fit();
        }

        /// <summary>
        /// Checked each frame; when the size has not changed, the cost is one scale calculation and
        /// one comparison.
        /// </summary>
        protected override void Update() => Fit();

        private void Fit()
        {
            // A window without height gives no usable scale, so the pages keep their present size.
            if (_canvas is null || Screen.Height <= 0) return;
            int side = PageSide(UiSystem.ScaleFor(_canvas, Screen.Width, Screen.Height));
            // The first page speaks for the rest, because they are created with one side and
            // resized together. Below the 256-pixel floor the side stays the same, so shrinking a
            // small window further repaints nothing.
            if (pages.Length == 0 || pages[0].Texture.Width == side) return;
            foreach (var page in pages)
            {
                // The texture object is resized in place, so the camera that draws into it and the
                // overlay image that shows it keep their references. Only the painted pictures are
                // replaced by new ones.
                page.Texture.Resize(side, side);
                foreach (var (image, paint) in page.Pictures) image.Texture = paint(side);
            }
            // A resized texture holds no picture until its page draws again.
            if (scheduler is not null) foreach (var renderer in scheduler.renderers) renderer.render();
        }
    }

    /// <summary>Pixels a display's screen covers along each side at an overlay scale.</summary>
    internal static int ShownSide(float overlayScale) => Math.Max(1, (int)MathF.Round(OverlaySize * overlayScale));

    /// <summary>Pixels a display page is drawn at: the shown size, never below its layout's.</summary>
    internal static int PageSide(float overlayScale) => Math.Max(PageSize, ShownSide(overlayScale));

    // ---- element helpers: positions from the parent's centre, canvas units ----

    private static RectTransform Element(GameInstance game, string name, Transform parent, float x, float y, float w, float h, Vector2? pivot = null)
    {
        // Anchors are left at their defaults, so (x, y) places the pivot relative to the parent's
        // centre. Callers that need another reference edge set the anchors afterwards.
        var r = game.CreateObject(name, parent).AddComponent<RectTransform>();
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        if (pivot is { } p) r.Pivot = p;
        return r;
    }

    /// <summary>
    /// Adds a rectangle tinted by color. Without a texture it serves as a plain block, as for the
    /// sky, needles and caps. Later siblings cover earlier ones, so the builders create backgrounds
    /// first and caps last.
    /// </summary>
    private static UiImage Image(GameInstance game, string name, Transform parent, float x, float y, float w, float h, Color color, Texture? texture = null, Vector2? pivot = null)
    {
        var image = Element(game, name, parent, x, y, w, h, pivot).GameObject.AddComponent<UiImage>();
        image.Color = color;
        image.Texture = texture;
        // Instruments are for display only and must not take pointer input from controls on the
        // overlay.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A page-filling picture painted at the page's pixel size (<paramref name="paint"/> gets the side), and again whenever that changes.</summary>
    private static UiImage Painted(GameInstance game, Display display, string name, Transform parent, float x, float y, Color tint, Func<int, Texture2D> paint)
    {
        // Painted at the texture's present width, so the display's texture must already exist. The
        // recorded paint function is called again with the new side, so it should draw from its
        // argument and not from a size fixed when it was made.
        var image = Image(game, name, parent, x, y, PageSize, PageSize, tint, paint(display.Texture.Width));
        display.Pictures.Add((image, paint));
        return image;
    }

    private static UiText Label(GameInstance game, string name, Transform parent, float x, float y, float w, float h, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Element(game, name, parent, x, y, w, h).GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        // Text may run past its box instead of breaking into a second line, so w and h mainly
        // serve for alignment.
        label.WordWrap = false;
        return label;
    }

    /// <summary>A page element filling the display, carrying the page component.</summary>
    private static T Page<T>(GameInstance game, Display display, string name) where T : BaseMfdRenderer, new()
    {
        // The component sits on a page-sized element under the display's canvas. PitchBehavior and
        // FuelBehavior are added by hand instead, since they belong on elements that slide, and so
        // must be given cam separately.
        var page = Element(game, name, display.Canvas, 0f, 0f, PageSize, PageSize).GameObject.AddComponent<T>();
        page.cam = display.Camera;
        return page;
    }

    /// <summary>A needle turning about the dial centre: a container at the centre with the needle drawn from it toward the top.</summary>
    private static RectTransform Needle(GameInstance game, Transform parent, string name, float length, float width, Color color)
    {
        // Rotating this zero-size container swings the bar about the dial centre, because the
        // bar's pivot is the middle of its lower end. The bar is the container's first child,
        // which RotorPage relies on.
        var pivot = Element(game, name, parent, 0f, 0f, 0f, 0f);
        Image(game, name + " bar", pivot.Transform, 0f, 0f, width, length, color, pivot: new Vector2(0.5f, 0f));
        return pivot;
    }

    /// <summary>
    /// Places upright text on a circle, with angles in degrees counter-clockwise from the top. For
    /// -60° at radius 78 the centre is x = 67.5, y = 39, the upper right.
    /// </summary>
    private static void DialNumbers(GameInstance game, Transform parent, float radius, int size, params (float Angle, string Text)[] numbers)
    {
        foreach (var (angle, text) in numbers)
        {
            float rad = angle * MathUtil.Deg2Rad;
            Label(game, "Mark " + text, parent, -MathF.Sin(rad) * radius, MathF.Cos(rad) * radius, 44f, 22f, text, size, MarkColor);
        }
    }

    private static void Title(GameInstance game, Display display, string text, float y = -40f) =>
        Label(game, "Title", display.Canvas, 0f, y, 120f, 20f, text, 15, Dim);

    // ---- pages ----

    private static void SpeedPage(GameInstance game, Display d)
    {
        var page = Page<SpeedDialBehavior>(game, d, "Airspeed page");
        // The face is repainted from this same tick list at each size. The numbers and the
        // rotationAt values are set separately and must agree: 40 knots is -60° in both.
        var ticks = Both(EvenTicks(0f, -300f, 20, 104f, 120f, 2.5f, MarkColor), EvenTicks(0f, -300f, 10, 96f, 120f, 4f, MarkColor));
        Painted(game, d, "Face", page.Transform, 0f, 0f, Color.White, px => DialFace(px, ticks));
        DialNumbers(game, page.Transform, 78f, 17, (0f, "0"), (-60f, "40"), (-120f, "80"), (-180f, "120"), (-240f, "160"), (-300f, "200"));
        Title(game, d, "KNOTS");
        // 1.5° per knot clockwise from the top; past 200 kt the needle drops back to 0.
        (page.rotationAt0, page.rotationAt20, page.rotationAt40, page.rotationAt60) = (0f, -30f, -60f, -90f);
        (page.rotationAt80, page.rotationAt100, page.rotationAt120, page.rotationAt140) = (-120f, -150f, -180f, -210f);
        (page.rotationAt160, page.rotationAt180, page.rotationAt200) = (-240f, -270f, -300f);
        page.needle = Needle(game, page.Transform, "Needle", 100f, 5f, Color.White);
        Image(game, "Cap", page.Transform, 0f, 0f, 14f, 14f, Dim);
    }

    /// <summary>
    /// The ladder is a child of the roll page, so it slides along the tilted axis and not straight
    /// up the screen. The aircraft symbol and the slip ball hang on the canvas itself and stay
    /// level.
    /// </summary>
    private static void AttitudePages(GameInstance game, Display d)
    {
        // The roll page turns the horizon; the pitch page (the ladder inside it) slides with the pitch.
        var roll = Page<RollBehavior>(game, d, "Horizon");
        (roll.minRoll, roll.maxRoll) = (-90f, 90f);
        // At 420 units the ladder is wider than the page's 362-unit diagonal, so no corner shows
        // through at any roll. Its 700-unit halves still cover the page at the largest slide, 160
        // units at 40° of pitch.
        var pitch = Element(game, "Ladder", roll.Transform, 0f, 0f, 420f, 1400f).GameObject.AddComponent<PitchBehavior>();
        pitch.cam = d.Camera;
        (pitch.positionAtZero, pitch.translationPer10Degrees, pitch.minPitch, pitch.maxPitch) = (0f, -40f, -40f, 40f);
        Image(game, "Sky", pitch.Transform, 0f, 350f, 420f, 700f, new Color(0.2f, 0.45f, 0.8f));
        Image(game, "Ground", pitch.Transform, 0f, -350f, 420f, 700f, new Color(0.45f, 0.3f, 0.15f));
        Image(game, "Horizon line", pitch.Transform, 0f, 0f, 420f, 2f, Color.White);
        // Marks stand 40 units apart for 10°, matching translationPer10Degrees: at 20° of pitch
        // the ladder moves by -80 and brings the mark at y = 80 to the centre.
        for (int k = -4; k <= 4; k++)
        {
            if (k == 0) continue;
            float y = 40f * k;
            Image(game, $"Pitch {k * 10}", pitch.Transform, 0f, y, k % 2 == 0 ? 70f : 36f, 2f, Color.White);
            // Only the 20° and 40° lines are wide and labelled. The label drops the sign, so a
            // descent of 20° also reads 20.
            if (k % 2 == 0) Label(game, $"Pitch label {k * 10}", pitch.Transform, 52f, y, 30f, 18f, (Math.Abs(k) * 10).ToString(), 13, Color.White);
        }

        var symbol = new Color(1f, 0.85f, 0.1f);
        Image(game, "Wing left", d.Canvas, -55f, 0f, 50f, 5f, symbol);
        Image(game, "Wing right", d.Canvas, 55f, 0f, 50f, 5f, symbol);
        Image(game, "Centre", d.Canvas, 0f, 0f, 6f, 6f, symbol);
        Image(game, "Ball track", d.Canvas, 0f, -108f, 130f, 18f, new Color(0f, 0f, 0f, 0.7f));
        // The lines leave a gap of 16 units, in which the 14-unit ball fits when centred. At a
        // deviation of 58 the ball's edge, 7 further out, reaches the end of the 130-unit track.
        Image(game, "Ball limit left", d.Canvas, -9f, -108f, 2f, 18f, Dim);
        Image(game, "Ball limit right", d.Canvas, 9f, -108f, 2f, 18f, Dim);
        roll.indicator = Image(game, "Ball", d.Canvas, 0f, -108f, 14f, 14f, Color.White).GetComponent<RectTransform>();
        (roll.maxSlip, roll.maxDeviation) = (20f, 58f);
    }

    private static void AltitudePage(GameInstance game, Display d)
    {
        var page = Page<AltitudeDialBehavior>(game, d, "Altimeter page");
        var ticks = Both(EvenTicks(0f, -360f, 50, 108f, 120f, 2f, MarkColor), EvenTicks(0f, -360f, 10, 96f, 120f, 4f, MarkColor));
        Painted(game, d, "Face", page.Transform, 0f, 0f, Color.White, px => DialFace(px, ticks));
        var numbers = new (float, string)[10];
        // Ten digits at 36° each, the same rate as rotationPer100Feet: the hundreds needle points
        // at 3 for 300 ft (-108°) and again for 1300 ft, one full turn later.
        for (int i = 0; i < 10; i++) numbers[i] = (-36f * i, i.ToString());
        DialNumbers(game, page.Transform, 80f, 18, numbers);
        Title(game, d, "ALT 100 FT");
        (page.rotationAtZero, page.rotationPer100Feet, page.minAlt, page.maxAlt) = (0f, -36f, 0f, 99999f);
        // The short, wide thousands needle is made first so that the long, thin hundreds needle
        // stays visible on top of it.
        page.needle1000 = Needle(game, page.Transform, "Thousands needle", 60f, 9f, Amber);
        page.needle100 = Needle(game, page.Transform, "Hundreds needle", 102f, 4f, Color.White);
        Image(game, "Cap", page.Transform, 0f, 0f, 14f, 14f, Dim);
    }

    private static void VerticalSpeedPage(GameInstance game, Display d)
    {
        var page = Page<VertSpeedBehavior>(game, d, "Vertical speed page");
        // Zero at nine o'clock; climbs turn the needle clockwise (up), descents counter-clockwise.
        float[] marks = [0f, 500f, 1000f, 2000f, 4000f, 6000f];
        // Degrees away from the zero mark, one for each entry of marks. The scale is tighter at
        // high rates: the first 500 ft/min takes 30°, while the 2000 from 4000 to 6000 take 35°.
        float[] angles = [0f, 30f, 55f, 90f, 130f, 165f];
        // Zero has one tick and the other five marks have two, which makes 11. The texts number
        // 10, because 6000 is written only on the climb side; its two ticks are just 30° apart.
        var ticks = new Tick[2 * marks.Length - 1];
        var numbers = new (float, string)[2 * marks.Length - 2];
        int t = 0, n = 0;
        for (int i = 0; i < marks.Length; i++)
        {
            // 90° is nine o'clock. A climb of 2000 lands at 90 - 90 = 0, the top, and a descent of
            // 2000 at 180, the bottom.
            ticks[t++] = new Tick(90f - angles[i], 96f, 120f, 4f, MarkColor);
            if (i > 0) ticks[t++] = new Tick(90f + angles[i], 96f, 120f, 4f, MarkColor);
            string text = (marks[i] / 100f).ToString();
            numbers[n++] = (90f - angles[i], text);
            if (i > 0 && i < marks.Length - 1) numbers[n++] = (90f + angles[i], text);
        }
        Painted(game, d, "Face", page.Transform, 0f, 0f, Color.White, px => DialFace(px, ticks));
        DialNumbers(game, page.Transform, 80f, 16, numbers);
        Label(game, "Up", page.Transform, 40f, 48f, 40f, 18f, "UP", 13, Dim);
        Label(game, "Down", page.Transform, 40f, -48f, 40f, 18f, "DN", 13, Dim);
        Title(game, d, "FT/MIN", 28f);
        (page.rotationAt0, page.rotationAt500, page.rotationAt1000) = (angles[0], angles[1], angles[2]);
        (page.rotationAt2000, page.rotationAt4000, page.rotationAt6000) = (angles[3], angles[4], angles[5]);
        // Not made with Needle: here the bar's pivot is its right end, so it points left at
        // rotation zero, where the dial's 0 is.
        var needle = Element(game, "Needle", page.Transform, 0f, 0f, 0f, 0f);
        Image(game, "Needle bar", needle.Transform, 0f, 0f, 100f, 5f, Color.White, pivot: new Vector2(1f, 0.5f));
        page.needle = needle;
        Image(game, "Cap", page.Transform, 0f, 0f, 14f, 14f, Dim);
        page.readout = Label(game, "Readout", page.Transform, 0f, -42f, 90f, 24f, "0", 18, Color.White);
    }

    private static void RosePage(GameInstance game, Display d)
    {
        var page = Page<RoseBehavior>(game, d, "Rose page");
        // The card, rings, track and aircraft share a centre 6 units below the page's, which
        // leaves room for the readout at the top. Move them together.
        var card = Element(game, "Card", page.Transform, 0f, -6f, PageSize, PageSize);
        var ticks = Both(EvenTicks(0f, -360f, 72, 112f, 120f, 2f, MarkColor), EvenTicks(0f, -360f, 12, 104f, 120f, 3f, MarkColor));
        Painted(game, d, "Card face", card.Transform, 0f, 0f, Color.White, px => DialFace(px, ticks, radiusFraction: 0.48f));
        // Card marks sit clockwise from north; the card turns counter-clockwise by the heading.
        DialNumbers(game, card.Transform, 92f, 17, (0f, "N"), (-30f, "3"), (-60f, "6"), (-90f, "E"), (-120f, "12"), (-150f, "15"),
            (-180f, "S"), (-210f, "21"), (-240f, "24"), (-270f, "W"), (-300f, "30"), (-330f, "33"));
        page.rose = card;
        Painted(game, d, "Range rings", page.Transform, 0f, -6f, new Color(0.35f, 0.6f, 0.4f, 0.8f), px => Rings(px, 4, 0.4f, Color.White));
        // The page gets the container as trackBall; turning it carries the ball around a circle of
        // radius 96.
        var track = Element(game, "Track", page.Transform, 0f, -6f, 0f, 0f);
        Image(game, "Track ball", track.Transform, 0f, 96f, 10f, 10f, new Color(0.3f, 1f, 0.4f));
        page.trackBall = track;
        var symbol = new Color(1f, 0.85f, 0.1f);
        Image(game, "Aircraft", page.Transform, 0f, -6f, 4f, 22f, symbol);
        Image(game, "Aircraft wings", page.Transform, 0f, -2f, 18f, 4f, symbol);
        Image(game, "Lubber line", page.Transform, 0f, 113f, 3f, 12f, Amber);
        Image(game, "Readout box", page.Transform, 0f, 114f, 54f, 24f, Color.Black);
        page.readout = Label(game, "Readout", page.Transform, 0f, 114f, 54f, 24f, "360", 19, Color.White);
        var labels = new UiText[4];
        // The outer ring has radius 0.4 × 256 = 102.4, so the four rings are 25.6 apart. Each
        // label sits 7 units above its ring's lowest point: the first at y = -24.6, the fourth at
        // -101.4.
        for (int i = 0; i < 4; i++)
            labels[i] = Label(game, $"Range {i + 1}", page.Transform, 20f, -6f - 25.6f * (i + 1) + 7f, 40f, 14f, "", 12, new Color(0.5f, 0.9f, 0.6f));
        page.ranges = labels;
    }

    private static void MapPage(GameInstance game, Display d)
    {
        var page = Page<FlightPlanDisplay>(game, d, "Map page");
        // The outer ring's radius, 0.43 × 256 ≈ 110, matches rangeInPixels below, so it marks the
        // edge of the map range. Change both together.
        Painted(game, d, "Range rings", page.Transform, 0f, 0f, new Color(0.3f, 0.45f, 0.35f), px => Rings(px, 2, 0.43f, Color.White));
        var layer = Element(game, "Map layer", page.Transform, 0f, 0f, 0f, 0f);
        page.map = layer;
        // Four legs join five waypoints. They are made before the symbols so that the lines run
        // beneath them, and share one layer that the page can move as a whole, while the aircraft
        // stays fixed on the page.
        var legs = new RectTransform[4];
        for (int i = 0; i < legs.Length; i++) legs[i] = Image(game, $"Leg {i + 1}", layer.Transform, 0f, 0f, 1f, 3f, Color.White).GetComponent<RectTransform>()!;
        var symbols = new RectTransform[5];
        for (int i = 0; i < symbols.Length; i++)
        {
            var s = Image(game, $"Waypoint {i + 1}", layer.Transform, 0f, 0f, 11f, 11f, Color.White).GetComponent<RectTransform>()!;
            Label(game, "Name", s.Transform, 14f, 10f, 30f, 16f, $"{i + 1}", 13, Color.White);
            symbols[i] = s;
        }
        page.legImages = legs;
        page.waypointImages = symbols;
        page.rangeInPixels = 110f;
        page.lineWidth = 3f;
        var symbol = new Color(1f, 0.85f, 0.1f);
        Image(game, "Aircraft", page.Transform, 0f, 0f, 4f, 20f, symbol);
        Image(game, "Aircraft wings", page.Transform, 0f, 3f, 16f, 4f, symbol);
        Label(game, "Title", d.Canvas, -96f, 114f, 60f, 20f, "MAP", 15, Dim);
    }

    private static void TerrainPage(GameInstance game, Display d)
    {
        var page = Page<TawsScannerBehavior>(game, d, "Terrain page");
        // The pivot is the middle of the lower edge, and the width is twice the height, so a half
        // circle of radius 120 about that point just fits. The marks use the same point and
        // length.
        var picture = Image(game, "Terrain picture", page.Transform, 0f, -116f, 240f, 120f, Color.White, pivot: new Vector2(0.5f, 0f));
        picture.GameObject.AddComponent<TawsRenderTarget>();
        // Makes a line that turns about the bottom middle of the picture; the page receives the
        // container, not the line image.
        RectTransform Mark(string name)
        {
            var mark = Element(game, name, page.Transform, 0f, -116f, 0f, 0f);
            Image(game, name + " line", mark.Transform, 0f, 0f, 2f, 120f, new Color(0.3f, 1f, 1f, 0.9f), pivot: new Vector2(0.5f, 0f));
            return mark;
        }
        page.markLeft = Mark("Left mark");
        page.markRight = Mark("Right mark");
        Image(game, "Aircraft", page.Transform, 0f, -108f, 4f, 16f, new Color(1f, 0.85f, 0.1f));
        Label(game, "Title", d.Canvas, 0f, 100f, 120f, 22f, "TERRAIN", 16, Dim);
        Label(game, "Legend", d.Canvas, 0f, 76f, 250f, 18f, "red +250 ft   yellow ±250   green −1000", 12, Dim);
    }

    /// <summary>
    /// The scale function At feeds the needle table, the colour boundaries, the arcs, the ticks and
    /// the numbers, so a change of scale there keeps them in step. The band limits of 10, 80, 103
    /// and 107 percent appear in both the boundaries and the arcs and must be changed in both.
    /// </summary>
    private static void RotorPage(GameInstance game, Display d)
    {
        var page = Page<RotorSpeedBeavior>(game, d, "Rotor page");
        // Clockwise from the top, 2° per percent; the colour bands are the needle angles.
        float At(float percent) => percent <= 50f ? -2f * percent : percent <= 100f ? -100f - 2f * (percent - 50f) : -200f - 4f * (percent - 100f);
        (page.rotationAt0, page.rotationAt50, page.rotationAt100, page.rotationAt110) = (At(0f), At(50f), At(100f), At(110f));
        (page.lowerRedAngleBoundary, page.lowerYellowAngleBoundary) = (At(10f), At(80f));
        (page.upperYellowAngleBoundary, page.upperRedAngleBoundary) = (At(103f), At(107f));
        var arcs = new[]
        {
            new Arc(At(0f), At(10f), 100f, 112f, new Color(0.85f, 0.1f, 0.1f)),
            new Arc(At(10f), At(80f), 100f, 112f, new Color(0.9f, 0.8f, 0.1f)),
            new Arc(At(80f), At(103f), 100f, 112f, new Color(0.1f, 0.8f, 0.2f)),
            new Arc(At(103f), At(107f), 100f, 112f, new Color(0.9f, 0.8f, 0.1f)),
            new Arc(At(107f), At(110f), 100f, 112f, new Color(0.85f, 0.1f, 0.1f)),
        };
        var ticks = new Tick[12];
        // One tick per 10 percent, from 0 to 110.
        for (int i = 0; i < ticks.Length; i++) ticks[i] = new Tick(At(10f * i), 90f, 112f, 3f, MarkColor);
        Painted(game, d, "Face", page.Transform, 0f, 0f, Color.White, px => DialFace(px, ticks, arcs));
        DialNumbers(game, page.Transform, 72f, 15, (At(0f), "0"), (At(20f), "20"), (At(40f), "40"), (At(60f), "60"), (At(80f), "80"), (At(100f), "100"));
        // Turning the container moves the mark around just outside the colour bands, whose outer
        // radius is 112.
        var bug = Element(game, "Bug", page.Transform, 0f, 0f, 0f, 0f);
        var bugImage = Image(game, "Bug mark", bug.Transform, 0f, 113f, 16f, 9f, Color.White);
        page.arcs = [bug];
        page.arcImages = [bugImage];
        var needle = Needle(game, page.Transform, "Needle", 98f, 5f, Color.White);
        page.needle = needle;
        // Needle returns only the container, so the bar's image is fetched as its first child.
        page.needleImages = [needle.Transform.GetChild(0).GetComponent<UiImage>()!];
        Image(game, "Cap", page.Transform, 0f, 0f, 14f, 14f, Dim);
        page.readout = Label(game, "Readout", page.Transform, -56f, -26f, 70f, 26f, "0", 22, Color.White);
        Label(game, "Unit", page.Transform, -56f, -46f, 70f, 16f, "ROTOR %", 12, Dim);
    }

    private static void RadioAltitudePage(GameInstance game, Display d)
    {
        var page = Page<RadioAltimeterBehavior>(game, d, "Radio altitude page");
        // The altimeter's ray starts at the helicopter's origin, SkidDepth above the skids.
        page.calibration = -SkidDepth * 3.28084f;
        Label(game, "Title", page.Transform, 0f, 80f, 200f, 24f, "RADIO ALT", 18, Dim);
        // The number and its unit share one parent, handed over as RadAltObject, so that switching
        // it off hides both and leaves the title.
        var shown = Element(game, "Reading", page.Transform, 0f, 0f, 220f, 120f);
        page.RadAltObject = shown.GameObject;
        page.readout = Label(game, "Readout", shown.Transform, 0f, 8f, 220f, 70f, "0", 60, new Color(0.4f, 1f, 0.5f));
        Label(game, "Unit", shown.Transform, 0f, -40f, 100f, 22f, "FT", 18, Dim);
    }

    private static void FuelPage(GameInstance game, Display d)
    {
        Image(game, "Slot", d.Canvas, -60f, -8f, 64f, 204f, new Color(0f, 0f, 0f, 0.8f));
        // Measured from the page's bottom edge, the ticks stand at 20, 70, 120, 170 and 220, the
        // heights the tape's top reaches at 0, 25, 50, 75 and 100 percent.
        for (int i = 0; i <= 4; i++) Image(game, $"Tick {i * 25}", d.Canvas, -98f, -108f + 50f * i, 10f, 2f, MarkColor);
        // The tape is the page: it rises with the fuel fraction; the cover hides it below the slot.
        var tape = Element(game, "Fuel tape", d.Canvas, -60f, 0f, 60f, 200f, new Vector2(0.5f, 0f));
        (tape.AnchorMin, tape.AnchorMax) = (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        // The tape is 200 units tall and placed by its lower edge from the page's bottom: at -180
        // its top is at 20 (empty), at 20 its top is at 220 (full), and half fuel gives -80 and a
        // top at 120.
        var image = tape.GameObject.AddComponent<UiImage>();
        var page = tape.GameObject.AddComponent<FuelBehavior>();
        page.cam = d.Camera;
        page.tapeImage = image;
        (page.positionAtZero, page.positionAtHundred) = (-180f, 20f);
        // Must be created after the tape to cover it, and be in the page's background colour so
        // that it does not show. Its height of 20 is the level of the empty mark.
        var cover = Image(game, "Cover", d.Canvas, 0f, 0f, PageSize, 20f, PageBackground).GetComponent<RectTransform>()!;
        (cover.AnchorMin, cover.AnchorMax, cover.Pivot) = (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        Label(game, "Title", d.Canvas, 50f, 80f, 110f, 24f, "FUEL", 18, Dim);
        page.readout = Label(game, "Readout", d.Canvas, 50f, 20f, 120f, 44f, "0", 34, Color.White);
        Label(game, "Unit", d.Canvas, 50f, -14f, 110f, 20f, "LB", 16, Dim);
    }
}
