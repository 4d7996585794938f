/*
 * Checks the cockpit displays and small mission rules: the ten-segment armour bar, the cash text,
 * tilt calibration at start, the ammunition tally, the time limit and a description tied to its
 * owner. Cockpit builds the full canvas for the bar and cash tests, while the others set up just
 * the objects they need. Values are changed between frames and read after the next one, since most
 * of these components react as frames run. The calibration reference is class-wide state, so it is
 * reset around each test, and the shared collection keeps this class from running in parallel with
 * others in it.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Combat;

[Collection(ClassWideState.Name)]
public class GaugeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this reset and the one in Dispose
    /// surround every case, including each row of a theory.
    /// </summary>
    public GaugeTests() => AccelerometerCalibrator.ResetCalibration();
    public void Dispose() => AccelerometerCalibrator.ResetCalibration();

    /// <summary>
    /// These two pictures are shared by all segments, so EmptySegments can tell a segment's state
    /// by comparing its sprite with EmptySprite.
    /// </summary>
    private static readonly Sprite Full = Sprite.Create(Texture2D.Solid(Color.Green));
    private static readonly Sprite EmptySprite = Sprite.Create(Texture2D.Solid(Color.Black));

    private sealed class Overlay : IDisposable
    {
        public GameInstance Game = null!;
        public HealthController Health = null!;
        public DamageManager Heli = null!;
        public UiImage[] Segments = null!;
        public GameObject Button = null!;

        public void Dispose() => Game.Dispose();

        /// <summary>Segment numbers (1 = lowest) showing the empty picture.</summary>
        public int[] EmptySegments => Enumerable.Range(1, 10).Where(i => Segments[i - 1].Sprite == EmptySprite).ToArray();
    }

    /// <summary>
    /// Builds a helicopter and a canvas with ten full segments, then runs one frame. A store passed
    /// in must already hold its values, because the cash text is filled during that frame.
    /// </summary>
    private static Overlay Cockpit(int hp, MemoryStore? store = null)
    {
        var o = new Overlay();
        o.Game = Start(g =>
        {
            var heli = g.Object("Gunship", tag: "Player");
            o.Heli = heli.AddComponent<DamageManager>();
            // Armour has to be set before the first frame, as the gauge takes its full value from
            // it: 200 here gives a TotalHealth of 200.
            o.Heli.HP = hp;
            var canvas = g.Object("Canvas");
            canvas.AddComponent<Canvas>();
            o.Segments = Enumerable.Range(1, 10).Select(i =>
            {
                var img = g.Object("I" + i, parent: canvas.Transform).AddComponent<UiImage>();
                img.Sprite = Full;
                return img;
            }).ToArray();
            o.Button = g.Object("Calibrate", parent: canvas.Transform);
            o.Health = canvas.AddComponent<HealthController>();
            var s = o.Segments;
            (o.Health.I1, o.Health.I2, o.Health.I3, o.Health.I4, o.Health.I5) = (s[0], s[1], s[2], s[3], s[4]);
            (o.Health.I6, o.Health.I7, o.Health.I8, o.Health.I9, o.Health.I10) = (s[5], s[6], s[7], s[8], s[9]);
            o.Health.Empty = EmptySprite;
            o.Health.dollars = g.Object("Dollars", parent: canvas.Transform).AddComponent<UiText>();
            o.Health.CalliberateButton = o.Button;
        }, store);
        o.Game.Run(1);
        return o;
    }

    /// <summary>
    /// The rows pin the band edges, which belong to the upper band: 96 empties nothing but 95.99
    /// empties one, and 10 empties nine but 9.99 empties ten. At 1 % and below the result drops
    /// back to 0, which is why the bar test sees no change at 1 %.
    /// </summary>
    [Theory]
    [InlineData(100f, 0)]
    [InlineData(96f, 0)]
    [InlineData(95.99f, 1)]
    [InlineData(89.5f, 2)]
    [InlineData(50f, 5)]
    [InlineData(10f, 9)]
    [InlineData(9.99f, 10)]
    [InlineData(2f, 10)]
    [InlineData(1f, 0)]
    [InlineData(-20f, 0)]
    public void The_armour_bands_empty_segments_from_the_top(float percent, int empty) =>
        Assert.Equal(empty, HealthController.EmptySegments(percent));

    [Fact]
    public void The_bar_shows_the_lowest_armour_reached_and_empties_when_the_helicopter_is_gone()
    {
        using var o = Cockpit(200);
        Assert.Equal(200f, o.Health.TotalHealth);
        Assert.Empty(o.EmptySegments);
        o.Heli.HP = 179; // 89.5 %
        o.Game.Run(1);
        Assert.Equal([9, 10], o.EmptySegments);
        // Restoring full armour must not refill the bar; 9 and 10 stay empty because segments
        // follow the lowest value reached.
        o.Heli.HP = 200;
        o.Game.Run(1);
        Assert.Equal([9, 10], o.EmptySegments);
        o.Heli.HP = 2; // 1 %: left as it was
        o.Game.Run(1);
        Assert.Equal([9, 10], o.EmptySegments);
        o.Game.Destroy(o.Heli.GameObject);
        o.Game.Run(1); // removed at the end of this frame
        o.Game.Run(1);
        Assert.Equal(Enumerable.Range(1, 10), o.EmptySegments);
    }

    [Fact]
    public void The_cash_text_shows_a_kill_reward_by_the_next_frame()
    {
        var store = new MemoryStore();
        store.SetInt("cash", 2500);
        using var o = Cockpit(100, store);
        Assert.Equal("2500", o.Health.dollars!.Text);
        // Writing to the same store object stands for the reward; the text must be read from it
        // again on the next frame, not kept from the start.
        store.SetInt("cash", 3500);
        o.Game.Run(1);
        Assert.Equal("3500", o.Health.dollars.Text);
    }

    /// <summary>
    /// With manualcalib at 1 the button is hidden and calibration happens at 0, 0.4 and 1 s; at 0
    /// the button is shown and there is a single calibration at 1 s.
    /// </summary>
    [Theory]
    [InlineData(1, false, new[] { 0f, 0.4f, 1f })]
    [InlineData(0, true, new[] { 1f })]
    public void Calibration_at_start_follows_the_manual_switch(int manualcalib, bool buttonShown, float[] times)
    {
        var store = new MemoryStore();
        store.SetInt("manualcalib", manualcalib);
        var calibrations = new List<float>();
        using var game = Start(g => Cockpit_in(g), store);
        // Each frame a new reading; the reference shows when it was taken.
        Vector3 last = AccelerometerCalibrator.Reference;
        // Running to 1.5 s leaves half a second after the last expected calibration, so a surplus
        // one would be recorded and fail the count.
        while (game.Time.Time < 1.5f)
        {
            game.Input.Acceleration = new Vector3(game.Time.FrameCount + 1, 0, 0);
            game.RunFrame(Frame);
            // The time is noted after the frame has run, so it can trail the due moment slightly;
            // the check below allows 0.04 s, a little over two frames at 60 a second.
            if (AccelerometerCalibrator.Reference != last) { calibrations.Add(game.Time.Time); last = AccelerometerCalibrator.Reference; }
        }
        Assert.Equal(times.Length, calibrations.Count);
        for (int i = 0; i < times.Length; i++) Assert.InRange(calibrations[i], times[i], times[i] + 0.04f);
        Assert.Equal(buttonShown, game.Find("Calibrate") is not null);

        // Leaves the ten segments and the cash text unset, so the controller has to calibrate
        // without them.
        static void Cockpit_in(GameInstance g)
        {
            g.Object("Gunship", tag: "Player").AddComponent<DamageManager>();
            var canvas = g.Object("Canvas");
            var health = canvas.AddComponent<HealthController>();
            health.CalliberateButton = g.Object("Calibrate", parent: canvas.Transform);
        }
    }

    [Fact]
    public void Costed_objects_charge_the_players_tally_and_nothing_once_the_helicopter_is_gone()
    {
        AmmoUsedCost? cost = null;
        using var game = Start(g => cost = g.Object("Gunship", tag: "Player").AddComponent<AmmoUsedCost>());
        var shell = game.Template("Shell");
        shell.AddComponent<ammocontroller>().ammoPrice = 5;
        game.Run(1);
        game.Instantiate(shell);
        game.Instantiate(shell);
        game.Run(1);
        // Two shells at 5 each make 10; a total of 15 would mean that the template had been
        // charged too.
        Assert.Equal(10, cost!.AmmoUsedPrice);
        game.Destroy(cost.GameObject);
        game.Run(1);
        // With the player gone there is no tally to charge, and the new shell must cope with that
        // without raising an error.
        game.Instantiate(shell);
        game.Run(1);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_time_limit_loads_the_first_scene_once_it_has_passed()
    {
        fuelControler? fuel = null;
        using var game = Start(g => (fuel = g.Object("Fuel").AddComponent<fuelControler>()).t1 = 2f, padding: 1);
        // Checking on both sides of the 2 s limit shows that the scene neither changes early, at
        // 1.95 s, nor stays on, at 2.1 s.
        game.RunUntil(1.95f);
        Assert.Equal("test", game.Scenes.CurrentName);
        game.RunUntil(2.1f);
        Assert.Equal(0, game.Scenes.CurrentIndex);
    }

    [Fact]
    public void A_description_is_shown_and_hidden_with_its_object()
    {
        GameObject? owner = null, text = null;
        using var game = Start(g =>
        {
            text = g.Object("Description");
            // Starting hidden makes the first assertion meaningful: only the owner's component can
            // have switched the text on.
            text.SetActive(false);
            owner = g.Object("Hint");
            owner.AddComponent<TextActivation>().Description = text;
        });
        game.Run(1);
        Assert.True(text!.ActiveSelf);
        // No frame runs between these calls and their checks, so the description must follow its
        // owner's active state at once.
        owner!.SetActive(false);
        Assert.False(text.ActiveSelf);
        owner.SetActive(true);
        Assert.True(text.ActiveSelf);
    }
}
