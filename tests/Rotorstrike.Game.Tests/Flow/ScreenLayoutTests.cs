using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Services;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// Every screen, reached by the normal flow from the splash, re-laid at window sizes from 800 × 600
/// to 3840 × 2160 and from 4:3 to 32:9: each visible control lies inside the window, no two
/// overlap, none lies under a banner on screen, and each text fits its box. A screen is one row
/// of <see cref="Screens"/>: its name and how the player gets there (add a row for a new screen;
/// the flow helpers below reach the usual places).
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class ScreenLayoutTests : IDisposable
{
    public void Dispose() => FlowTestGame.ResetClassWideState();

    public static readonly (int Width, int Height)[] Sizes =
    [
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1920, 1080),
        (2560, 1080), (3440, 1440), (3840, 1080), (3840, 2160),
    ];

    /// <summary>The screens and how the normal flow reaches each of them.</summary>
    private static readonly Dictionary<string, Action<FlowTestGame>> Screens = new()
    {
        ["splash"] = t => { t.Game.LoadSceneNow(0); t.Frame(30); },
        ["main menu"] = ToMainMenu,
        ["main menu, settings"] = t => { ToMainMenu(t); t.Component<MainMenuController>().settings(); },
        ["main menu, privacy policy"] = t => { ToMainMenu(t); t.Component<MainMenuController>().PrivacypolicyOn(); },
        ["main menu, quit dialog"] = t => { ToMainMenu(t); t.Component<MainMenuController>().OnQuitMM(); AfterAds(t); },
        ["main menu, free cash"] = t => { ToMainMenu(t); t.Component<MainMenuController>().ShowVideoDialog(); },
        ["main menu, share sheet"] = t => { ToMainMenu(t); t.Component<MainMenuController>().OKShare(); },
        ["main menu, quit video"] = t => { ToMainMenu(t); t.Component<MainMenuController>().OnQuitMM(); t.Until(() => t.Platform.AdHost.Current is not null, 2, "the video"); },
        ["main menu, loading"] = t => { ToMainMenu(t); LoadingOverlay.Show(t.Game); },
        ["hangar"] = ToHangar,
        ["hangar, free cash"] = t => { ToHangar(t); t.Component<HeliSelNew>().OpenWatchVideo(); },
        ["hangar, rate us"] = t => { ToHangar(t); t.Component<StoreController2>().RateUs.SetActiveIfAlive(true); },
        ["hangar, an unowned helicopter"] = t => { ToHangar(t); t.Component<StoreController2>().Arr_Right(); },
        ["upgrades"] = t => { ToHangar(t); t.Component<StoreController2>().Upgrde(); Arrive(t, GameScenes.Upgrade); },
        ["mission selection"] = ToMissions,
        // The menu's HANGAR button brings both bottom banners up, and they stay.
        ["hangar, through the HANGAR button"] = t => { ToMainMenu(t); t.Component<MainMenuController>().Store(); Arrive(t, GameScenes.Store); },
        ["mission selection, through the HANGAR button"] = t =>
        {
            ToMainMenu(t);
            t.Component<MainMenuController>().Store();
            Arrive(t, GameScenes.Store);
            t.Component<StoreController2>().enter();
            Arrive(t, GameScenes.Missions);
        },
        ["mission selection, loading"] = t => { ToMissions(t); LoadingOverlay.Show(t.Game); },
        ["simulator"] = t => { t.Load("Simulator"); t.Seconds(1); },
        ["mission"] = ToMission,
        ["mission started on its own"] = t => { t.Load(GameScenes.MissionNames[0]); AfterAds(t); t.Seconds(1); },
        ["mission, paused"] = t => { ToMission(t); t.Component<Pause>().pause(); AfterAds(t); },
        ["mission, pause video"] = t => { ToMission(t); t.Component<Pause>().pause(); t.Until(() => t.Platform.AdHost.Current is not null, 2, "the video"); },
        ["mission, game over"] = t => { ToMission(t); t.Game.FindWithTag("Player")!.GetComponent<DamageManager>()!.ApplyDamage(1_000_000, null); AfterAds(t); },
        ["mission, complete"] = t =>
        {
            ToMission(t);
            foreach (var target in t.Game.FindGameObjectsWithTag("cub")) t.Game.Destroy(target);
            t.Frame(3);
            AfterAds(t);
        },
        ["mission, desktop flight"] = ToDesktopMission,
        ["mission, desktop flight, paused"] = t =>
        {
            ToDesktopMission(t);
            Press(t, Key.Escape);
            Assert.Equal(0f, t.Game.Time.TimeScale); // the overlay's own pause screen is up
        },
        ["mission, desktop flight, game over"] = t =>
        {
            ToDesktopMission(t);
            t.Game.FindWithTag("Player")!.GetComponent<DamageManager>()!.ApplyDamage(1_000_000, null);
            AfterAds(t);
            t.Seconds(1);
        },
    };

    private static void ToDesktopMission(FlowTestGame t)
    {
        t.Store.SetInt(ControlScheme.StoreKey, ControlScheme.DesktopFlight);
        ToMission(t);
        Press(t, Key.Return); // past the briefing
    }

    private static void Press(FlowTestGame t, Key key)
    {
        t.Game.Input.SetKey(key, true);
        t.Frame();
        t.Game.Input.SetKey(key, false);
        t.Frame(2);
    }

    public static TheoryData<string> ScreenNames() => new(Screens.Keys);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Every_control_fits_the_window_clear_of_the_others_and_of_the_banners(string screen)
    {
        using var t = new FlowTestGame();
        Screens[screen](t);
        var faults = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            t.Game.Screen.Resize(w, h);
            t.Frame();
            foreach (var fault in ScreenLayout.Faults(t)) faults.Add($"{w}x{h}: {fault}");
        }
        Assert.True(faults.Count == 0, $"{screen}:\n" + string.Join("\n", faults.Take(30)));
    }

    [Fact]
    public void A_resized_window_re_lays_the_touch_areas_and_the_forward_key_follows_its_area()
    {
        using var t = new FlowTestGame();
        t.Load(GameScenes.MissionNames[0]);
        AfterAds(t);
        var heli = t.Component<HeliController>();
        t.Game.Screen.Resize(800, 600);
        t.Frame();
        Assert.Equal(new Rect(0.025f * 800, 0.73f * 600, 0.225f * 600, 0.225f * 600), heli.RectForwardN);
        Assert.Equal(new Rect(0.178f * 800, 0.738f * 600, 0.225f * 600, 0.225f * 600), heli.RectBackP);
        Assert.Equal(heli.RectForwardN, heli.RectForward);
        var before = heli.Transform.Position;
        t.Game.Input.SetKey(Key.E, true);
        t.Frame(10);
        Assert.Equal(heli.RectForwardP, heli.RectForward);  // the key's finger rests on the new area
        Assert.True(Vector3.Distance(before, heli.Transform.Position) > 0.5f);
    }

    // ---- the normal flow ----

    /// <summary>Runs until no full-screen ad is up (the player waits it out).</summary>
    internal static void AfterAds(FlowTestGame t)
    {
        t.Seconds(0.6); // a video comes half a second after it was asked for
        t.UntilNoFullScreenAd();
        t.Frame();
    }

    private static void Arrive(FlowTestGame t, string scene)
    {
        t.UntilScene(scene);
        t.Frame();
        AfterAds(t);
    }

    internal static void ToMainMenu(FlowTestGame t)
    {
        t.Game.LoadSceneNow(0);
        t.Frame();
        Arrive(t, GameScenes.MainMenu);
    }

    internal static void ToHangar(FlowTestGame t)
    {
        ToMainMenu(t);
        t.Component<MainMenuController>().play();
        Arrive(t, GameScenes.Store);
    }

    internal static void ToMissions(FlowTestGame t)
    {
        ToHangar(t);
        t.Component<StoreController2>().enter();
        Arrive(t, GameScenes.Missions);
    }

    internal static void ToMission(FlowTestGame t)
    {
        ToMissions(t);
        t.Component<Missions>().LoadLevel(GameScenes.MissionNames[0]);
        Arrive(t, GameScenes.MissionNames[0]);
    }
}

/// <summary>What a player would see wrong with the screen as it is laid out now.</summary>
internal static class ScreenLayout
{
    /// <summary>A control on screen: what it is and its rectangle in pixels (origin top-left).</summary>
    internal readonly record struct Control(string Name, Rect Rect, GameObject? Object);

    // Part of the touch areas' own formulas: the forward and back areas overlap on narrow windows.
    private static readonly HashSet<(string, string)> AllowedOverlaps = [("forward area", "back area")];

    /// <summary>Rough advance of a glyph of the UI's sans-serif font, in font sizes.</summary>
    private static float GlyphWidth(char c) => c switch
    {
        ' ' or '.' or ',' or ':' or ';' or '!' or '\'' or 'i' or 'l' or 'I' or '|' => 0.32f,
        'M' or 'W' or 'm' or 'w' => 0.85f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.64f,
        >= 'a' and <= 'z' => 0.56f,
        _ => 0.6f,
    };

    private static float LineWidth(string line, float size)
    {
        float w = 0;
        foreach (char c in line) w += GlyphWidth(c) * size;
        return w;
    }

    public static List<string> Faults(FlowTestGame t)
    {
        var faults = new List<string>();
        var game = t.Game;
        float W = game.Screen.Width, H = game.Screen.Height;
        var controls = VisibleControls(game, out var texts);
        var banners = new List<Rect>();
        game.FindObjectOfType<ServiceOverlay>()?.ShownBannerRects(banners);

        foreach (var c in controls)
        {
            if (!Inside(c.Rect, W, H)) faults.Add($"\"{c.Name}\" {Show(c.Rect)} leaves the window");
            foreach (var b in banners)
                if (Overlap(c.Rect, b)) faults.Add($"\"{c.Name}\" {Show(c.Rect)} lies under the banner {Show(b)}");
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (!Overlap(a.Rect, b.Rect) || Nested(a, b) || AllowedOverlaps.Contains((a.Name, b.Name)) || AllowedOverlaps.Contains((b.Name, a.Name))) continue;
                faults.Add($"\"{a.Name}\" {Show(a.Rect)} overlaps \"{b.Name}\" {Show(b.Rect)}");
            }
        foreach (var (text, rect, scale) in texts)
        {
            if (!Inside(rect, W, H)) faults.Add($"text \"{text.Text}\" {Show(rect)} leaves the window");
            if (!Fits(text, rect, scale)) faults.Add($"text \"{text.Text}\" does not fit its box {Show(rect)}");
        }
        return faults;
    }

    /// <summary>
    /// The controls the player can reach: retained buttons and sliders not under a full-screen
    /// cover drawn after them, immediate-mode buttons other than the banners, and the touch areas.
    /// </summary>
    public static List<Control> VisibleControls(GameInstance game, out List<(UiText Text, Rect Rect, float Scale)> texts)
    {
        game.Ui.Layout();
        float W = game.Screen.Width, H = game.Screen.Height;
        var nodes = game.Ui.Nodes;
        var canvases = game.Ui.Canvases;
        // Everything drawn before the last full-screen cover is behind it.
        int firstShown = 0;
        float[] scaleOf = new float[nodes.Count];
        var inTexture = new bool[nodes.Count];
        foreach (var layout in canvases)
            for (int i = layout.Start; i < layout.Start + layout.Count; i++)
            {
                scaleOf[i] = layout.Scale;
                inTexture[i] = layout.InTexture; // drawn into a camera's picture, not onto the screen
                var n = nodes[i];
                if (!layout.InTexture && n.Element is UiImage { RaycastTarget: true } && Bounds(n).Width >= W - 1 && Bounds(n).Height >= H - 1) firstShown = i;
            }
        var controls = new List<Control>();
        texts = new();
        for (int i = firstShown; i < nodes.Count; i++)
        {
            if (inTexture[i]) continue;
            var n = nodes[i];
            if (n.Element is UiButton or UiSlider) controls.Add(new Control(n.Object.Name, Bounds(n), n.Object));
            else if (n.Element is UiText { Text.Length: > 0 } text) texts.Add((text, Bounds(n), scaleOf[i]));
        }
        var banners = new List<Rect>();
        game.FindObjectOfType<ServiceOverlay>()?.ShownBannerRects(banners);
        // A full-screen box of the GUI pass (an ad, a sheet's backdrop) hides everything drawn before it.
        var list = game.Gui.DrawList;
        int firstGui = -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind is GuiCommandKind.Box or GuiCommandKind.Texture && list[i].Rect.Width >= W - 1 && list[i].Rect.Height >= H - 1) firstGui = i;
        if (firstGui >= 0)
        {
            controls.Clear();
            texts.Clear();
        }
        for (int i = Math.Max(0, firstGui); i < list.Count; i++)
            if (list[i].Kind == GuiCommandKind.Button && !banners.Contains(list[i].Rect)) controls.Add(new Control(list[i].Text ?? "GUI button", list[i].Rect, null));
        if (!Pause.p && !LoadingOverlay.IsShowing(game) && game.FindObjectOfType<HeliController>() is { } heli)
        {
            controls.Add(new Control("forward area", heli.RectForward, null));
            controls.Add(new Control("back area", heli.RectBack, null));
        }
        return controls;
    }

    public static Rect Bounds(in UiNode n)
    {
        Vector2 a = Vector2.Transform(Vector2.Zero, n.ToScreen), b = Vector2.Transform(n.Size, n.ToScreen);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static bool Inside(Rect r, float w, float h) => r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f;

    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    private static bool Nested(Control a, Control b) =>
        a.Object is not null && b.Object is not null && (a.Object.Transform.IsChildOf(b.Object.Transform) || b.Object.Transform.IsChildOf(a.Object.Transform));

    /// <summary>An estimate from the font size: each line (wrapped at the box's width when the text wraps) within the box.</summary>
    private static bool Fits(UiText text, Rect rect, float scale)
    {
        float size = text.FontSize * scale, width = rect.Width + 1, lines = 0;
        foreach (var line in text.Text.Split('\n'))
        {
            float w = LineWidth(line, size);
            if (!text.WordWrap && w > width) return false;
            lines += Math.Max(1, MathF.Ceiling(w / width));
        }
        return lines * size * 1.15f <= rect.Height + size * 0.5f;
    }

    private static string Show(Rect r) => $"({r.X:F0}, {r.Y:F0}, {r.Width:F0} x {r.Height:F0})";
}
