using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

public static partial class MissionScenes
{
    /// <summary>
    /// The cockpit overlay, the pause menu and the two end dialogs. Laid out on the reference
    /// screen like the test range's cockpit and pinned to the screen's edges the same way: armour
    /// and calibration top-left (above the front camera's inset), cash, targets and pause at the top
    /// middle (clear of the radar top-right), fire buttons bottom-right (clear of the touch areas
    /// bottom-left), help along the bottom and the dialogs in the middle.
    /// </summary>
    /// <summary>Top of the centre readouts: below the 50-pixel top banner, which stays up in missions.</summary>
    private const float TopRow = 60;

    private static void Overlay(GameInstance game, MissionMap map)
    {
        Pause pause = null!;
        var tex = CombatTextures.Of(game);
        var canvas = SceneKit.Canvas(game, "Mission Canvas").Transform;

        var health = CockpitOverlay.ArmourAndCalibration(game, canvas);

        var cash = SceneKit.Pin(SceneKit.Panel(game, "Cash Box", canvas, 540, TopRow, 200, 46, new Color(0.12f, 0.14f, 0.16f, 0.9f)), SceneKit.TopCentre).Transform;
        health.dollars = SceneKit.Label(game, "Dollars", cash, 10, 0, 140, 46, "0", 30, TextAnchor.MiddleRight, SceneKit.CashColor);
        SceneKit.Label(game, "Dollar Sign", cash, 155, 0, 40, 46, "$", 30, color: SceneKit.CashColor);

        // The pieces hidden while paused or after the mission ends: the pause button and the target count.
        var topBar = SceneKit.Stretched(game, "TopBar", canvas);
        TouchSchemePiece.Mark(SceneKit.Pin(SceneKit.Button(game, "Pause Button", topBar.Transform, 750, TopRow, 60, 46, "II", () => pause.pause(), SceneKit.DimColor, 26), SceneKit.TopCentre));
        var targets = SceneKit.Pin(SceneKit.Panel(game, "Targets", topBar.Transform, 540, TopRow + 52, 200, 36, new Color(0.05f, 0.06f, 0.07f, 0.7f)), SceneKit.TopCentre).Transform;
        SceneKit.Label(game, "Targets Label", targets, 10, 0, 100, 36, "TARGETS", 18, TextAnchor.MiddleLeft);
        var counter = SceneKit.Label(game, "Target Counter", targets, 105, 0, 85, 36, "0/0", 24, TextAnchor.MiddleRight, SceneKit.AccentColor);
        SceneKit.Pin(SceneKit.Label(game, "Mission Title", topBar.Transform, 390, TopRow + 92, 500, 24, map.Title, 16, color: new Color(1f, 1f, 1f, 0.75f)), SceneKit.TopCentre);

        var missile = TouchSchemePiece.Mark(SceneKit.Pin(SceneKit.FireButton(game, canvas, "Missile Button", 1100, 500, 160, 150, "MISSILE", "TextG1", new Color(0.55f, 0.25f, 0.12f, 0.8f)), SceneKit.BottomRight));
        var gun = TouchSchemePiece.Mark(SceneKit.Pin(SceneKit.FireButton(game, canvas, "Gun Button", 930, 540, 150, 110, "GUN", "TextG2", new Color(0.3f, 0.38f, 0.2f, 0.8f)), SceneKit.BottomRight));
        var rapid = TouchSchemePiece.Mark(SceneKit.Pin(SceneKit.FireButton(game, canvas, "Rapid Button", 1100, 400, 160, 86, "RAPID", "TextG0", new Color(0.25f, 0.3f, 0.36f, 0.8f)), SceneKit.BottomRight));
        // The fire buttons and the E / Q keys go to the helicopter in play.
        var controls = TouchSchemePiece.Mark(game.CreateObject("Fire Buttons").AddComponent<TestRangeControls>());
        (controls.Missile, controls.Gun, controls.Rapid) = (missile, gun, rapid);
        TouchSchemePiece.Mark(SceneKit.Pin(SceneKit.Label(game, "Help", canvas, 240, 698, 800, 20, TestRangeScene.HelpText, 15, color: new Color(1f, 1f, 1f, 0.8f)), SceneKit.BottomCentre));

        var (pauseMenu, pauseBox) = Dialog(game, canvas, "Pause", "PAUSED");
        SceneKit.Label(game, "Briefing", pauseBox, 30, 70, 480, 60, map.Briefing, 18, color: SceneKit.AccentColor);
        var pauseTip = SceneKit.Label(game, "Tip", pauseBox, 30, 130, 480, 54, "", 18);
        SceneKit.Button(game, "Resume Button", pauseBox, 120, 190, 300, 50, "RESUME", () => pause.Resume(), SceneKit.AccentColor);
        SceneKit.Button(game, "Restart Button", pauseBox, 120, 260, 300, 50, "RESTART", () => pause.Restart());
        SceneKit.Button(game, "Menu Button", pauseBox, 120, 330, 300, 50, "HANGAR", () => pause.Menu(), SceneKit.DimColor);

        var (gameOver, overBox) = Dialog(game, canvas, "GameOver", "HELICOPTER LOST");
        var overTip = SceneKit.Label(game, "Tip", overBox, 30, 90, 480, 110, "", 22);
        SceneKit.Button(game, "Restart Button", overBox, 40, 330, 220, 50, "RESTART", () => pause.Restart(), SceneKit.AccentColor);
        SceneKit.Button(game, "Menu Button", overBox, 280, 330, 220, 50, "HANGAR", () => pause.Menu(), SceneKit.DimColor);

        var (complete, doneBox) = Dialog(game, canvas, "MissionComp", "MISSION COMPLETE");
        string[] captions = ["Cash at start", "Destruction", "Ammunition used", "Mission reward", "Total"];
        var lines = new UiText[5];
        for (int i = 0; i < 5; i++)
        {
            float y = 72 + i * 46;
            SceneKit.Label(game, captions[i] + " Caption", doneBox, 50, y, 260, 40, captions[i], 24, TextAnchor.MiddleLeft);
            lines[i] = SceneKit.Label(game, captions[i] + " Value", doneBox, 300, y, 190, 40, "", 26, TextAnchor.MiddleRight, i == 4 ? SceneKit.CashColor : null);
        }
        SceneKit.Button(game, "Next Button", doneBox, 25, 330, 160, 50, "NEXT", () => pause.next(), SceneKit.AccentColor);
        SceneKit.Button(game, "Restart Button", doneBox, 190, 330, 160, 50, "RESTART", () => pause.Restart());
        SceneKit.Button(game, "Menu Button", doneBox, 355, 330, 160, 50, "HANGAR", () => pause.Menu(), SceneKit.DimColor);

        SceneKit.LoadingOverlayCanvas(game);

        var plane = game.CreateObject(Pause.ObjectName);
        pause = plane.AddComponent<Pause>();
        pause.TopBar = topBar;
        pause.PauseMenu = pauseMenu;
        pause.GameOverDialog = gameOver;
        pause.MissionCompdialog = complete;
        pause.click = SceneKit.ClickClip;
        pause.PauseTip = pauseTip;
        pause.gameOverTip = overTip;
        pause.PreviousCashText = lines[0];
        pause.DestructionCashText = lines[1];
        pause.AmmoUsedText = lines[2];
        pause.MissionRewardText = lines[3];
        pause.TotalCashText = lines[4];
        plane.AddComponent<MissionCompleteController>().Targetcounter = counter;

        // After "Plane", so they start after the pause controller has set the clock and its tips.
        var briefing = Briefing(game, canvas, map);
        var control = game.CreateObject("Mission Start");
        control.AddComponent<PlatformTips>().pause = pause;
        control.AddComponent<MissionBriefing>().Panel = briefing;
    }

    /// <summary>The briefing box in the middle of the screen: mission, orders, controls, how to start.</summary>
    private static GameObject Briefing(GameInstance game, Transform canvas, MissionMap map)
    {
        var cover = SceneKit.Stretched(game, "Briefing", canvas);
        var box = SceneKit.Pin(SceneKit.Panel(game, "Box", cover.Transform, 330, 170, 620, 370), SceneKit.Middle).Transform;
        SceneKit.Label(game, "Title", box, 20, 14, 580, 40, map.Title, 26, color: SceneKit.AccentColor);
        SceneKit.Label(game, "Orders", box, 30, 64, 560, 90, map.Briefing, 20);
        SceneKit.Label(game, "Controls Caption", box, 30, 160, 560, 28, "CONTROLS", 18, TextAnchor.MiddleLeft, SceneKit.AccentColor);
        SceneKit.Label(game, "Controls", box, 30, 190, 560, 110, MissionBriefing.TouchAreaControls(game.Input.Platform), 17, TextAnchor.UpperLeft);
        SceneKit.Label(game, "Start Hint", box, 20, 316, 580, 40, "Press any key or click to start", 20, color: SceneKit.CashColor);
        return cover;
    }

    /// <summary>The menu's dialog with its box held to the middle of the screen, so a short wide window keeps it whole.</summary>
    private static (GameObject Cover, Transform Box) Dialog(GameInstance game, Transform canvas, string name, string title)
    {
        var (cover, box) = MainMenuScene.Dialog(game, canvas, name, title);
        SceneKit.Pin(box.GetComponent<RectTransform>()!, SceneKit.Middle);
        return (cover, box);
    }
}
