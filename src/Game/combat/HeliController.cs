using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// Flies the player's helicopter by writing its attitude from the tilt (or the keyboard axes)
/// and moving it along its own axes while a finger rests on the forward or back area, which it
/// draws itself. Keeps it inside an altitude band and shows a blockage picture at barriers.
/// </summary>
public sealed class HeliController : Behaviour
{
    /// <summary>Local Euler angles written every frame: x pitch, y yaw, z roll (degrees).</summary>
    public Vector3 rot;
    /// <summary>Steering input of the last frame.</summary>
    public Vector3 input;

    public Rect RectForward, RectForwardN, RectForwardP;
    public Rect RectBack, RectBackN, RectBackP;

    public Texture? Forward;
    public Texture? Back;
    public Texture? Blockage;

    public float UpperY = 150f;
    public float LowerY = 5f;
    public float speedmin = 20f;
    public float speedmax = 60f;

    /// <summary>True while touching a "Barrier" object.</summary>
    public bool bound;

    [NonSerialized] private TouchDispatcher? _dispatcher;
    [NonSerialized] private int _areasWidth, _areasHeight;
    // The touch handlers as delegates made with the helicopter: leaving the dispatcher at its
    // death then makes none (a method group is a new delegate at each use).
    [NonSerialized, KeptOnReuse] private readonly TouchCallback _began, _moved, _stationary, _ended, _cancelled;

    public HeliController() => (_began, _moved, _stationary, _ended, _cancelled) = (Begin2, Moved2, Stationary2, Ended2, Cancelled2);

    protected override void Start()
    {
        rot = Transform.LocalEulerAngles;
        SteeringInput.Prepare(Game);
        TouchDispatcher.SimulateTouchesWithMouse = true;
        _dispatcher = TouchDispatcher.Get(Game);
        LayOutAreas();
        RectForward = RectForwardN;
        RectBack = RectBackN;

        _dispatcher.TouchBegan += _began;
        _dispatcher.TouchMoved += _moved;
        _dispatcher.TouchStationary += _stationary;
        _dispatcher.TouchEnded += _ended;
        _dispatcher.TouchCancelled += _cancelled;
    }

    protected override void OnDestroy()
    {
        // The dispatcher outlives the helicopter; it must never call into a removed one.
        if (_dispatcher is null) return;
        _dispatcher.TouchBegan -= _began;
        _dispatcher.TouchMoved -= _moved;
        _dispatcher.TouchStationary -= _stationary;
        _dispatcher.TouchEnded -= _ended;
        _dispatcher.TouchCancelled -= _cancelled;
        _dispatcher = null;
    }

    /// <summary>
    /// The touch areas for the screen's size now. A resized window gets them again (each area keeps
    /// its look), and keys holding a finger on an area follow it.
    /// </summary>
    private void LayOutAreas()
    {
        if (_areasWidth == Screen.Width && _areasHeight == Screen.Height) return;
        var (oldForward, oldBack) = (RectForwardN, RectBackN);
        bool forwardPressed = RectForward == RectForwardP && RectForward != RectForwardN;
        bool backPressed = RectBack == RectBackP && RectBack != RectBackN;
        _areasWidth = Screen.Width;
        _areasHeight = Screen.Height;
        float w = _areasWidth, h = _areasHeight;
        RectForwardN = new Rect(0.025f * w, 0.73f * h, 0.225f * h, 0.225f * h);
        RectForwardP = new Rect(0.013f * w, 0.718f * h, 0.25f * h, 0.25f * h);
        RectBackN = new Rect(0.19f * w, 0.75f * h, 0.2f * h, 0.2f * h);
        RectBackP = new Rect(0.178f * w, 0.738f * h, 0.225f * h, 0.225f * h);
        RectForward = forwardPressed ? RectForwardP : RectForwardN;
        RectBack = backPressed ? RectBackP : RectBackN;
        _dispatcher?.MoveKeyFingers(oldForward.Center, RectForwardN.Center);
        _dispatcher?.MoveKeyFingers(oldBack.Center, RectBackN.Center);
    }

    /// <summary>The blockage picture: a square of 0.3 of the screen width in the middle.</summary>
    public Rect BlockageRect
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            return new Rect(0.35f * w, 0.375f * h, 0.3f * w, 0.3f * w);
        }
    }

    protected override void Update()
    {
        LayOutAreas();
        float dt = Time.DeltaTime;
        // Moved only through its pose: collisions must leave no drift.
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;

        Vector3 p = Transform.Position;
        if (p.Y <= LowerY) Transform.Position = new Vector3(p.X, LowerY + 0.1f, p.Z);
        else if (p.Y >= UpperY) Transform.Position = new Vector3(p.X, UpperY - 0.1f, p.Z);

        input = SteeringInput.Read(Input);
        rot.X = MathUtil.LerpAngle(rot.X, input.Y * 30f, dt);
        rot.Z = MathUtil.LerpAngle(rot.Z, input.X * -35f, 2f * dt);
        // The sideways input is a turn rate, not a target heading.
        if (input.X != 0f) rot.Y = MathUtil.LerpAngle(rot.Y, rot.Y + input.X * 40f, 2f * dt);
        Transform.LocalEulerAngles = rot;
    }

    public void Begin2(int fingerId, Vector2 position) => Log.Write("M2 A");

    public void Ended2(int fingerId, Vector2 position)
    {
        Log.Write("M2 B");
        RectForward = RectForwardN;
        RectBack = RectBackN;
    }

    public void Cancelled2(int fingerId, Vector2 position)
    {
        Log.Write("M2 C");
        RectForward = RectForwardN;
        RectBack = RectBackN;
    }

    public void Moved2(int fingerId, Vector2 position)
    {
        Log.Write("M2 D");
        Log.Write(Hold(position) switch { Area.Forward => "M2 E", Area.Back => "M2 F", _ => "M2 G" });
    }

    public void Stationary2(int fingerId, Vector2 position) =>
        Log.Write(Hold(position) switch { Area.Forward => "M2 H", Area.Back => "M2 I", _ => "M2 J" });

    private enum Area { None, Forward, Back }

    /// <summary>A finger resting or moving at <paramref name="position"/>: press the area under it and move.</summary>
    private Area Hold(Vector2 position)
    {
        LayOutAreas();
        float dt = Time.DeltaTime;
        if (RectForward.Contains(position) && !Pause.p)
        {
            RectForward = RectForwardP;
            RectBack = RectBackN;
            rot.X = MathUtil.LerpAngle(rot.X, rot.X + 1f, 2f * dt);
            float s = MathUtil.Lerp(speedmin, speedmax, 3f * dt);
            Transform.Translate(MathUtil.Forward * (dt * s), Space.Self);
            return Area.Forward;
        }
        if (RectBack.Contains(position) && !Pause.p)
        {
            RectBack = RectBackP;
            RectForward = RectForwardN;
            rot.X = MathUtil.LerpAngle(rot.X, rot.X - 1f, 2f * dt);
            float s = MathUtil.Lerp(15f, 30f, 1.5f * dt);
            Transform.Translate(MathUtil.Back * (dt * s), Space.Self);
            return Area.Back;
        }
        RectForward = RectForwardN;
        RectBack = RectBackN;
        return Area.None;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Barrier")) bound = true;
    }

    // Only the barrier's own contact ending clears the sign: ground, wrecks or shots parting from
    // the helicopter say nothing about whether it still presses against the edge of the map.
    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag("Barrier")) bound = false;
    }

    protected override void OnGui()
    {
        LayOutAreas();
        if (Pause.p) return;
        if (LoadingOverlay.IsShowing(Game))
        {
            var radar = FindWithTag("Player")?.GetComponent<RadarOverlay>();
            if (radar is not null) radar.Enabled = false;
            return;
        }
        if (Forward is not null) Gui.DrawTexture(RectForward, Forward);
        if (Back is not null) Gui.DrawTexture(RectBack, Back);
        if (bound && Blockage is not null) Gui.DrawTexture(BlockageRect, Blockage);
    }
}
