/*
 * Builds the test range's screen layer: armour bar, cash, held fire buttons, help line and the
 * pause and game-over pieces. The fire buttons are not tied to a helicopter while the scene is
 * being built, because the player's model is chosen by a separate activation component.
 * TestRangeControls keeps the buttons and connects them in its Start, finding the helicopter by
 * its tag. The pause buttons need no such delay, as the Pause component is created before them and
 * then given the panels it works with.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

public static partial class TestRangeScene
{
    /// <summary>
    /// Fixed text that does not follow the key fields of TestRangeControls, so a changed key has to
    /// be changed here too.
    /// </summary>
    public const string HelpText = "W/S pitch   A/D turn   hold E/Q (or the arrows) to fly   Alt: gun   M: missiles   Space + RAPID   Esc: pause";

    private static void BuildOverlay(GameInstance game)
    {
        var tex = CombatTextures.Of(game);
        var canvas = SceneKit.Canvas(game, "Cockpit Canvas").Transform;

        // Armour bar and calibration.
        var health = CockpitOverlay.ArmourAndCalibration(game, canvas);

        // Cash.
        var cash = Pin(SceneKit.Panel(game, "Cash Box", canvas, 540, 12, 200, 46, new Color(0.12f, 0.14f, 0.16f, 0.9f)), TopCentre).Transform;
        // The cash label is stored on the object that came back with the armour bar, so that call
        // has to come before this one.
        health.dollars = SceneKit.Label(game, "Dollars", cash, 10, 0, 140, 46, "0", 30, TextAnchor.MiddleRight, SceneKit.CashColor);
        SceneKit.Label(game, "Dollar Sign", cash, 155, 0, 40, 46, "$", 30, color: SceneKit.CashColor);

        // Held fire buttons with their ammunition below the caption.
        var missile = Pin(FireButton(game, canvas, "Missile Button", 1100, 500, 160, 150, "MISSILE", "TextG1", new Color(0.55f, 0.25f, 0.12f, 0.8f)), BottomRight);
        var gun = Pin(FireButton(game, canvas, "Gun Button", 930, 540, 150, 110, "GUN", "TextG2", new Color(0.3f, 0.38f, 0.2f, 0.8f)), BottomRight);
        var rapid = Pin(FireButton(game, canvas, "Rapid Button", 1100, 400, 160, 86, "RAPID", "TextG0", new Color(0.25f, 0.3f, 0.36f, 0.8f)), BottomRight);
        // The component only stores the buttons now. They must be set before its Start runs, since
        // Start skips a button that is null and does not look again.
        var wiring = game.CreateObject("Fire Buttons").AddComponent<TestRangeControls>();
        (wiring.Missile, wiring.Gun, wiring.Rapid) = (missile, gun, rapid);

        // Along the bottom edge, below the pressed touch areas.
        Pin(SceneKit.Label(game, "Help", canvas, 240, 698, 800, 20, HelpText, 15, color: new Color(1f, 1f, 1f, 0.8f)), BottomCentre);

        BuildPausePieces(game, canvas);
        SceneKit.LoadingOverlayCanvas(game);
    }

    private static readonly Vector2 TopCentre = SceneKit.TopCentre, Middle = SceneKit.Middle, BottomCentre = SceneKit.BottomCentre, BottomRight = SceneKit.BottomRight;

    /// <summary>
    /// Returns the piece with its own type, so a call can pin a UiButton or a panel and go on using
    /// it in the same expression.
    /// </summary>
    private static T Pin<T>(T piece, Vector2 anchor) where T : Component => SceneKit.Pin(piece, anchor);

    private static UiButton FireButton(GameInstance game, Transform canvas, string name, float x, float y, float w, float h,
        string caption, string ammoTextName, Color color) => SceneKit.FireButton(game, canvas, name, x, y, w, h, caption, ammoTextName, color);

    /// <summary>The object "Plane" with the pause handling, its top bar, pause menu and game-over dialog.</summary>
    private static void BuildPausePieces(GameInstance game, Transform canvas)
    {
        // Created before the buttons, so their handlers capture a component that already exists.
        var pause = game.CreateObject("Plane").AddComponent<Pause>();
        pause.click = SceneKit.ClickClip;
        // An element that holds just the pause button. Pause receives this parent as TopBar, so
        // hiding it hides the button as well.
        var top = Pin(SceneKit.Element(game, "TopBar", canvas, 750, 12, 60, 46).GetComponent<RectTransform>()!, TopCentre).GameObject;
        SceneKit.Button(game, "Pause Button", top.Transform, 0, 0, 60, 46, "II", () => pause.pause(), SceneKit.DimColor, 26);
        pause.TopBar = top;

        var menu = SceneKit.Cover(game, "Pause", canvas, new Color(0f, 0f, 0f, 0.55f)).GameObject;
        var box = Pin(SceneKit.Panel(game, "Pause Box", menu.Transform, 440, 200, 400, 300), Middle).Transform;
        SceneKit.Label(game, "Title", box, 0, 20, 400, 50, "PAUSED", 40, color: SceneKit.AccentColor);
        pause.PauseTip = SceneKit.Label(game, "Tip", box, 20, 80, 360, 60, "", 18);
        SceneKit.Button(game, "Resume", box, 60, 160, 280, 50, "RESUME", () => pause.Resume());
        SceneKit.Button(game, "Restart", box, 60, 225, 280, 50, "RESTART", () => pause.Restart(), SceneKit.DimColor);
        // Switched off only after its contents are built. Pause gets the reference, so it can show
        // a menu that starts out inactive.
        menu.SetActive(false);
        pause.PauseMenu = menu;

        var over = SceneKit.Cover(game, "GameOver", canvas, new Color(0.15f, 0f, 0f, 0.5f)).GameObject;
        var overBox = Pin(SceneKit.Panel(game, "GameOver Box", over.Transform, 390, 220, 500, 260), Middle).Transform;
        SceneKit.Label(game, "Title", overBox, 0, 24, 500, 56, "HELICOPTER LOST", 42, color: new Color(1f, 0.4f, 0.3f));
        pause.gameOverTip = SceneKit.Label(game, "Tip", overBox, 20, 90, 460, 60, "", 18);
        // This dialog offers no Resume; its one button calls the same Restart as the pause menu.
        SceneKit.Button(game, "Restart", overBox, 110, 180, 280, 54, "RESTART", () => pause.Restart());
        over.SetActive(false);
        pause.GameOverDialog = over;
    }
}

/// <summary>
/// Hooks the test range's held fire buttons to the active helicopter's fire controls, and lets
/// the E and Q keys hold a finger on its forward and back areas.
/// </summary>
public sealed class TestRangeControls : Behaviour
{
    public UiButton? Missile, Gun, Rapid;
    public Key ForwardKey = TouchDispatcher.ForwardKey;
    public Key BackKey = TouchDispatcher.BackKey;

    protected override void Start()
    {
        // All five player models carry this tag, so the activation has to have made its choice by
        // now. If nothing is found, the method ends quietly, and neither the buttons nor the keys
        // are connected later.
        var heli = FindWithTag("Player");
        if (heli is null) return;
        // The fire controls sit on objects below the helicopter's root, hence the search through
        // children; HeliController is on the root itself. Each Pressed handler has its Released
        // partner, because a button without one would start firing and not be told to stop.
        if (heli.GetComponentInChildren<FireControllerASM>() is { } asm)
        {
            if (Missile is not null) { Missile.Pressed += asm.fire3On; Missile.Released += asm.fire3OFF; }
            if (Gun is not null) { Gun.Pressed += asm.fire2On; Gun.Released += asm.fire2OFF; }
        }
        // The rapid gun has a controller of its own, so it is looked up separately and works even
        // if the other one is absent.
        if (heli.GetComponentInChildren<FireControllerBullet>() is { } rapid && Rapid is not null)
        {
            Rapid.Pressed += rapid.fire1On;
            Rapid.Released += rapid.fire1OFF;
        }
        if (heli.GetComponent<HeliController>() is { } control)
        {
            // The helicopter computed its areas when it started (earlier in this frame's starts).
            var dispatcher = TouchDispatcher.Get(Game);
            // Each key acts as a finger at the middle of a touch area, so keyboard flight takes
            // the same path as touch. The centre is read once, here.
            dispatcher.SetKeyFinger(ForwardKey, control.RectForwardN.Center);
            dispatcher.SetKeyFinger(BackKey, control.RectBackN.Center);
        }
    }
}
