// Smooth motion between physics steps. Frames and steps rarely line up (60 frames a second over
// 50 steps a second leaves one frame in six without a step), so a body that asks for it shows a
// pose blended to the frame's time on its transform, while the solver keeps the exact pose of the
// last step. The exact pose is put back before the next step, so FixedUpdate and the solver never
// see the blend.
using System.Numerics;

namespace Rotorstrike.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Before the first step of a frame: bodies that show a blend get their exact pose back.</summary>
    internal void RestoreStepPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.ShowsSmoothedPose) continue;
            rb.ShowsSmoothedPose = false;
            // A transform written since the blend is a teleport: the written pose wins.
            if (!rb.Transform.MovedSinceSync) rb.Transform.SetWorldPoseFromPhysics(rb.StepPosition, rb.StepRotation);
        }
    }

    /// <summary>After a dynamic body's step: the pose it reached becomes the latest, the one before the previous.</summary>
    private static void RecordStepPose(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        if (rb.HasStepPose)
        {
            rb.PreviousStepPosition = rb.StepPosition;
            rb.PreviousStepRotation = rb.StepRotation;
        }
        else
        {
            rb.PreviousStepPosition = position;
            rb.PreviousStepRotation = rotation;
            rb.HasStepPose = true;
        }
        rb.StepPosition = position;
        rb.StepRotation = rotation;
    }

    /// <summary>A pose written by game code starts the history again (no blend across a teleport).</summary>
    private static void ResetStepPose(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        rb.PreviousStepPosition = rb.StepPosition = position;
        rb.PreviousStepRotation = rb.StepRotation = rotation;
        rb.HasStepPose = true;
    }

    /// <summary>
    /// After the frame's steps: writes the blended pose to the transform of every body that
    /// interpolates (between its last two steps, one step behind) or extrapolates (ahead from the
    /// last step along its velocities). <paramref name="sinceStep"/> is the game time since the last step.
    /// </summary>
    internal void ShowSmoothedPoses(double sinceStep, float step)
    {
        if (!(step > 0f)) return;
        float since = (float)Math.Clamp(sinceStep, 0.0, step);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Interpolation == RigidbodyInterpolation.None || rb.IsKinematic || !rb.HasStepPose) continue;
            var t = rb.Transform;
            if (t.MovedSinceSync) continue; // written by game code since the step: leave it there
            Vector3 p;
            Quaternion q;
            if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
            {
                float a = since / step;
                p = Vector3.Lerp(rb.PreviousStepPosition, rb.StepPosition, a);
                q = Quaternion.Slerp(rb.PreviousStepRotation, rb.StepRotation, a);
            }
            else
            {
                var jb = rb.Body!;
                if (!jb.IsActive) continue;
                Vector3 w = jb.AngularVelocity.ToNumerics();
                float angle = w.Length() * since;
                q = rb.StepRotation;
                if (angle > 1e-9f) q = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * q);
                // The body turns about its centre of mass, which moves on with the linear velocity.
                Vector3 com = jb.Position.ToNumerics() + jb.Velocity.ToNumerics() * since;
                p = com - Vector3.Transform(rb.ComFrame, q);
            }
            t.SetWorldPoseFromPhysics(p, q);
            rb.ShowsSmoothedPose = true;
        }
    }
}
