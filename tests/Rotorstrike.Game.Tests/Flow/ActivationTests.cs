/*
 * Checks how stored values and distance decide which helicopters are active and with what speed,
 * armour and missiles, plus the back button's place and click. Most tests build a small scene in
 * code instead of registering the real ones: the store is filled first, then Load builds the scene
 * and runs one frame, and only then are the results read. The Scene helper does this for the five
 * player models, and its probe shows what another component sees in its own Start.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

[Collection(ClassWideState.Name)]
public sealed class ActivationTests : IDisposable
{
    public void Dispose() => FlowTestGame.ResetClassWideState();

    /// <summary>
    /// Builds an inactive stand-alone model tagged "Player". Its single missile differs from every
    /// expected count, so a test reading 40, 30 or 20 knows the activation set it.
    /// </summary>
    private static GameObject Model(GameInstance g, string name, float speedmax, int hp)
    {
        var m = g.CreateObject(name);
        m.Tag = "Player";
        m.AddComponent<HeliController>().speedmax = speedmax;
        m.AddComponent<DamageManager>().HP = hp;
        g.CreateObject("Launcher", m.Transform).AddComponent<WeaponLauncher>().Ammo = 1;
        m.SetActive(false);
        return m;
    }

    /// <summary>A scene with the five models and a probe that reads the player when first enabled.</summary>
    private static FlowTestGame Scene(Action<IKeyValueStore> keys, out GameObject[] models, out int probeHp)
    {
        var t = new FlowTestGame(registerScenes: false);
        // Must come before Load, since the selection is read from the store while the scene
        // starts.
        keys(t.Store);
        // Locals carry the objects out of the scene builder, because a lambda cannot capture out
        // parameters; they are copied after Load has run it.
        GameObject[] built = [];
        ProbeReader? probe = null;
        t.Game.Scenes.Add("m", g =>
        {
            var a = g.CreateObject("CurrentHeliActivation").AddComponent<CurrentHeliActivation>();
            built = [Model(g, "Gunship", 60.9f, 500), Model(g, "Tiger", 61f, 501), Model(g, "Cobra", 62f, 502), Model(g, "havocGunship", 85.7f, 503), Model(g, "mi17", 64f, 504)];
            (a.Appache, a.Tiger, a.Cobra, a.Havoc, a.Mi17) = (built[0], built[1], built[2], built[3], built[4]);
            probe = g.CreateObject("Probe").AddComponent<ProbeReader>();
        });
        t.Load("m");
        (models, probeHp) = (built, probe!.Hp);
        return t;
    }

    private sealed class ProbeReader : Behaviour
    {
        /// <summary>
        /// Stays -1 if Start never ran; -2 means Start found no player or no DamageManager on it.
        /// </summary>
        public int Hp = -1;
        protected override void Start() => Hp = FindWithTag("Player")?.GetComponent<DamageManager>()?.HP ?? -2;
    }

    [Fact]
    public void Without_a_selection_the_gunship_flies_with_its_scene_values_cut_to_whole_numbers()
    {
        using var t = Scene(_ => { }, out var models, out int hp);
        Assert.Equal([true, false, false, false, false], models.Select(m => m.ActiveSelf));
        // 60.9 becomes 60, where rounding would give 61.
        Assert.Equal(60f, models[0].GetComponent<HeliController>()!.speedmax);
        Assert.Equal(500, hp);
        Assert.Equal(40, models[0].GetComponentInChildren<WeaponLauncher>()!.Ammo);
    }

    [Fact]
    public void The_havoc_without_a_bought_speed_flies_at_85_and_takes_its_bought_armour()
    {
        // Selection 4 is the fourth model, index 3. Only its armour is stored, so the speed falls
        // back to the scene's 85.7 cut to 85, while 1150 replaces the scene's 503.
        using var t = Scene(s => { s.SetInt("HeliNum", 4); s.SetInt("HavocHP", 1150); }, out var models, out int hp);
        Assert.True(models[3].ActiveSelf);
        Assert.Equal(85f, models[3].GetComponent<HeliController>()!.speedmax);
        Assert.Equal(1150, hp); // already there when the first components start
    }

    [Theory]
    [InlineData(30, 30)]
    [InlineData(null, 20)]
    public void The_mi17_missile_count(int? stored, int expected)
    {
        // A null leaves the key unset, which is how the default of 20 is reached.
        using var t = Scene(s => { s.SetInt("HeliNum", 5); if (stored is int n) s.SetInt("Mi17MissleCapacity", n); }, out var models, out _);
        Assert.Equal(expected, models[4].GetComponentInChildren<WeaponLauncher>()!.Ammo);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_selection_outside_the_table_leaves_every_model_inactive(int heliNum)
    {
        // A stored 0 is not the same as no selection: without the key the gunship flies, with 0 no
        // model does and the number is logged.
        using var t = Scene(s => s.SetInt("HeliNum", heliNum), out var models, out _);
        Assert.All(models, m => Assert.False(m.ActiveSelf));
        Assert.Contains($"m i {heliNum}", t.LogLines);
    }

    [Fact]
    public void A_dormant_enemy_wakes_once_the_player_comes_near_and_stays_awake()
    {
        using var t = new FlowTestGame(registerScenes: false);
        GameObject player = null!;
        HeliActivation wake = null!;
        t.Game.Scenes.Add("m", g =>
        {
            player = g.CreateObject("Player");
            player.Tag = "Player";
            // The enemy stays at the origin, so the player's z alone sets the distance: 600 is
            // outside the 500 limit, 499 just inside, and 5000 shows that leaving does not put it
            // back to sleep.
            player.Transform.Position = new Vector3(0, 0, -600);
            var enemy = g.CreateObject("Mi24");
            // All three components start disabled, so finding them enabled later can only come
            // from the wake-up.
            enemy.AddComponent<FlightController>().Enabled = false;
            enemy.AddComponent<HitReaction>().Enabled = false;
            enemy.AddComponent<AiPilot>().Enabled = false;
            wake = enemy.AddComponent<HeliActivation>();
            wake.ActivationDistance = 500;
        });
        t.Load("m");
        t.Frame();
        Assert.False(wake.GetComponent<AiPilot>()!.Enabled);
        player.Transform.Position = new Vector3(0, 0, -499);
        t.Frame();
        Assert.True(wake.chk);
        Assert.True(wake.GetComponent<FlightController>()!.Enabled && wake.GetComponent<HitReaction>()!.Enabled && wake.GetComponent<AiPilot>()!.Enabled);
        player.Transform.Position = new Vector3(0, 0, -5000);
        t.Frame();
        Assert.True(wake.GetComponent<AiPilot>()!.Enabled);
    }

    [Fact]
    public void One_to_five_shows_the_selected_models_object()
    {
        using var t = new FlowTestGame(registerScenes: false);
        t.Store.SetInt("HeliNum", 3);
        OneToFive pick = null!;
        t.Game.Scenes.Add("m", g =>
        {
            pick = g.CreateObject("Pick").AddComponent<OneToFive>();
            // Every object starts inactive, so the one found active was switched on by the pick; a
            // stored 3 gives the third.
            var objects = Enumerable.Range(1, 5).Select(i => { var o = g.CreateObject("H" + i); o.SetActive(false); return o; }).ToArray();
            (pick._H1, pick._H2, pick._H3, pick._H4, pick._H5) = (objects[0], objects[1], objects[2], objects[3], objects[4]);
        });
        t.Load("m");
        Assert.Equal([false, false, true, false, false], new[] { pick._H1, pick._H2, pick._H3, pick._H4, pick._H5 }.Select(o => o!.ActiveSelf));
    }

    [Fact]
    public void The_back_button_sits_in_the_top_left_and_opens_the_main_menu()
    {
        var r = Reset.ButtonRect(1280, 720);
        // At 1280 by 720 the button spans x 192 to 320 and y 28.8 to 136.8. The tolerance absorbs
        // float rounding.
        Assert.Equal([192f, 28.8f, 128f, 108f], new[] { r.X, r.Y, r.Width, r.Height }, (a, b) => Math.Abs(a - b) < 1e-3f);
        using var t = new FlowTestGame();
        t.Game.Scenes.Add("withBack", g => g.CreateObject("Back").AddComponent<Reset>());
        t.Load("withBack");
        // The point (250, 80) lies inside that rectangle, measured from the top. The button is
        // held for one frame and then released, so the game sees both the press and the release.
        t.Game.Input.SetMousePositionFromTop(250, 80);
        t.Game.Input.SetMouseButton(MouseButton.Left, true);
        t.Frame();
        t.Game.Input.SetMouseButton(MouseButton.Left, false);
        t.Frame(2);
        Assert.Equal(GameScenes.MainMenu, t.Game.Scenes.CurrentName);
    }
}
