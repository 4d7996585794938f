using System.Reflection;
using System.Text;
using Rotorstrike.Engine;

namespace PhysicsBench;

/// <summary>
/// Sums Jitter2's own per-stage timings over a phase (--stages), to show where a step goes; the rest
/// of a frame is the engine's layer (pre-step, contact bookkeeping, calls) and the behaviours.
/// </summary>
internal sealed class StageTimes(PhysicsWorld physics)
{
    private readonly Jitter2.World _world = (Jitter2.World)typeof(PhysicsWorld)
        .GetProperty("Jitter", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(physics)!;
    private readonly double[] _sums = new double[(int)Jitter2.World.Timings.Last];
    private long _contacts;

    public void Add()
    {
        var t = _world.DebugTimings;
        for (int i = 0; i < _sums.Length; i++) _sums[i] += t[i];
        _contacts += _world.RawData.ActiveContacts.Length;
    }

    public string Report(int steps, double totalMs)
    {
        var sb = new StringBuilder();
        double jitter = 0;
        for (int i = 0; i < _sums.Length; i++)
        {
            jitter += _sums[i];
            if (_sums[i] / steps >= 0.01) sb.Append($"{(Jitter2.World.Timings)i} {_sums[i] / steps:F2}, ");
        }
        sb.Append($"outside Jitter {(totalMs - jitter) / steps:F2} ms/step; active contacts {_contacts / (double)steps:F0}");
        Array.Clear(_sums);
        _contacts = 0;
        return sb.ToString();
    }
}
