using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// The immediate-mode overlay of the kit-driven control scheme: counters, armour, the current
/// weapon and its ammunition while playing, and its own pause and game-over screens.
/// </summary>
public sealed class GameUI : Behaviour
{
    public const int PlayingMode = 0;
    public const int GameOverMode = 1;
    public const int PausedMode = 2;

    public const string HelpText = "R : Switch Guns C : Change Camera";

    public GuiSkin? skin;
    public Texture? Logo;
    /// <summary>0 = playing, 1 = game over, 2 = paused.</summary>
    public int Mode;

    [NonSerialized] private readonly NumberText _killed = new("Killed ");
    [NonSerialized] private readonly NumberText _score = new("Score ");
    [NonSerialized] private readonly NumberText _armor = new("ARMOR ");
    [NonSerialized] private readonly NumberText _ammo = new();
    [NonSerialized] private readonly NumberText _reloading = new("Reloading ", "%");
    [NonSerialized] private bool _prepared;
    [NonSerialized] private GuiStyle? _styleSource;
    [NonSerialized] private GuiStyle? _upperLeft, _upperRight, _middleCenter;

    /// <summary>
    /// The counters' texts for every value the mission can show, made at the first pass (when
    /// every Start has set the helicopter's armour and rounds): kills and score up to all targets
    /// and fighters ahead, armour from full to none, each launcher's rounds, the reload's percentages.
    /// </summary>
    private void PrepareCounters()
    {
        _prepared = true;
        var rewards = RewardsAhead.In(Game);
        _killed.Prepare(0, rewards.Kills);
        _score.Prepare(0, rewards.Total, rewards.Step);
        int armour = 0, rounds = 0;
        foreach (var player in FindObjectsOfType<PlayerController>())
            if (player.GetComponent<DamageManager>() is { } damage) armour = Math.Max(armour, damage.HP);
        foreach (var launcher in FindObjectsOfType<WeaponLauncher>())
            rounds = Math.Max(rounds, Math.Max(launcher.Ammo, launcher.MagazineSize));
        // Armour only falls: an armour too large to prepare whole gets its top values.
        _armor.Prepare(Math.Max(0, armour - NumberText.MaxPrepared + 1), armour);
        _ammo.Prepare(0, rounds);
        _reloading.Prepare(0, 100);
    }

    protected override void OnGui()
    {
        if (!_prepared) PrepareCounters();
        var manager = FindObjectOfType<GameManager>();
        var player = FindObjectOfType<PlayerController>();
        if (skin is not null) Gui.Skin = skin;
        PrepareStyles();
        int w = Screen.Width, h = Screen.Height;
        switch (Mode)
        {
            case PlayingMode: Playing(manager, player, w, h); break;
            case PausedMode: Paused(player, w, h); break;
            case GameOverMode: Over(player, w, h); break;
        }
    }

    private void Playing(GameManager? manager, PlayerController? player, int w, int h)
    {
        // The pause screen appears from the next pass on.
        if (Input.GetKeyDown(Key.Escape)) Mode = PausedMode;
        if (player is null) return;
        player.Active = true;
        if (manager is not null)
        {
            Gui.Label(new Rect(20, 20, 200, 30), _killed.For(manager.Killed), _upperLeft);
            Gui.Label(new Rect(20, 50, 200, 30), _score.For(manager.Score), _upperLeft);
        }
        if (player.GetComponent<DamageManager>() is { } damage)
            Gui.Label(new Rect(w - 220, 20, 200, 30), _armor.For(damage.HP), _upperRight);

        var weapon = player.flight.IsAlive() ? player.flight.Weapons?.Current : null;
        if (weapon is not null)
        {
            if (weapon.Icon is not null) Gui.DrawTexture(new Rect(w - 100, h - 100, 80, 80), weapon.Icon);
            var ammoRect = new Rect(w - 230, h - 120, 200, 30);
            float progress = weapon.ReloadProgress;
            if (weapon.Ammo < 1 && progress > 0f && !weapon.InfiniteAmmo)
                Gui.Label(ammoRect, _reloading.For(ReloadPercent(progress)), _upperRight);
            else if (!weapon.InfiniteAmmo)
                Gui.Label(ammoRect, _ammo.For(weapon.Ammo), _upperRight);
        }
        Gui.Label(new Rect(20, h - 50, 250, 30), HelpText, _upperLeft);
    }

    /// <summary>The reload shown as a percentage done: floor((1 − p) × 100).</summary>
    public static int ReloadPercent(float progress) => (int)MathF.Floor((1f - progress) * 100f);

    private void Paused(PlayerController? player, int w, int h)
    {
        if (player is not null) player.Active = false;
        Application.CursorLocked = false;
        Time.TimeScale = 0f;
        Gui.Label(new Rect(0, h / 2 + 10, w, 30), "Pause", _middleCenter);
        DrawLogo(w, h);
        if (Gui.Button(new Rect(w / 2 - 150, h / 2 + 50, 300, 40), "Resume"))
        {
            Mode = PlayingMode;
            Time.TimeScale = 1f;
        }
        if (Gui.Button(new Rect(w / 2 - 150, h / 2 + 100, 300, 40), "Main menu"))
        {
            Time.TimeScale = 1f;
            Mode = PlayingMode;
            Scenes.Load("Mainmenu");
        }
    }

    private void Over(PlayerController? player, int w, int h)
    {
        // The scene keeps running behind the game-over screen: the time scale is left alone.
        if (player is not null) player.Active = false;
        Application.CursorLocked = false;
        Gui.Label(new Rect(0, h / 2 + 10, w, 30), "Game Over", _middleCenter);
        DrawLogo(w, h);
        if (Gui.Button(new Rect(w / 2 - 150, h / 2 + 50, 300, 40), "Restart")) Scenes.Load(Scenes.CurrentName);
        if (Gui.Button(new Rect(w / 2 - 150, h / 2 + 100, 300, 40), "Main menu")) Scenes.Load("Mainmenu");
    }

    private void DrawLogo(int w, int h)
    {
        if (Logo is null) return;
        int lw = Logo.Width, lh = Logo.Height;
        Gui.DrawTexture(new Rect(w / 2 - lw / 2, h / 2 - 150, lw, lh), Logo);
    }

    /// <summary>Label styles of the current skin with the three alignments the overlay uses.</summary>
    private void PrepareStyles()
    {
        var source = Gui.Skin.Label;
        if (ReferenceEquals(source, _styleSource)) return;
        _styleSource = source;
        _upperLeft = new GuiStyle(source) { Alignment = TextAnchor.UpperLeft };
        _upperRight = new GuiStyle(source) { Alignment = TextAnchor.UpperRight };
        _middleCenter = new GuiStyle(source) { Alignment = TextAnchor.MiddleCenter };
    }
}
