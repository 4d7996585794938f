using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Tells the player, once, when progress stops reaching the disk: a banner across the top of
/// whatever scene is showing, "Progress is not being saved: " and the store's reason, for
/// <see cref="ShowSeconds"/> of real time. After saving works again a new failure shows again.
/// Lives on a survivor object that <see cref="GameServices.Install"/> creates.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "SaveNotice";
    public const string Prefix = "Progress is not being saved: ";
    public const float ShowSeconds = 8f;

    [NonSerialized] private bool _announced;
    [NonSerialized] private float _hideAt;
    [NonSerialized] private readonly GuiStyle _style = new()
    {
        Name = "save notice", Alignment = TextAnchor.MiddleCenter, WordWrap = true,
        TextColor = new Color(1f, 0.86f, 0.4f, 1f),
        Background = Texture2D.Solid(new Color(0.35f, 0.05f, 0.05f, 0.88f)),
    };

    /// <summary>The banner's text while it shows, else null.</summary>
    public string? Text { get; private set; }

    protected override void Update()
    {
        string? problem = Store.SaveProblem;
        if (problem is null)
        {
            _announced = false;
            Text = null;
            return;
        }
        if (!_announced)
        {
            _announced = true;
            Text = Prefix + problem;
            _hideAt = Time.RealTime + ShowSeconds;
        }
        else if (Text is not null && Time.RealTime >= _hideAt)
        {
            Text = null;
        }
    }

    protected override void OnGui()
    {
        if (Text is null) return;
        float w = Screen.Width, h = Screen.Height;
        _style.FontSize = Math.Max(12, (int)(h * 0.028f));
        // Below the top row of buttons and left of the side panels, so nothing to press is covered.
        Gui.Box(new Rect(0.06f * w, 0.14f * h, 0.64f * w, 0.08f * h), Text, _style);
    }

    /// <summary>Creates the notice's survivor in <paramref name="game"/> once.</summary>
    internal static void Install(GameInstance game)
    {
        if (game.Find(ObjectName) is not null) return;
        var go = game.CreateObject(ObjectName);
        go.AddComponent<SaveNotice>();
        game.DontDestroyOnLoad(go);
    }
}
