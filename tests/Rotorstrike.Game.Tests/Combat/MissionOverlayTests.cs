/*
 * Loads mission scenes and inspects the texts and active state of named objects to see what the
 * player is shown. Load builds the GameInstance directly, because the calibration pieces depend on
 * the platform given in its options. It returns after one frame with the briefing still up; only
 * the briefing test dismisses it, while the calibration and altitude tests read the screen as it
 * stands.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>What the mission screen tells the player: the briefing at the start, the altitude, and the phone-only pieces.</summary>
[Collection(ClassWideState.Name)]
public sealed class MissionOverlayTests : IDisposable
{
    public MissionOverlayTests() => FlowTestGame.ResetClassWideState();

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    private static GameInstance Load(string scene, RuntimePlatform platform)
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", 1);
        var game = new GameInstance(new GameOptions { Log = Log.Captured(), Store = store, Platform = platform });
        // Scenes are registered before one is loaded by name, and the services go in ahead of the
        // load so that they are in place for the scene's first frame.
        GameScenes.Register(game);
        GameServices.Install(game, FlowTestGame.FastAds());
        game.LoadSceneNow(scene);
        game.RunFrame(FlowTestGame.FrameSeconds);
        return game;
    }

    public static TheoryData<string> Dismissals => new() { "key", "click" };

    [Theory]
    [MemberData(nameof(Dismissals))]
    public void The_briefing_holds_the_clock_until_a_key_or_click_puts_it_away(string how)
    {
        using var game = Load("Level5", RuntimePlatform.Desktop);
        var briefing = game.Find("Briefing")!;
        Assert.True(briefing.ActiveInHierarchy);
        var texts = new List<string>();
        foreach (var t in briefing.GetComponentsInChildren<UiText>()) texts.Add(t.Text);
        Assert.Contains(MissionScenes.Map(5).Title, texts);
        Assert.Contains(MissionScenes.Map(5).Briefing, texts);
        Assert.Contains(texts, t => t.Contains("W / S") && t.Contains("C: next camera"));

        // While it shows neither the clock nor the helicopter moves.
        var heli = game.FindWithTag("Player")!;
        Vector3 start = heli.Transform.Position;
        // The clock is compared exactly below, so even one frame of game time leaking through the
        // 120 would fail.
        float clock = game.Time.Time;
        for (int i = 0; i < 120; i++) game.RunFrame(FlowTestGame.FrameSeconds);
        Assert.Equal(clock, game.Time.Time);
        Assert.Equal(start, heli.Transform.Position);

        if (how == "key") game.Input.SetKey(Key.Return, true);
        else game.Input.SetMouseButton(MouseButton.Left, true);
        game.RunFrame(FlowTestGame.FrameSeconds);
        // Both inputs are released whichever was used, so neither is still held during the flight
        // that follows.
        game.Input.SetKey(Key.Return, false);
        game.Input.SetMouseButton(MouseButton.Left, false);
        Assert.False(briefing.ActiveInHierarchy);
        game.Input.SetKey(Key.E, true);
        for (int i = 0; i < 60; i++) game.RunFrame(FlowTestGame.FrameSeconds);
        // A running clock alone would not show that the helicopter answers the E key, so the
        // distance flown is checked too.
        Assert.True(game.Time.Time > 0.9f);
        Assert.True(Vector3.Distance(start, heli.Transform.Position) > 10f);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void Calibration_is_offered_only_on_a_phone(RuntimePlatform platform)
    {
        using var game = Load("GamePlay1", platform);
        // One flag drives the three checks: button, pause tip and controls text must all be there
        // on Android and all be absent on the desktop.
        bool phone = platform == RuntimePlatform.Android;
        Assert.Equal(phone, game.Find("Calibrate Button") is not null);
        var pause = game.FindObjectOfType<Pause>()!;
        Assert.Equal(phone, pause.Tips.Contains(PlatformTips.CalibrationTip));
        var controls = game.Find("Briefing")!.Transform.Find("Box/Controls")!.GameObject.GetComponent<UiText>()!.Text;
        Assert.Equal(phone, controls.Contains("Tilt"));
    }

    [Fact]
    public void The_altitude_readout_shows_the_height_above_the_ground()
    {
        using var game = Load("GamePlay1", RuntimePlatform.Desktop);
        var heli = game.FindWithTag("Player")!;
        heli.Transform.Position = new Vector3(0f, 60f, 0f);
        game.RunFrame(FlowTestGame.FrameSeconds);
        // The ground is sampled at the X and Z of 0 where the helicopter was put. With ground at
        // 12.4, for example, the height of 47.6 rounds to 48 and the text ends in "48 m".
        float ground = MissionScenes.Map(1).Ground(0f, 0f);
        var text = game.Find("Altitude Text")!.GetComponent<UiText>()!.Text;
        Assert.Equal($"ALT  {MathF.Round(60f - ground):0} m", text);
    }
}
