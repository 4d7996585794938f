using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// One mission flown by a scripted pilot, and its figures as the bench reports them: the briefing
/// put away, the scheme begun, then each frame the tally updated and the pilot asked to steer
/// (while the helicopter lives) until the mission is won or lost or the time is up.
/// </summary>
internal sealed class MissionTally
{
    private readonly FlowTestGame _t;
    private readonly int _mission;
    private readonly DamageManager _damage;
    private readonly FireControllerBullet _rapid;
    /// <summary>Desktop flight's cannon (the kit's left-button gun), counted with the guns.</summary>
    private readonly WeaponLauncher? _cannon;
    private readonly int _hp, _missiles, _rapidShells, _cannonShells, _targetCount;
    private readonly float _start;
    private readonly HashSet<GameObject> _alive = new();
    private int _gunKills, _missileKills, _armourLost, _shells, _missilesUsed;

    public GameObject Heli { get; }
    public FireControllerASM Gun { get; }
    /// <summary>The targets on the radar this frame.</summary>
    public List<GameObject> Targets { get; } = new();
    /// <summary>Game time of the pilot's last missile launch: a kill within 4 s of it counts to the missiles.</summary>
    public float LastMissile { get; set; } = -100f;

    private GameInstance Game => _t.Game;

    private MissionTally(FlowTestGame t, int mission)
    {
        (_t, _mission) = (t, mission);
        Heli = Game.FindWithTag("Player")!;
        _damage = Heli.GetComponent<DamageManager>()!;
        Gun = Heli.GetComponentInChildren<FireControllerASM>()!;
        _rapid = Heli.GetComponentInChildren<FireControllerBullet>()!;
        _cannon = Heli.GetComponent<WeaponController>()?.Launchers.FirstOrDefault(l => l != Gun.mesileLauncher);
        (_hp, _missiles, _rapidShells, _cannonShells) = (_damage.HP, Gun.mesileLauncher!.Ammo, _rapid.leftBulets2, _cannon?.Ammo ?? 0);
        _start = Game.Time.Time;
        Game.FindGameObjectsWithTag("cub", Targets);
        _targetCount = Targets.Count;
    }

    /// <summary>Flies mission <paramref name="mission"/>, calling <paramref name="steer"/> once a frame before the frame runs.</summary>
    public static MissionResult Fly(FlowTestGame t, IPilotControls controls, int mission, float timeLimit, Action<MissionTally> steer)
    {
        MissionPlay.DismissBriefing(t);
        controls.Begin(t);
        var tally = new MissionTally(t, mission);
        while (t.Game.Time.Time - tally._start < timeLimit && !Pause.MissionComplete && !Pause.Gameover)
        {
            if (tally.Update()) steer(tally);
            t.Frame();
        }
        controls.Release();
        t.Frame();
        return tally.Result();
    }

    /// <summary>Counts the kills since the last frame and, while the helicopter lives, its figures; false once it is lost.</summary>
    private bool Update()
    {
        Game.FindGameObjectsWithTag("cub", Targets);
        foreach (var gone in _alive.Where(g => !g.IsAlive()).ToList())
        {
            _alive.Remove(gone);
            if (Game.Time.Time - LastMissile < 4f) _missileKills++; else _gunKills++;
        }
        foreach (var g in Targets) _alive.Add(g);
        if (!Heli.IsAlive()) return false;
        _armourLost = _hp - _damage.HP;
        _shells = Gun.chk + _rapidShells - _rapid.leftBulets2 + (_cannon is null ? 0 : _cannonShells - _cannon.Ammo);
        _missilesUsed = _missiles - Gun.mesileLauncher!.Ammo;
        return true;
    }

    private MissionResult Result()
    {
        if (!Heli.IsAlive()) _armourLost = _hp;
        return new MissionResult(_mission, Heli.Name, Pause.MissionComplete, Game.Time.Time - _start, _armourLost, _shells, _missilesUsed,
            _gunKills, _missileKills, _targetCount);
    }
}
