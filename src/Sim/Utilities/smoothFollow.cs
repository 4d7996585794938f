using System.Numerics;
using Rotorstrike.Engine;

namespace Kestrova.Utilities;

/// <summary>
/// Chase camera: sits <see cref="distance"/> behind the target, turning with it at once, at an
/// eased height offset, and is pulled in to whatever blocks the view.
/// </summary>
public class smoothFollow : Behaviour
{
    public Transform? target;
    public Rigidbody? rb;
    public float distance = 10f;
    public float height = 5f;
    /// <summary>Rate, per second, at which the height offset follows <see cref="height"/>.</summary>
    public float correctedHeightDamping;
    /// <summary>Rate, per second, at which the field of view returns to its default.</summary>
    public float rotationDamping = 3f;
    public int collisionLayers = Layers.AllLayers;
    public Camera? cam;
    public float defaultFieldOfView;
    public float correctedHeight;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (cam is not null) defaultFieldOfView = cam.FieldOfView;
        rb = target?.GetComponent<Rigidbody>();
        correctedHeight = height;
    }

    protected override void Update()
    {
        if (rb is null && target is not null) rb = target.GetComponent<Rigidbody>();
        if (target is null || !target.IsAlive() || cam is null || !cam.Enabled || rb is null) return;
        float dt = Time.DeltaTime;

        correctedHeight = MathUtil.Lerp(correctedHeight, height, correctedHeightDamping * dt);
        float yaw = target.EulerAngles.Y;
        Vector3 targetPosition = target.Position;
        float wantedHeight = targetPosition.Y + correctedHeight;
        float fieldOfView = MathUtil.LerpAngle(cam.FieldOfView, defaultFieldOfView, rotationDamping * dt);

        Vector3 position = targetPosition - Vector3.Transform(MathUtil.Forward, MathUtil.Euler(0f, yaw, 0f)) * distance;
        position.Y = wantedHeight;
        if (Physics.Linecast(targetPosition, position, out var hit, collisionLayers)) position = hit.Point;

        Transform.Position = position;
        Transform.LookAt(targetPosition);
        cam.FieldOfView = fieldOfView;
    }
}
