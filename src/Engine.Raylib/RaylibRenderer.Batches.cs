using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// Copies of one mesh drawn alike (rounds, fighters, flashes) go to the GPU as one instanced
/// draw: on the software rasteriser every draw call costs setup on the CPU and in its threads,
/// whatever its size. Each copy keeps its own matrices and colour.
/// </summary>
public sealed partial class RaylibRenderer
{
    /// <summary>Meshes whose copies can share a draw: same GPU mesh, untextured, same light and vertex-colour switches.</summary>
    private readonly record struct BatchKey(GpuResources.GpuMesh Mesh, bool Lit, bool VertexColors);

    /// <summary>A visible opaque renderer; <see cref="Next"/> chains the members of its batch in drawing order.</summary>
    private struct Visible
    {
        public MeshRenderer Renderer;
        public GpuResources.GpuMesh Gpu;
        public Matrix4x4 World;
        public int Batch;
        public int Next;
    }

    private struct BatchChain
    {
        public int First, Last, Count;
    }

    private SurfaceProgram _instancedSurface = null!;
    private InstanceBuffer _instances = null!;
    private Visible[] _opaque = new Visible[256];
    private int _opaqueCount;
    private BatchChain[] _chains = new BatchChain[64];
    private int _chainCount;
    private readonly Dictionary<BatchKey, int> _chainOf = new();
    private Matrix4x4[] _recordedTransforms = new Matrix4x4[64];
    private int _recordedCount;

    /// <summary>Instanced draws in the frame drawn last, and the copies they drew (tests and benchmarks).</summary>
    public int FrameBatches { get; private set; }
    public int FrameBatchedInstances { get; private set; }
    private int _batches, _batchedInstances;

    /// <summary>
    /// Draws copies of a mesh together (the default). Off, every renderer is a draw of its own:
    /// benchmarks weigh batching with it, and the picture must not change.
    /// </summary>
    public bool Batching { get; set; } = true;

    /// <summary>GPU buffers made for instance data so far: a steady frame makes none.</summary>
    public int InstanceBufferAllocations => _instances.Allocations;

    private void InitBatches()
    {
        _instancedSurface = new SurfaceProgram(Shaders.InstancedSurfaceVertex, Shaders.SurfaceFragment);
        _instances = new InstanceBuffer();
    }

    private void DisposeBatches()
    {
        _instances.Dispose();
        _instancedSurface.Dispose();
    }

    private void StartFrameBatches()
    {
        FrameBatches = _batches;
        FrameBatchedInstances = _batchedInstances;
        _batches = _batchedInstances = 0;
    }

    private bool Batchable(Material m) => Batching && !PlainMaterial && m.Texture is null;

    private void BeginOpaque()
    {
        _opaqueCount = 0;
        _chainCount = 0;
        _chainOf.Clear();
    }

    /// <summary>Takes a visible opaque renderer; drawn by <see cref="DrawOpaque"/>.</summary>
    private void AddOpaque(MeshRenderer r, GpuResources.GpuMesh g, in Matrix4x4 world)
    {
        if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
        int index = _opaqueCount++;
        ref var v = ref _opaque[index];
        (v.Renderer, v.Gpu, v.World, v.Batch, v.Next) = (r, g, world, -1, -1);
        // Blended opaque surfaces (vertex alpha) keep their place: what lies below them shows through.
        if (!Batchable(r.Material) || g.Translucent) return;
        var key = new BatchKey(g, r.Material.Lit, r.Material.UseVertexColors);
        if (_chainOf.TryGetValue(key, out int c))
        {
            ref var chain = ref _chains[c];
            _opaque[chain.Last].Next = index;
            chain.Last = index;
            chain.Count++;
        }
        else
        {
            if (_chainCount == _chains.Length) Array.Resize(ref _chains, _chains.Length * 2);
            c = _chainCount++;
            _chains[c] = new BatchChain { First = index, Last = index, Count = 1 };
            _chainOf.Add(key, c);
        }
        v.Batch = c;
    }

    /// <summary>
    /// The opaque renderers in the order they came, each batch drawn where its first member
    /// came: depth testing makes the order of opaque draws matter only for exact ties.
    /// </summary>
    private void DrawOpaque()
    {
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var v = ref _opaque[i];
            if (v.Batch < 0 || _chains[v.Batch].Count == 1)
            {
                DrawSurface(v.Renderer.Material, v.Gpu, v.World, opaque: true);
                continue;
            }
            ref var chain = ref _chains[v.Batch];
            if (chain.First != i) continue;
            BeginBatch();
            for (int m = i; m >= 0; m = _opaque[m].Next) AddInstance(_opaque[m].Renderer.Material, _opaque[m].World, opaque: true);
            DrawBatch(v.Gpu, v.Renderer.Material, opaque: true);
        }
        for (int i = 0; i < _opaqueCount; i++) _opaque[i].Renderer = null!; // hold no object past the pass
    }

    /// <summary>
    /// The transparent renderers far to near; neighbours in that order that share a mesh and
    /// switches go in one draw, which blends its copies in the order given, as single draws would.
    /// </summary>
    private void DrawTransparent()
    {
        var list = _transparent;
        for (int i = 0; i < list.Count;)
        {
            var (_, r, world) = list[i];
            var g = _gpu.Mesh(r.Mesh!);
            int end = i + 1;
            if (Batchable(r.Material))
                while (end < list.Count && SameBatch(r, list[end].Renderer)) end++;
            if (end - i == 1) DrawSurface(r.Material, g, world, opaque: false);
            else
            {
                BeginBatch();
                for (int m = i; m < end; m++) AddInstance(list[m].Renderer.Material, list[m].World, opaque: false);
                DrawBatch(g, r.Material, opaque: false);
            }
            i = end;
        }
    }

    private bool SameBatch(MeshRenderer first, MeshRenderer other)
    {
        Material a = first.Material, b = other.Material;
        return ReferenceEquals(first.Mesh, other.Mesh) && Batchable(b) && a.Lit == b.Lit && a.UseVertexColors == b.UseVertexColors;
    }

    private void BeginBatch()
    {
        _instances.Begin(FrameCount);
        _recordedCount = 0;
    }

    /// <summary>One copy: the same matrices and colour a single draw of it would set as uniforms.</summary>
    private void AddInstance(Material material, in Matrix4x4 world, bool opaque)
    {
        var color = material.Color;
        if (opaque) color = color with { A = 1f };
        var transform = Matrix4x4.Transpose(world);
        ref var d = ref _instances.Add();
        d.Mvp = Matrix4x4.Transpose(_viewProjection * transform);
        d.Model = world;
        if (material.Lit && Matrix4x4.Invert(world, out var n))
            (d.Normal0, d.Normal1, d.Normal2) = (new Vector3(n.M11, n.M21, n.M31), new Vector3(n.M12, n.M22, n.M32), new Vector3(n.M13, n.M23, n.M33));
        else
            (d.Normal0, d.Normal1, d.Normal2) = (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        d.Color = Diffuse(color);
        if (Recorder is null) return;
        if (_recordedCount == _recordedTransforms.Length) Array.Resize(ref _recordedTransforms, _recordedTransforms.Length * 2);
        _recordedTransforms[_recordedCount++] = transform;
    }

    private void DrawBatch(GpuResources.GpuMesh g, Material material, bool opaque)
    {
        int count = _instances.Count;
        Use(_instancedSurface, 0);
        SetBlend(!opaque);
        Rlgl.EnableVertexArray(g.Mesh.VaoId);
        _instances.Bind();
        _instancedSurface.DrawInstances(g.Mesh, count, material.Lit, material.UseVertexColors);
        InstanceBuffer.Unbind();
        _batches++;
        _batchedInstances += count;
        CountBatch(g.Mesh, count, _recordedTransforms.AsSpan(0, Recorder is null ? 0 : count));
    }
}
