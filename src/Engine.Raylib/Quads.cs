using System.Numerics;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

/// <summary>2D quads through raylib's batch, placed by an affine frame (so rotated and scaled UI needs no matrix stack).</summary>
internal static class Quads
{
    /// <summary>
    /// A textured quad at <paramref name="pos"/> with <paramref name="size"/> in the frame's pixels;
    /// <paramref name="uvTopLeft"/> and <paramref name="uvBottomRight"/> are texture coordinates of its corners.
    /// </summary>
    public static void Textured(uint texture, in Matrix3x2 frame, Vector2 pos, Vector2 size, Vector2 uvTopLeft, Vector2 uvBottomRight, Rl.Color color)
    {
        if (size.X == 0 || size.Y == 0 || color.A == 0) return;
        Vector2 tl = Vector2.Transform(pos, frame);
        Vector2 tr = Vector2.Transform(pos + new Vector2(size.X, 0), frame);
        Vector2 bl = Vector2.Transform(pos + new Vector2(0, size.Y), frame);
        Vector2 br = Vector2.Transform(pos + size, frame);
        // A mirroring frame turns the quad over; keep it facing the viewer.
        bool flip = frame.GetDeterminant() * size.X * size.Y < 0;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (!flip)
        {
            V(tl, uvTopLeft.X, uvTopLeft.Y); V(bl, uvTopLeft.X, uvBottomRight.Y);
            V(br, uvBottomRight.X, uvBottomRight.Y); V(tr, uvBottomRight.X, uvTopLeft.Y);
        }
        else
        {
            V(tl, uvTopLeft.X, uvTopLeft.Y); V(tr, uvBottomRight.X, uvTopLeft.Y);
            V(br, uvBottomRight.X, uvBottomRight.Y); V(bl, uvTopLeft.X, uvBottomRight.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A plain coloured quad.</summary>
    public static void Solid(in Matrix3x2 frame, Vector2 pos, Vector2 size, Rl.Color color) =>
        Textured(Rlgl.GetTextureIdDefault(), frame, pos, size, Vector2.Zero, Vector2.One, color);

    public static Rl.Color ToNative(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }
}
