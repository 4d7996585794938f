using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The main menu ("mainmenu"): the showcase of owned helicopters on a pad, a fighter passing
/// behind, the menu with its buttons and the settings, privacy, quit and watch-video panels.
/// </summary>
public static class MainMenuScene
{
    public static void Build(GameInstance game)
    {
        AdsScript.EnsureIn(game);
        BuildWorld(game, out var models, out var camera);

        MainMenuController menu = null!;
        iab_Sab offer = null!;
        var click = SceneKit.ClickClip;
        var canvas = SceneKit.Canvas(game, "Menu Canvas").Transform;

        // The menu panel by the right edge, clear of the medium rectangle at the bottom left and of
        // the banners at the top and bottom right.
        var panel = SceneKit.Pin(SceneKit.Panel(game, "Menu", canvas, 920, 96, 320, 470), SceneKit.MiddleRight).GameObject;
        var p = panel.Transform;
        SceneKit.Label(game, "Title", p, 0, 12, 320, 60, "ROTORSTRIKE", 40, color: SceneKit.AccentColor);
        float y = 86;
        void Item(string name, string caption, Action onClick, Color? color = null)
        {
            SceneKit.Button(game, name, p, 25, y, 270, 46, caption, onClick, color, 24);
            y += 62;
        }
        Item("Play Button", "PLAY", () => menu.play(), SceneKit.AccentColor);
        Item("Store Button", "HANGAR", () => menu.Store());
        Item("Upgrade Button", "UPGRADES", () => menu.Upgrade());
        Item("Settings Button", "SETTINGS", () => menu.settings());
        Item("Free Cash Button", "FREE CASH", () => menu.ShowVideoDialog());
        Item("Quit Button", "QUIT", () => menu.OnQuitMM(), new Color(0.5f, 0.16f, 0.13f));
        float x = 330;
        void Link(string name, string caption, Action onClick)
        {
            SceneKit.Pin(SceneKit.Button(game, name, canvas, x, 606, 140, 40, caption, onClick, SceneKit.DimColor, 18), SceneKit.BottomCentre);
            x += 150;
        }
        Link("More Button", "MORE GAMES", () => menu.more());
        Link("Rate Button", "RATE US", () => menu.Rate());
        Link("Share Button", "SHARE", () => menu.OKShare());
        Link("Privacy Button", "PRIVACY", () => menu.PrivacypolicyOn());

        // The showcase in the middle: arrows, the model's name; the cash at the top right.
        var previous = SceneKit.Pin(SceneKit.Button(game, "Previous", canvas, 330, 300, 70, 70, "<", () => menu.Previous(), SceneKit.DimColor, 40), SceneKit.Middle).GameObject;
        var next = SceneKit.Pin(SceneKit.Button(game, "Next", canvas, 820, 300, 70, 70, ">", () => menu.Next(), SceneKit.DimColor, 40), SceneKit.Middle).GameObject;
        previous.SetActive(false);
        next.SetActive(false);
        var modelName = SceneKit.Pin(SceneKit.Label(game, "Model Name", canvas, 330, 520, 560, 50, "", 36, color: SceneKit.AccentColor), SceneKit.Middle);
        var caption = canvas.GameObject.AddComponent<ActiveCaption>();
        caption.Objects = models;
        caption.Captions = ["GUNSHIP", "TIGER", "COBRA", "HAVOC", "MI-17"];
        caption.Label = modelName;
        var cashBox = SceneKit.Pin(SceneKit.CashBox(game, "Dollar button", canvas, 1020, 20, () => menu.ShowVideoDialog()), SceneKit.TopRight);
        var dollars = cashBox.Transform.GetChild(0).GameObject.GetComponent<UiText>()!;

        // Settings.
        var sOn = SceneKit.Flat(new Color(0.25f, 0.6f, 0.25f), "switch on");
        var sOff = SceneKit.Flat(new Color(0.45f, 0.2f, 0.18f), "switch off");
        var (settings, settingsBox) = Dialog(game, canvas, "Settings", "SETTINGS");
        // A list of rows, one under the other; room for four above the back button.
        float row = SettingsFirstRow;
        ControlsChoicePanel.Add(game, settingsBox, NextRow(ref row));
        NextRow(ref row); // the chosen scheme's description under it
        var soundButton = Switch(game, settingsBox, "Sound Switch", NextRow(ref row), "SOUND", sOn, sOff, () => menu.sound());
        var calibButton = Switch(game, settingsBox, "Calibration Switch", NextRow(ref row), "MANUAL CALIBRATION", sOn, sOff, () => menu.Calliberation());
        SceneKit.Button(game, "Back Button", settingsBox, 180, 340, 180, 50, "BACK", () => menu.back(), SceneKit.DimColor);

        // Privacy policy.
        var (privacy, privacyBox) = Dialog(game, canvas, "Privacypolicydialogue", "PRIVACY POLICY");
        SceneKit.Label(game, "Policy", privacyBox, 30, 70, 480, 190,
            "Rotorstrike keeps your progress on this computer only. Its advertising is served by the game itself; nothing about you is sent anywhere.",
            20, TextAnchor.UpperLeft);
        SceneKit.Button(game, "Read Button", privacyBox, 40, 330, 220, 50, "READ ONLINE", () => menu.Visit());
        SceneKit.Button(game, "Close Button", privacyBox, 280, 330, 220, 50, "CLOSE", () => menu.PrivacypolicyOff(), SceneKit.DimColor);

        // Quit.
        var (quit, quitBox) = Dialog(game, canvas, "QuitDialog", "LEAVE ROTORSTRIKE?");
        SceneKit.Label(game, "Question", quitBox, 30, 110, 480, 80, "Your progress is saved.", 24);
        SceneKit.Button(game, "Yes Button", quitBox, 40, 330, 220, 50, "QUIT", () => menu.QuitApp(), new Color(0.5f, 0.16f, 0.13f));
        SceneKit.Button(game, "No Button", quitBox, 280, 330, 220, 50, "STAY", () => menu.Dissmissquit());

        // Watch a video for cash.
        var (video, videoBox) = Dialog(game, canvas, "VideoDialog", "FREE CASH");
        VideoOffer(game, videoBox, () => offer.WatchVideoForCashAndClose());
        SceneKit.Button(game, "Close Button", videoBox, 280, 330, 220, 50, "CLOSE", () => menu.CloseVideoDialog(), SceneKit.DimColor);

        SceneKit.LoadingOverlayCanvas(game);

        offer = game.CreateObject("VideoOffer").AddComponent<iab_Sab>();
        offer.Videodialog = video;

        menu = game.CreateObject("MainMenu").AddComponent<MainMenuController>();
        menu.Appache = models[0];
        menu.Tiger = models[1];
        menu.Cobra = models[2];
        menu.Havoc = models[3];
        menu.Mi17 = models[4];
        menu.dollars = dollars;
        menu.quitdialog = quit;
        menu.Videodialog = video;
        menu.Menu = panel;
        menu.SettingDialauge = settings;
        menu.PrivacyDialogue = privacy;
        menu.soundButton = soundButton;
        menu.calliberationButton = calibButton;
        menu.S_on = sOn;
        menu.S_off = sOff;
        menu.PreviousButton = previous;
        menu.nextButton = next;
        menu.click = click;
        _ = camera;
    }

    private static void BuildWorld(GameInstance game, out GameObject?[] models, out Camera camera)
    {
        var rs = game.RenderSettings;
        rs.Fog = true;
        rs.FogStart = 80f;
        rs.FogEnd = 500f;
        SceneKit.Sun(game);
        camera = SceneKit.MainCamera(game, new Vector3(6.5f, 4.5f, -16f), new Vector3(6.2f, 1.8f, 2f), 48f);
        camera.GameObject.AddComponent<AudioSource>();

        var ground = game.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = Meshes.Plane(800, 800, new Color(0.36f, 0.42f, 0.28f), 8);
        var pad = game.CreateObject("Pad");
        pad.Transform.Position = new Vector3(4.5f, 0.02f, 2f);
        pad.AddComponent<MeshRenderer>().Mesh = Meshes.Cylinder(5f, 0.05f, new Color(0.3f, 0.3f, 0.32f), 32);

        // The fighter circling behind the pad, with its engine sound.
        var orbit = game.CreateObject("Fighter Orbit");
        orbit.Transform.Position = new Vector3(4.5f, 30f, 120f);
        orbit.AddComponent<Turntable>().DegreesPerSecond = new Vector3(0, 18, 0);
        var fighter = game.CreateObject("FighterAI", orbit.Transform);
        fighter.Transform.LocalPosition = new Vector3(70f, 0, 0);
        fighter.Transform.LocalEulerAngles = new Vector3(0, 0, -20f);
        fighter.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Cone(0.8f, 7f, new Color(0.5f, 0.52f, 0.55f), 12), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            MeshPart.At(Meshes.Box(new Vector3(7f, 0.15f, 2.2f), new Color(0.45f, 0.47f, 0.5f)), new Vector3(0, 0, -1f)));
        var engine = fighter.AddComponent<AudioSource>();
        engine.Clip = Sounds.Once(Sounds.EngineLoop);
        engine.Loop = true;
        engine.Volume = 0.25f;
        engine.PlayOnAwake = true;

        var showcase = game.CreateObject("Showcase");
        showcase.Transform.Position = new Vector3(4.5f, 1.4f, 2f);
        showcase.AddComponent<simplerotatio>();
        MenuProps.PassingHelicopter(game);
        models = new GameObject?[5];
        // On the pad first: the helicopter last chosen (a fresh installation owns only the Mi17).
        var first = MainMenuController.FirstShown(game.Store);
        for (int i = 0; i < 5; i++)
        {
            var model = HeliModels.All[i];
            var heli = SceneKit.Helicopter(game, model.ShowcaseName, model, showcase.Transform);
            heli.Tag = "Player";
            if (model != first) heli.SetActive(false);
            models[i] = heli;
        }
    }

    /// <summary>The free-cash offer and its watch button, in a dialog box of <see cref="Dialog"/>.</summary>
    internal static void VideoOffer(GameInstance game, Transform box, Action watch)
    {
        SceneKit.Label(game, "Offer", box, 30, 90, 480, 120, "Watch a short video and get 1000 $.\nOnce each time this screen opens.", 24);
        SceneKit.Button(game, "Watch Button", box, 40, 330, 220, 50, "WATCH", watch, SceneKit.AccentColor);
    }

    /// <summary>
    /// A dialog held to the middle of the screen, inactive, named as the screens find it: the cover
    /// the screen shows and hides (it keeps the pointer from what lies beneath), and the box its
    /// content goes in, clear of the banners.
    /// </summary>
    internal static (GameObject Cover, Transform Box) Dialog(GameInstance game, Transform canvas, string name, string title)
    {
        var cover = SceneKit.Cover(game, name, canvas, new Color(0, 0, 0, 0.55f)).GameObject;
        var box = SceneKit.Pin(SceneKit.Panel(game, "Box", cover.Transform, 370, 140, 540, 410, new Color(0.1f, 0.12f, 0.15f, 0.97f)), SceneKit.Middle).Transform;
        SceneKit.Label(game, "Title", box, 0, 14, 540, 50, title, 34, color: SceneKit.AccentColor);
        cover.SetActive(false);
        return (cover, box);
    }

    /// <summary>Top of the settings dialog's first row and the step between rows, in the dialog's box.</summary>
    private const float SettingsFirstRow = 90, SettingsRowStep = 60;

    /// <summary>The top of the next row of the settings list.</summary>
    private static float NextRow(ref float y)
    {
        float top = y;
        y += SettingsRowStep;
        return top;
    }

    private static UiButton Switch(GameInstance game, Transform dialog, string name, float y, string caption, Sprite on, Sprite off, Action onClick)
    {
        var box = dialog;
        SceneKit.Label(game, name + " Label", box, 40, y, 300, 50, caption, 22, TextAnchor.MiddleLeft);
        var button = SceneKit.Button(game, name, box, 360, y, 140, 50, "", onClick);
        var faces = button.GameObject.AddComponent<SpriteCaption>();
        faces.Image = button.GetComponent<UiImage>();
        faces.Label = button.Transform.GetChild(0).GameObject.GetComponent<UiText>();
        faces.Sprites = [on, off];
        faces.Captions = ["ON", "OFF"];
        return button;
    }
}
