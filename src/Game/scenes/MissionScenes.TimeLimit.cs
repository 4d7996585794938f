using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static partial class MissionScenes
{
    /// <summary>
    /// A mission that names a time limit gets <see cref="fuelControler"/> and a countdown on the
    /// top bar. The top bar is hidden once the mission is won or lost, which stops the limit
    /// there: a player reading the summary is not sent away.
    /// </summary>
    private static void TimeLimit(GameInstance game, MissionMap map)
    {
        if (map.TimeLimit <= 0f || game.Find("TopBar") is not { } topBar) return;
        var label = SceneKit.Pin(SceneKit.Label(game, "Time Left", topBar.Transform, 540, TopRow + 118, 200, 26, "", 20, color: SceneKit.CashColor), SceneKit.TopCentre);
        var limit = label.GameObject.AddComponent<fuelControler>();
        limit.t1 = map.TimeLimit;
        label.GameObject.AddComponent<TimeLeftText>().Limit = limit;
    }
}

/// <summary>Shows the time a <see cref="fuelControler"/> has left as "TIME m:ss".</summary>
public sealed class TimeLeftText : Behaviour
{
    public fuelControler? Limit;

    [NonSerialized] private UiText? _text;
    [NonSerialized] private int _shown = -1;
    [NonSerialized] private string[]? _texts;

    protected override void Start()
    {
        _text = GetComponent<UiText>();
        // Every second the countdown can show, made now rather than one new text a second.
        if (Limit is not null && Limit.t1 > 0f)
        {
            _texts = new string[(int)MathF.Min(MathF.Ceiling(Limit.t1), MaxPrepared) + 1];
            for (int i = 0; i < _texts.Length; i++) _texts[i] = Format(i);
        }
    }

    /// <summary>At most this many seconds' texts are made ahead.</summary>
    public const int MaxPrepared = 7200;

    protected override void Update()
    {
        if (Limit is null || _text is null) return;
        int left = Math.Max(0, (int)MathF.Ceiling(Limit.t + Limit.t1 - Time.Time));
        // A new text once a second, not every frame.
        if (left == _shown) return;
        _shown = left;
        _text.Text = _texts is not null && left < _texts.Length ? _texts[left] : Format(left);
    }

    public static string Format(int seconds) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"TIME {seconds / 60}:{seconds % 60:00}");
}
