using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

/// <summary>What one copy of a mesh brings to an instanced draw, laid out as the instanced surface shader reads it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>Model-view-projection, its GL columns one after the other.</summary>
    public Matrix4x4 Mvp;
    /// <summary>Model matrix, its GL columns one after the other.</summary>
    public Matrix4x4 Model;
    /// <summary>The normal matrix's three GL columns.</summary>
    public Vector3 Normal0, Normal1, Normal2;
    public Vector4 Color;
}

/// <summary>
/// One GPU vertex buffer holding the per-copy data of a frame's instanced draws. Each batch writes
/// behind the previous one, so no draw made earlier in the frame has its data overwritten; the
/// space is reused from the next frame on and grows only when a frame needs more than ever before.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int FloatType = 0x1406; // GL_FLOAT
    private static readonly int Stride = sizeof(InstanceData);

    private uint _vbo;
    private int _capacity; // copies
    private int _used;
    private int _frame = -1;
    private InstanceData* _staging;
    private int _stagingCapacity;
    private int _count;

    public InstanceBuffer(int capacity = 1024)
    {
        _capacity = capacity;
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
        Reserve(capacity);
    }

    /// <summary>GPU buffers made so far (the first one included): a steady frame makes none.</summary>
    public int Allocations { get; private set; } = 1;

    /// <summary>Starts a batch: copies are added with <see cref="Add"/>, then <see cref="Bind"/> uploads them.</summary>
    public void Begin(int frame)
    {
        if (frame != _frame) { _frame = frame; _used = 0; }
        _count = 0;
    }

    public ref InstanceData Add()
    {
        if (_count == _stagingCapacity) Reserve(_stagingCapacity * 2);
        return ref _staging[_count++];
    }

    public int Count => _count;

    /// <summary>
    /// Uploads the batch's copies and points the per-copy inputs of the bound vertex array at them
    /// (the mesh's vertex array, bound by the caller). <see cref="Unbind"/> switches them off again,
    /// so that a plain draw of the same mesh reads nothing from this buffer.
    /// </summary>
    public void Bind()
    {
        if (_used + _count > _capacity)
        {
            // The draws already made keep the old buffer alive on the GPU side until they are done.
            Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(_capacity * 2, _count);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
            _used = 0;
            Allocations++;
        }
        int offset = _used * Stride;
        Rlgl.UpdateVertexBuffer(_vbo, _staging, _count * Stride, offset);
        _used += _count;
        Rlgl.EnableVertexBuffer(_vbo);
        int vec4 = sizeof(Vector4), vec3 = sizeof(Vector3);
        for (uint i = 0; i < 4; i++) Attribute(4 + i, 4, offset + (int)i * vec4);                   // mvp
        for (uint i = 0; i < 4; i++) Attribute(8 + i, 4, offset + 64 + (int)i * vec4);              // model
        for (uint i = 0; i < 3; i++) Attribute(12 + i, 3, offset + 128 + (int)i * vec3);            // normal
        Attribute(15, 4, offset + 128 + 3 * vec3);                                                   // colour
        Rlgl.DisableVertexBuffer();
    }

    private static void Attribute(uint location, int size, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, size, FloatType, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public static void Unbind()
    {
        for (uint i = 4; i < 16; i++) Rlgl.DisableVertexAttribute(i);
    }

    private void Reserve(int capacity)
    {
        var grown = (InstanceData*)NativeMemory.Alloc((nuint)capacity, (nuint)Stride);
        if (_staging != null)
        {
            Buffer.MemoryCopy(_staging, grown, (long)capacity * Stride, (long)_count * Stride);
            NativeMemory.Free(_staging);
        }
        _staging = grown;
        _stagingCapacity = capacity;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        if (_staging != null) NativeMemory.Free(_staging);
        _staging = null;
    }
}
