using System.Numerics;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// 2D quads through raylib's batch, placed by an affine frame (so rotated and scaled UI needs no matrix
/// stack). The renderer's own UI goes through <see cref="UiBatch"/>, which places quads the same way.
/// </summary>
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
        Place(frame, pos, size, out var a, out var b, out var c, out var d, out bool flip);
        recorder?.Quad(texture, a, b, c, d, uvTopLeft, uvBottomRight, flip, color);
        Immediate(texture, a, b, c, d, uvTopLeft, uvBottomRight, flip, color);
    }

    /// <summary>
    /// The corners of a quad placed by a frame, in drawing order (top-left, bottom-left,
    /// bottom-right, top-right); a mirroring frame would turn the quad over, so it is flipped to keep facing the viewer.
    /// </summary>
    internal static void Place(in Matrix3x2 frame, Vector2 pos, Vector2 size, out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d, out bool flip)
    {
        a = Vector2.Transform(pos, frame);
        b = Vector2.Transform(pos + new Vector2(0, size.Y), frame);
        c = Vector2.Transform(pos + size, frame);
        d = Vector2.Transform(pos + new Vector2(size.X, 0), frame);
        flip = frame.GetDeterminant() * size.X * size.Y < 0;
        if (flip) (b, d) = (d, b);
    }

    /// <summary>One placed quad through raylib's batch.</summary>
    internal static void Immediate(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvTopLeft, Vector2 uvBottomRight, bool flip, Rl.Color color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corners(a, b, c, d, uvTopLeft, uvBottomRight, flip);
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
