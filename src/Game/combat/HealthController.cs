using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// The cockpit overlay: the armour bar of ten segments (it only ever empties, so it shows the
/// lowest armour reached), the cash balance, and the tilt calibration.
/// </summary>
public sealed class HealthController : Behaviour
{
    public UiImage? I1, I2, I3, I4, I5, I6, I7, I8, I9, I10;
    /// <summary>The picture of an empty segment.</summary>
    public Sprite? Empty;
    /// <summary>The player's helicopter, found when the overlay starts.</summary>
    public GameObject? Heli;
    /// <summary>The helicopter's hit points when the overlay started.</summary>
    public float TotalHealth;
    public UiText? dollars;
    public GameObject? CalliberateButton;

    [NonSerialized] private readonly NumberText _cash = new();

    protected override void Start()
    {
        if (Store.GetInt(StoreKeys.ManualCalib) == 1)
        {
            CalliberateButton?.SetActive(false);
            Calliberate();
            Invoke(Calliberate, 0.4f);
        }
        Heli = FindWithTag("Player");
        if (Heli?.GetComponent<DamageManager>() is { } damage) TotalHealth = damage.HP;
        Invoke(Calliberate, 1f);
        // Kill rewards are the only way the balance moves in a mission: every total it can reach is made now.
        int cash = Store.GetInt(StoreKeys.Cash, 0);
        var rewards = RewardsAhead.In(Game);
        _cash.Prepare(cash, cash + rewards.Total, rewards.Step);
    }

    /// <summary>Takes the current accelerometer reading as the tilt reference.</summary>
    public void Calliberate() => AccelerometerCalibrator.Calibrate(Game);

    /// <summary>Back to the main menu (an overlay button).</summary>
    public void back() => Scenes.Load(GameScenes.MainMenu);

    protected override void Update()
    {
        if (dollars is not null) dollars.Text = _cash.For(Store.GetInt(StoreKeys.Cash, 0));

        if (!Heli.IsAlive())
        {
            EmptyFromTop(10);
            return;
        }
        if (Heli.GetComponent<DamageManager>() is not { } damage) return;
        float p = damage.HP / TotalHealth * 100f;
        EmptyFromTop(EmptySegments(p));
    }

    /// <summary>How many segments, counted from the top, a reading of p percent empties.</summary>
    public static int EmptySegments(float p) => p switch
    {
        >= 96f => 0,
        >= 90f => 1,
        >= 80f => 2,
        >= 70f => 3,
        >= 60f => 4,
        >= 50f => 5,
        >= 40f => 6,
        >= 30f => 7,
        >= 20f => 8,
        >= 10f => 9,
        >= 2f => 10,
        // Below 2 % (and NaN) the bar is left as it is.
        _ => 0,
    };

    private void EmptyFromTop(int count)
    {
        if (count >= 1) SetEmpty(I10);
        if (count >= 2) SetEmpty(I9);
        if (count >= 3) SetEmpty(I8);
        if (count >= 4) SetEmpty(I7);
        if (count >= 5) SetEmpty(I6);
        if (count >= 6) SetEmpty(I5);
        if (count >= 7) SetEmpty(I4);
        if (count >= 8) SetEmpty(I3);
        if (count >= 9) SetEmpty(I2);
        if (count >= 10) SetEmpty(I1);
    }

    private void SetEmpty(UiImage? segment)
    {
        if (segment is not null) segment.Sprite = Empty;
    }
}
