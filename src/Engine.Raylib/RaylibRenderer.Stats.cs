using System.Numerics;
using Rl = Raylib_cs;

namespace Rotorstrike.Engine.Raylib;

/// <summary>Receives the mesh draws of the world passes and the 2D quads as they are made (benchmarks replay them).</summary>
public interface IDrawRecorder
{
    /// <summary>A camera pass starts: its viewport and the GL matrices (column-vector convention) it draws with.</summary>
    void BeginPass(int x, int y, int width, int height, in Matrix4x4 projection, in Matrix4x4 modelView);
    /// <summary>
    /// One mesh draw; <paramref name="transform"/> as raylib takes it. The pass culls GL's front
    /// faces (see the world pass); a <paramref name="twoSided"/> draw culls none.
    /// </summary>
    void Draw(in Rl.Mesh mesh, in Matrix4x4 transform, bool twoSided);
    /// <summary>
    /// One instanced draw of <paramref name="transforms"/>.Length copies of a mesh, culled as
    /// <see cref="Draw"/> culls. Unless a recorder takes batches as such, each copy is reported as a draw of its own.
    /// </summary>
    void DrawInstanced(in Rl.Mesh mesh, ReadOnlySpan<Matrix4x4> transforms)
    {
        foreach (ref readonly var t in transforms) Draw(mesh, t, twoSided: false);
    }
    /// <summary>One 2D quad through raylib's batch, its corners in drawing order (<see cref="Quads.Corners"/>).</summary>
    void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvTopLeft, Vector2 uvBottomRight, bool flip, Rl.Color color);
}

public sealed partial class RaylibRenderer
{
    /// <summary>Set to see every mesh draw and 2D quad, text glyphs included (null: none is reported).</summary>
    public IDrawRecorder? Recorder
    {
        get => _recorder;
        set { _recorder = value; _text.Recorder = value; }
    }
    private IDrawRecorder? _recorder;

    /// <summary>Mesh draw calls and their triangles in the frame drawn last.</summary>
    public int FrameDrawCalls { get; private set; }
    public long FrameTriangles { get; private set; }

    private int _drawCalls;
    private long _triangles;

    private void StartFrameStats()
    {
        FrameDrawCalls = _drawCalls;
        FrameTriangles = _triangles;
        _drawCalls = 0;
        _triangles = 0;
        StartFrameBatches();
    }

    private void CountDraw(in Rl.Mesh mesh, in Matrix4x4 transform, bool twoSided = false)
    {
        _drawCalls++;
        _triangles += mesh.TriangleCount;
        Recorder?.Draw(mesh, transform, twoSided);
    }

    /// <summary>One instanced draw; <paramref name="transforms"/> is empty unless a recorder listens.</summary>
    private void CountBatch(in Rl.Mesh mesh, int instances, ReadOnlySpan<Matrix4x4> transforms)
    {
        _drawCalls++;
        _triangles += (long)mesh.TriangleCount * instances;
        Recorder?.DrawInstanced(mesh, transforms);
    }
}

/// <summary>Bytes the GPU side holds, by kind (on the software rasteriser all of it is process memory).</summary>
public readonly record struct GpuMemory(long Textures, long RenderTargets, long Meshes, long UiAtlas)
{
    public long Total => Textures + RenderTargets + Meshes + UiAtlas;
}

public sealed partial class RaylibRenderer
{
    /// <summary>What the copies kept now take: pictures, render targets (inset pictures among them), meshes, UI atlas pages.</summary>
    public GpuMemory GpuBytes()
    {
        var (textures, targets, meshes) = _gpu.Bytes();
        long atlas = (long)_text.Batch.Atlas.PageCount * UiAtlas.PageSize * UiAtlas.PageSize * 4;
        return new GpuMemory(textures, targets, meshes, atlas);
    }
}
