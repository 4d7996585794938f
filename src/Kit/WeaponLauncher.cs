using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Fires copies of a projectile template from a muzzle, keeping its own fire interval,
/// ammunition and magazine reloads, and optionally locks onto the nearest tagged object in a
/// cone in front (missiles then home on it and a marker shows it on screen).
/// Settings are fields, so a launcher on a template works the same on every copy.
/// </summary>
public sealed class WeaponLauncher : Behaviour
{
    /// <summary>The template spawned by each shot.</summary>
    public GameObject? Projectile;
    /// <summary>Where shots leave; the launcher's own object when unset.</summary>
    public Transform? Muzzle;
    /// <summary>Shots without a lock fly toward it; along the muzzle when unset.</summary>
    public Transform? AimPoint;
    /// <summary>Picture of the weapon for the player's overlay (optional).</summary>
    public Texture? Icon;

    private int _ammo = 10;
    public bool InfiniteAmmo;
    /// <summary>Shortest time between two shots, seconds of game time.</summary>
    public float FireInterval = 0.5f;

    /// <summary>Rounds a reload puts back; 0 means the launcher never reloads.</summary>
    public int MagazineSize;
    /// <summary>Reloads left; −1 means as many as needed.</summary>
    public int SpareMagazines = -1;
    public float ReloadTime = 2f;

    /// <summary>Random deviation of each shot, degrees.</summary>
    public float Spread;
    /// <summary>Initial speed given to projectiles that fly as plain rigid bodies (no missile mover).</summary>
    public float ProjectileSpeed;

    /// <summary>Who gets the credit for hits; found from the parents when unset.</summary>
    public GameObject? Owner;

    /// <summary>Played at the muzzle on each shot while the sound switch is on.</summary>
    public AudioClip? FireSound;
    public float SoundVolume = 1f;

    public bool LockTargets;
    public string TargetTag = "cub";
    public float LockRange = 1000f;
    /// <summary>Half-angle of the lock cone around the muzzle's forward axis, degrees.</summary>
    public float LockAngle = 25f;
    public bool ShowLockMarker = true;
    /// <summary>Drawn over the locked target; a plain frame when unset.</summary>
    public Texture? LockMarker;
    public float MarkerSize = 48f;

    [NonSerialized] private float _lastShot = float.NegativeInfinity;
    [NonSerialized] private bool _reloading;
    [NonSerialized] private float _reloadEnd;
    [NonSerialized] private GameObject? _locked;
    [NonSerialized] private int _lockFrame = -1;
    // Room made with the launcher (at load for copies made ahead), not at its first shot.
    [NonSerialized] private readonly List<ILaunchedProjectile> _launched = new(8);

    /// <summary>Rounds left. Writing a positive count ends a running reload.</summary>
    public int Ammo
    {
        get => _ammo;
        set
        {
            _ammo = value;
            if (value > 0) _reloading = false;
        }
    }

    public bool IsReloading { get { CompleteReload(); return _reloading; } }

    /// <summary>1 when a reload starts, falling to 0 when it completes; 0 while not reloading.</summary>
    public float ReloadProgress
    {
        get
        {
            CompleteReload();
            if (!_reloading || ReloadTime <= 0f) return 0f;
            return MathUtil.Clamp01((_reloadEnd - Time.Time) / ReloadTime);
        }
    }

    /// <summary>The object in the lock cone, or null.</summary>
    public GameObject? LockedTarget
    {
        get
        {
            if (LockTargets && _lockFrame != Time.FrameCount) UpdateLock();
            return LockTargets && _locked.IsAlive() ? _locked : null;
        }
    }

    public Transform MuzzleTransform => Muzzle.IsAlive() ? Muzzle : Transform;

    /// <summary>The set owner, else the nearest parent that takes damage or flies, else the root.</summary>
    public GameObject ResolvedOwner
    {
        get
        {
            if (Owner.IsAlive()) return Owner;
            if (GetComponentInParent<IDamageReceiver>() is Component r) return r.GameObject;
            if (GetComponentInParent<FlightController>() is { } f) return f.GameObject;
            return Transform.Root.GameObject;
        }
    }

    /// <summary>
    /// Shots of this launcher that can be in the air at once, fired at most every
    /// <paramref name="interval"/> seconds: its projectile's lifetime over the interval (0 when the
    /// projectile sets no lifetime).
    /// </summary>
    public int ShotsInFlightEvery(float interval) =>
        Projectile?.GetComponent<MissileMover>() is { Lifetime: > 0f } mover && interval > 0f
            ? (int)MathF.Ceiling(mover.Lifetime / interval) + 1
            : 0;

    /// <summary>
    /// Makes now (at load), in the pools of their projectiles and hit flashes, what the launchers of
    /// <paramref name="count"/> copies of <paramref name="armed"/> can have out at once, on top of
    /// what waits there: a crowd's first long bursts then take waiting copies instead of making them.
    /// </summary>
    /// <remarks>A launcher fired by something slower than its own interval (a turret's delay) says so with <paramref name="minInterval"/>.</remarks>
    public static void ReserveShots(GameInstance game, GameObject armed, int count, float minInterval = 0f)
    {
        if (count <= 0) return;
        foreach (var launcher in armed.GetComponentsInChildren<WeaponLauncher>(includeInactive: true))
        {
            if (launcher.LockTargets && !string.IsNullOrEmpty(launcher.TargetTag)) TagSnapshot.Of(game).Prepare(launcher.TargetTag);
            float interval = MathF.Max(launcher.FireInterval, minInterval);
            int shots = launcher.ShotsInFlightEvery(interval);
            if (launcher.Projectile is not { IsTemplate: true } projectile || shots <= 0) continue;
            var rounds = Reserve(game, projectile, count * shots);
            var damage = projectile.GetComponent<ProjectileDamage>();
            // Every round waiting may be out at once, each tested as a sphere at every step.
            if (damage is { TouchRadius: > 0f }) game.Physics.ReserveProbes(rounds.FreeCount);
            // A hit flash lasts its lifetime: at most one per fire interval of it is out per launcher.
            if (damage is { HitEffect: { IsTemplate: true } flash, EffectLifetime: > 0f })
                Reserve(game, flash, count * ((int)MathF.Ceiling(damage.EffectLifetime / interval) + 1));
        }
    }

    private static ObjectPool Reserve(GameInstance game, GameObject template, int more)
    {
        var pool = game.Pools.For(template);
        pool.Prewarm(pool.FreeCount + more);
        return pool;
    }

    /// <summary>True when a shot would leave now.</summary>
    public bool CanShoot
    {
        get
        {
            CompleteReload();
            return Projectile is not null && !_reloading && (InfiniteAmmo || _ammo > 0)
                && Time.Time - _lastShot >= FireInterval - 1e-4f;
        }
    }

    /// <summary>
    /// Fires one projectile toward the locked target or the aim when ammunition remains and the
    /// fire interval has passed; otherwise does nothing. Returns whether a shot left.
    /// </summary>
    public bool Shoot()
    {
        if (!IsAlive || !CanShoot) return false;
        _lastShot = Time.Time;
        if (!InfiniteAmmo) _ammo--;
        Spawn(Projectile!);
        if (!InfiniteAmmo && _ammo <= 0) StartReload();
        return true;
    }

    private void Spawn(GameObject template)
    {
        Transform muzzle = MuzzleTransform;
        Vector3 origin = muzzle.Position;
        GameObject? target = LockedTarget;
        Vector3 dir = target is not null ? target.Transform.Position - origin
            : AimPoint.IsAlive() ? AimPoint.Transform.Position - origin
            : muzzle.Forward;
        dir = MathUtil.SafeNormalize(dir);
        if (dir == Vector3.Zero) dir = muzzle.Forward;
        if (Spread > 0f)
        {
            var aim = MathUtil.LookRotation(dir, muzzle.Up) * MathUtil.Euler(Random.Range(-Spread, Spread), Random.Range(-Spread, Spread), 0f);
            dir = Vector3.Transform(MathUtil.Forward, aim);
        }

        var copy = Instantiate(template, origin, MathUtil.LookRotation(dir, muzzle.Up));
        var owner = ResolvedOwner;
        copy.GetComponentsInChildren(_launched, includeInactive: true);
        foreach (var part in _launched) part.OnLaunched(this, owner, target);
        _launched.Clear();
        if (ProjectileSpeed > 0f && copy.GetComponent<MissileMover>() is null && copy.GetComponent<Rigidbody>() is { } body)
            body.Velocity = dir * ProjectileSpeed;

        if (KitSettings.SoundOn(Game))
        {
            if (FireSound is not null) Audio.PlayClipAtPoint(FireSound, origin, SoundVolume);
            else if (GetComponent<AudioSource>() is { Clip: not null } source) source.Play();
        }
    }

    private void StartReload()
    {
        if (MagazineSize <= 0 || _reloading || SpareMagazines == 0) return;
        _reloading = true;
        _reloadEnd = Time.Time + MathF.Max(0f, ReloadTime);
    }

    private void CompleteReload()
    {
        if (!_reloading || Time.Time < _reloadEnd) return;
        _reloading = false;
        _ammo = MagazineSize;
        if (SpareMagazines > 0) SpareMagazines--;
    }

    private void UpdateLock()
    {
        _lockFrame = Time.FrameCount;
        _locked = null;
        if (!LockTargets || string.IsNullOrEmpty(TargetTag)) return;
        Transform muzzle = MuzzleTransform;
        Vector3 origin = muzzle.Position, forward = muzzle.Forward;
        float minCos = MathF.Cos(Math.Clamp(LockAngle, 0f, 180f) * MathUtil.Deg2Rad);
        var owner = ResolvedOwner;
        float best = LockRange;
        var candidates = TagSnapshot.Of(Game).Find(TargetTag);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!c.IsAlive() || DamageRouting.BelongsTo(c, owner)) continue;
            Vector3 d = c.Transform.Position - origin;
            float dist = d.Length();
            if (dist > best || dist < 1e-4f) continue;
            if (Vector3.Dot(d / dist, forward) < minCos) continue;
            best = dist;
            _locked = c;
        }
    }

    protected override void Update()
    {
        CompleteReload();
        if (!InfiniteAmmo && _ammo <= 0) StartReload();
        if (LockTargets) UpdateLock();
        else _locked = null;
    }

    protected override void OnGui()
    {
        // A stopped clock (a briefing, an overlay's pause screen) hides the marker as a pause does.
        if (!ShowLockMarker || KitSettings.IsPaused(Game) || Time.TimeScale == 0f) return;
        var target = LockedTarget;
        if (target is null) return;
        var cam = KitCameras.Active(Game);
        if (cam is null) return;
        Vector3 s = cam.WorldToScreenPoint(target.Transform.Position);
        if (s.Z <= cam.NearClip) return;
        float size = MarkerSize;
        Gui.DrawTexture(new Rect(s.X - size / 2f, Screen.Height - s.Y - size / 2f, size, size),
            LockMarker ?? KitTextures.Of(Game).LockMarker);
    }
}
