/*
 * Lays out the mission selection screen in 1280-wide reference coordinates and hands its changing
 * parts to one Missions component. The buttons are built before that component exists, so their
 * handlers reach it through a captured variable that is filled in near the end. Missions then
 * receives the lock panels, the loading bar, the percent label and the click sound, which must
 * exist by that time.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Mission selection ("Missions"): ten mission buttons with locks on 2..10, the cash, back, and the loading bar.</summary>
public static class MissionsScene
{
    public static void Build(GameInstance game)
    {
        AdsScript.EnsureIn(game);
        game.RenderSettings.SkyTop = new Color(0.12f, 0.2f, 0.32f);
        game.RenderSettings.SkyHorizon = new Color(0.5f, 0.55f, 0.6f);
        SceneKit.MainCamera(game, new System.Numerics.Vector3(0, 50, -100), new System.Numerics.Vector3(0, 0, 0));

        // The handlers below capture the variable, not its present null, so they work once it is
        // assigned further down.
        Missions missions = null!;
        var canvas = SceneKit.Canvas(game, "Missions Canvas").Transform;
        SceneKit.PinAll(SceneKit.TopLeft,
            SceneKit.Label(game, "Title", canvas, 200, 24, 270, 52, "MISSIONS", 40, TextAnchor.MiddleLeft, SceneKit.AccentColor),
            SceneKit.Button(game, "Back Button", canvas, 30, 24, 150, 52, "< HANGAR", () => missions.back(), SceneKit.DimColor));
        SceneKit.Pin(SceneKit.CashBox(game, "Dollar button", canvas, 1030, 24, () => { }), SceneKit.TopRight);

        // Two rows of five tiles in the middle, the lower row ending above the medium rectangle
        // that mission selection shows at the bottom left.
        const float tile = 150, gap = 40, left = (1280 - 5 * tile - 4 * gap) / 2f;

        // Indexed by mission number: entries 0 and 1 stay null, since mission 1 gets no lock.
        var locks = new GameObject[11];
        for (int i = 0; i < 10; i++)
        {
            // A local of the loop body gives each handler its own name; reading i inside the
            // handler would see its final value, 10.
            string scene = GameScenes.MissionNames[i];
            // left comes to 185. Mission 7 (i = 6) is column 1, row 1: x = 375, y = 290, ending at
            // 440.
            float x = left + (i % 5) * (tile + gap), y = 110 + (i / 5) * (tile + 30);
            var button = SceneKit.Pin(SceneKit.Button(game, "Mission " + (i + 1), canvas, x, y, tile, tile, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                () => missions.LoadLevel(scene), SceneKit.ButtonColor, 60), SceneKit.Middle);
            SceneKit.Label(game, "Name", button.Transform, 0, tile - 38, tile, 32, "MISSION", 18);
            if (i == 0) continue;
            var lockIcon = SceneKit.Panel(game, "Lock" + (i + 1), button.Transform, 0, 0, tile, tile, new Color(0.05f, 0.05f, 0.06f, 0.6f));
            // The cover takes no pointer input, so a click on a locked tile still reaches the
            // button and LoadLevel.
            lockIcon.RaycastTarget = false;
            SceneKit.Label(game, "Lock Text", lockIcon.Transform, 0, 8, tile, 32, "LOCKED", 22, color: new Color(0.95f, 0.45f, 0.35f));
            locks[i + 1] = lockIcon.GameObject;
        }

        var overlay = SceneKit.LoadingOverlayCanvas(game, withBar: false);
        var panel = overlay.Transform;
        SceneKit.Pin(SceneKit.Panel(game, "Bar Back", panel, 340, 360, 600, 26, SceneKit.PanelColor), SceneKit.Middle);
        var bar = SceneKit.Pin(SceneKit.Panel(game, "Loading Bar", panel, 343, 363, 594, 20, SceneKit.AccentColor), SceneKit.Middle);
        // Starts at zero width, matching the "0%" label; the bar sits 3 units inside its backing.
        bar.Transform.LocalScale = new System.Numerics.Vector3(0, 1, 1);
        var percent = SceneKit.Pin(SceneKit.Label(game, "Loading Percent", panel, 640, 300, 300, 50, "0%", 34, TextAnchor.MiddleRight), SceneKit.Middle);

        missions = game.CreateObject("Missions").AddComponent<Missions>();
        missions.Loadingtext = percent;
        missions.LoadingBar = bar;
        missions.Lock2 = locks[2];
        missions.Lock3 = locks[3];
        missions.Lock4 = locks[4];
        missions.Lock5 = locks[5];
        missions.Lock6 = locks[6];
        missions.Lock7 = locks[7];
        missions.Lock8 = locks[8];
        missions.Lock9 = locks[9];
        missions.Lock10 = locks[10];
        missions.click = SceneKit.ClickClip;
    }
}
