using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// A small round radar on screen, drawn while the component is enabled: the carrier at the
/// centre, nose up, and every object tagged <see cref="TargetTag"/> as a dot (objects beyond
/// <see cref="Range"/> sit on the rim in their direction).
/// </summary>
public sealed class RadarOverlay : Behaviour
{
    public string TargetTag = "cub";
    /// <summary>World distance shown from the centre to the rim.</summary>
    public float Range = 1500f;
    /// <summary>Diameter in pixels.</summary>
    public float Size = 160f;
    /// <summary>Where on screen (pixels, top-left origin); the top-right corner when unset.</summary>
    public Rect? Area;
    public float DotSize = 6f;
    /// <summary>Turn the picture so that the carrier's heading points up.</summary>
    public bool RotateWithCarrier = true;
    public Texture? Background;
    public Texture? CarrierDot;
    public Texture? TargetDot;

    /// <summary>The rectangle the radar occupies on the current screen.</summary>
    public Rect ScreenArea => Area ?? new Rect(Screen.Width - Size - 20f, 60f, Size, Size);

    /// <summary>Where a world position shows on the radar (pixels, top-left origin).</summary>
    public Vector2 RadarPoint(Vector3 world) => Frame().Place(world);

    // The carrier's picture of the ground for this pass: worked out once, then one dot after another.
    private readonly struct View(Vector3 origin, Vector2 centre, float radius, float scale, Vector2 fwd, bool rotate)
    {
        public Vector2 Place(Vector3 world)
        {
            Vector3 rel = world - origin;
            // Right of a heading in the ground plane of a left-handed, Y-up world: (fz, −fx).
            Vector2 right = new(fwd.Y, -fwd.X);
            Vector2 p = rotate ? new Vector2(rel.X * right.X + rel.Z * right.Y, rel.X * fwd.X + rel.Z * fwd.Y) : new Vector2(rel.X, rel.Z);
            p *= scale;
            if (p.LengthSquared() > radius * radius) p = Vector2.Normalize(p) * radius;
            return new Vector2(centre.X + p.X, centre.Y - p.Y);
        }
    }

    private View Frame()
    {
        var area = ScreenArea;
        float radius = MathF.Min(area.Width, area.Height) / 2f - DotSize / 2f;
        Vector2 fwd = Vector2.UnitY;
        if (RotateWithCarrier)
        {
            Vector3 f = Transform.Forward;
            fwd = new Vector2(f.X, f.Z);
            if (fwd.LengthSquared() < 1e-8f) { Vector3 u = Transform.Up; fwd = new Vector2(u.X, u.Z); }
            fwd = fwd.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(fwd);
        }
        return new View(Transform.Position, area.Center, radius, radius / MathF.Max(Range, 1e-3f), fwd, RotateWithCarrier);
    }

    protected override void OnGui()
    {
        var tex = KitTextures.Of(Game);
        var area = ScreenArea;
        Gui.DrawTexture(area, Background ?? tex.RadarBackground);
        float s = DotSize;
        Vector2 c = area.Center;
        Gui.DrawTexture(new Rect(c.X - s * 0.75f, c.Y - s * 0.75f, s * 1.5f, s * 1.5f), CarrierDot ?? tex.RadarPlayer);
        var found = TagSnapshot.Of(Game).Find(TargetTag);
        var dot = TargetDot ?? tex.RadarTarget;
        var view = Frame();
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i];
            if (!o.IsAlive() || DamageRouting.BelongsTo(o, GameObject)) continue;
            Vector2 p = view.Place(o.Transform.Position);
            Gui.DrawTexture(new Rect(p.X - s / 2f, p.Y - s / 2f, s, s), dot);
        }
    }
}
