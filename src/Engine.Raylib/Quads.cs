using System.Numerics;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

/// <summary>2D quads through raylib's batch, placed by an affine frame (so rotated and scaled UI needs no matrix stack).</summary>
public static class Quads
{
    /// <summary>
    /// A textured quad at <paramref name="pos"/> with <paramref name="size"/> in the frame's pixels;
    /// <paramref name="uvTopLeft"/> and <paramref name="uvBottomRight"/> are texture coordinates of its corners.
    /// </summary>
    public static void Textured(uint texture, in Matrix3x2 frame, Vector2 pos, Vector2 size, Vector2 uvTopLeft, Vector2 uvBottomRight, Rl.Color color,
        IDrawRecorder? recorder = null)
    {
        if (size.X == 0 || size.Y == 0 || color.A == 0) return;
        Vector2 tl = Vector2.Transform(pos, frame);
        Vector2 tr = Vector2.Transform(pos + new Vector2(size.X, 0), frame);
        Vector2 bl = Vector2.Transform(pos + new Vector2(0, size.Y), frame);
        Vector2 br = Vector2.Transform(pos + size, frame);
        // A mirroring frame turns the quad over; keep it facing the viewer.
        bool flip = frame.GetDeterminant() * size.X * size.Y < 0;
        if (flip) (tr, bl) = (bl, tr);
        recorder?.Quad(texture, tl, bl, br, tr, uvTopLeft, uvBottomRight, flip, color);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corners(tl, bl, br, tr, uvTopLeft, uvBottomRight, flip);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The four corners in drawing order; a flipped quad has its second and fourth corners swapped.</summary>
    public static void Corners(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvTopLeft, Vector2 uvBottomRight, bool flip)
    {
        V(a, uvTopLeft.X, uvTopLeft.Y);
        if (!flip) V(b, uvTopLeft.X, uvBottomRight.Y); else V(b, uvBottomRight.X, uvTopLeft.Y);
        V(c, uvBottomRight.X, uvBottomRight.Y);
        if (!flip) V(d, uvBottomRight.X, uvTopLeft.Y); else V(d, uvTopLeft.X, uvBottomRight.Y);
    }

    private static void V(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A plain coloured quad.</summary>
    public static void Solid(in Matrix3x2 frame, Vector2 pos, Vector2 size, Rl.Color color, IDrawRecorder? recorder = null) =>
        Textured(Rlgl.GetTextureIdDefault(), frame, pos, size, Vector2.Zero, Vector2.One, color, recorder);

    public static Rl.Color ToNative(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }
}
