using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// GPU copies of meshes and textures, keyed by their engine ids: uploaded on first use and again
/// only when their version changes; copies unused for a while are released.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    internal sealed class GpuMesh
    {
        public Rl.Mesh Mesh;
        public int Version;
        public Vector3 Centre;
        public float Radius;
        public int LastUsed;
        /// <summary>The scene whose preparation uploaded this copy: kept while that scene is loaded.</summary>
        public int KeptFor = -1;
        public bool Empty;
        /// <summary>Some vertex colour has alpha below 1: even an opaque material must blend it.</summary>
        public bool Translucent;
    }

    internal sealed class GpuTexture
    {
        /// <summary>The picture drawn from; for a render texture, the copy of what its camera drew last.</summary>
        public Rl.Texture2D Texture;
        /// <summary>A render texture's framebuffer around <see cref="Texture"/>: only ever the destination of a copy.</summary>
        public uint CopyFramebuffer;
        public bool IsTarget;
        /// <summary>A render texture whose camera draws the world: its own framebuffer, with a depth buffer, drawn into and copied from.</summary>
        public Rl.RenderTexture2D WorldTarget;
        /// <summary>A render texture drawn and not copied out yet.</summary>
        public bool CopyWaiting;
        /// <summary>The render texture's copy holds a drawing (false until its first copy, and again after a new size).</summary>
        public bool Copied;
        public int Version = -1;
        public FilterMode Filter;
        public int LastUsed;
        public int KeptFor = -1;
    }

    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly Dictionary<int, GpuTexture> _textures = new();
    private readonly List<int> _evict = new(64); // sized so that a sweep does not grow it
    /// <summary>Where cameras draw render textures that show no world, which then get a copy (see <see cref="Target"/>).</summary>
    private Rl.RenderTexture2D _drawTarget;
    private byte* _scratch;
    private int _scratchBytes;
    private int _frame;
    private int _scene;
    private bool _keeping;

    /// <summary>
    /// Frames a copy may go unused before it is released, unless the loaded scene's preparation
    /// uploaded it: a template's shell or wreck may first show minutes into a mission, and
    /// uploading it again then is the hitch the preparation was there to take away.
    /// </summary>
    public const int KeepFrames = 600;

    /// <summary>
    /// Copies uploaded or used from now until <see cref="EndKeeping"/> stay while this scene is
    /// loaded; those the scenes before kept become ordinary again (released once unused).
    /// </summary>
    public void BeginKeeping()
    {
        _scene++;
        _keeping = true;
    }

    public void EndKeeping() => _keeping = false;

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    /// <summary>Bytes the GPU side holds for the copies kept now: pictures, render targets (colour and depth), mesh buffers.</summary>
    public (long Textures, long Targets, long Meshes) Bytes()
    {
        long textures = 0, targets = 0, meshes = 0;
        foreach (var g in _textures.Values)
        {
            long bytes = (long)g.Texture.Width * g.Texture.Height * 4;
            if (!g.IsTarget) textures += bytes;
            else targets += bytes + (g.WorldTarget.Id != 0 ? TargetBytes(g.WorldTarget) : 0);
        }
        if (_drawTarget.Id != 0) targets += TargetBytes(_drawTarget);
        foreach (var g in _meshes.Values)
            if (!g.Empty) meshes += (long)g.Mesh.VertexCount * VertexBytes + (g.Mesh.Indices != null ? g.Mesh.TriangleCount * 3L * sizeof(ushort) : 0);
        return (textures, targets, meshes);
    }

    /// <summary>Position, normal, texture coordinates and colour of one uploaded vertex.</summary>
    private const int VertexBytes = (3 + 3 + 2) * sizeof(float) + 4;

    /// <summary>A render target's colour buffer and, where it has one, its depth buffer (four bytes a pixel each).</summary>
    private static long TargetBytes(in Rl.RenderTexture2D target) =>
        (long)target.Texture.Width * target.Texture.Height * 4 + (target.Depth.Id != 0 ? (long)target.Depth.Width * target.Depth.Height * 4 : 0);

    public void BeginFrame()
    {
        // The native unloads' first calls allocate a little; made here on empty handles (both
        // skip a zero id), the first sweep after a scene change, seconds into play, makes nothing.
        if (_frame == 0)
        {
            R.UnloadMesh(default);
            R.UnloadTexture(default);
        }
        _frame++;
        if (_frame % 120 == 0) Sweep();
    }

    public GpuMesh Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh.Id, out var g))
        {
            g = new GpuMesh { Version = int.MinValue };
            _meshes.Add(mesh.Id, g);
        }
        if (g.Version != mesh.Version)
        {
            if (g.Version != int.MinValue && !g.Empty) R.UnloadMesh(g.Mesh);
            Upload(mesh, g);
            g.Version = mesh.Version;
        }
        g.LastUsed = _frame;
        if (_keeping) g.KeptFor = _scene;
        return g;
    }

    private void Upload(Mesh m, GpuMesh g)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        int triangles = t.Length / 3;
        g.Empty = triangles == 0 || v.Length == 0;
        ComputeBounds(v, out g.Centre, out g.Radius);
        g.Mesh = default;
        g.Translucent = false;
        if (g.Empty) return;
        // 16-bit indices reach 65535 vertices; bigger meshes are drawn unindexed.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : triangles * 3;
        var rm = new Rl.Mesh
        {
            VertexCount = count,
            TriangleCount = triangles,
            Vertices = (float*)R.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)R.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)R.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)R.MemAlloc((uint)(count * 4)),
        };
        for (int o = 0; o < count; o++)
        {
            int i = indexed ? o : t[o];
            if ((uint)i >= (uint)v.Length) i = 0;
            Vector3 p = v[i];
            Vector3 n = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
            Vector2 uv = i < m.UV.Length ? m.UV[i] : Vector2.Zero;
            var (cr, cg, cb, ca) = (i < m.Colors.Length ? m.Colors[i] : Color.White).ToBytes();
            g.Translucent |= ca < 255;
            rm.Vertices[o * 3] = p.X; rm.Vertices[o * 3 + 1] = p.Y; rm.Vertices[o * 3 + 2] = p.Z;
            rm.Normals[o * 3] = n.X; rm.Normals[o * 3 + 1] = n.Y; rm.Normals[o * 3 + 2] = n.Z;
            rm.TexCoords[o * 2] = uv.X; rm.TexCoords[o * 2 + 1] = uv.Y;
            rm.Colors[o * 4] = cr; rm.Colors[o * 4 + 1] = cg; rm.Colors[o * 4 + 2] = cb; rm.Colors[o * 4 + 3] = ca;
        }
        if (indexed)
        {
            rm.Indices = (ushort*)R.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
            for (int i = 0; i < triangles * 3; i++) rm.Indices[i] = (uint)t[i] < (uint)v.Length ? (ushort)t[i] : (ushort)0;
        }
        R.UploadMesh(ref rm, false);
        // The GPU keeps the vertex data. The index array stays: raylib draws indexed only while it is set
        // (and frees it with the mesh).
        R.MemFree(rm.Vertices); rm.Vertices = null;
        R.MemFree(rm.Normals); rm.Normals = null;
        R.MemFree(rm.TexCoords); rm.TexCoords = null;
        R.MemFree(rm.Colors); rm.Colors = null;
        g.Mesh = rm;
        MeshUploads++;
    }

    private static void ComputeBounds(Vector3[] v, out Vector3 centre, out float radius)
    {
        if (v.Length == 0) { centre = Vector3.Zero; radius = 0; return; }
        Vector3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        centre = (min + max) * 0.5f;
        radius = (max - min).Length() * 0.5f;
    }

    /// <summary>
    /// The GPU texture for an engine texture. A render texture gives the copy of its drawings up
    /// to the last frame's (see <see cref="Target"/>): only one never copied yet is copied now.
    /// </summary>
    public Rl.Texture2D Texture(Texture texture)
    {
        var g = Entry(texture);
        // Copying rebinds the screen: inside another target's drawing the picture waits a frame instead.
        if (g.CopyWaiting && !g.Copied && Rlgl.GetActiveFramebuffer() == 0) CopyDrawn();
        return g.Texture;
    }

    /// <summary>
    /// Where a camera draws a render texture, at (X, Y): a free corner of one framebuffer that the
    /// render textures showing only a canvas share (display pages, drawn several a frame), or, where
    /// the camera draws the world (<paramref name="depth"/>), the texture's own framebuffer with a
    /// depth buffer (a shared one would need a depth buffer for its whole area). The drawing is
    /// copied into the texture's own copy, which is what pictures are drawn from, by
    /// <see cref="CopyDrawn"/> after the screen's last draw (or before a picture never copied is
    /// first drawn from), and shown from the next frame on. So no picture is ever drawn from a
    /// texture that was drawn into: the software rasteriser keeps such a texture marked as being
    /// written long after it is done, and drawing from it later in a frame made it finish the whole
    /// frame so far first (the Simulator's overlay waited for its 3D view every frame; an inset laid
    /// down from its own target, even a frame after drawing it, cost its scene's world pass 3 ms).
    /// A copy waits for its source to be rasterised: made together at the frame's end, the copies
    /// wait once, with the swap.
    /// </summary>
    public (Rl.RenderTexture2D Target, int X, int Y) Target(RenderTexture texture, bool depth)
    {
        var g = Entry(texture);
        int w = texture.Width, h = texture.Height;
        // A texture drawn again before its copy was made, or no room left: the waiting copies are made first.
        if (g.CopyWaiting || _waitingCount == _waiting.Length) CopyDrawn();
        if (depth || g.WorldTarget.Id != 0)
        {
            if (g.WorldTarget.Id == 0)
            {
                Rlgl.DrawRenderBatchActive();
                g.WorldTarget = LoadColourTarget(w, h);
                AttachDepth(ref g.WorldTarget);
            }
            Wait(new WaitingCopy(g, g.WorldTarget.Id, 0, 0, w, h));
            return (g.WorldTarget, 0, 0);
        }
        int side = 2 * Math.Max(w, h);
        // Twice the largest texture's side: room for four of them, as many display pages as a frame usually draws.
        if (_drawTarget.Id == 0 || _drawTarget.Texture.Width < side)
        {
            // Pictures waiting in the old framebuffer go out first; rebinding framebuffers sends raylib's batch too.
            CopyDrawn();
            Rlgl.DrawRenderBatchActive();
            if (_drawTarget.Id != 0) R.UnloadRenderTexture(_drawTarget);
            _drawTarget = LoadColourTarget(side, side);
            _slots = new ShelfPacker(side);
        }
        if (!_slots!.TryPlace(w, h, out int x, out int y))
        {
            CopyDrawn(); // empties the shared target's slots
            _slots.TryPlace(w, h, out x, out y);
        }
        Wait(new WaitingCopy(g, _drawTarget.Id, x, y, w, h));
        var target = _drawTarget;
        // The drawing's 2D projection follows the texture's size, not the shared framebuffer's.
        target.Texture.Width = w;
        target.Texture.Height = h;
        return (target, x, y);
    }

    private void Wait(in WaitingCopy copy)
    {
        _waiting[_waitingCount++] = copy;
        copy.Texture.CopyWaiting = true;
    }

    private readonly record struct WaitingCopy(GpuTexture Texture, uint Source, int X, int Y, int Width, int Height);
    private readonly WaitingCopy[] _waiting = new WaitingCopy[16];
    private int _waitingCount;
    private ShelfPacker? _slots;

    private static void AttachDepth(ref Rl.RenderTexture2D target)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        uint id = Rlgl.LoadTextureDepth(w, h, true);
        Rlgl.FramebufferAttach(target.Id, id, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Renderbuffer, 0);
        target.Depth = new Rl.Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1 };
    }

    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000;

    /// <summary>Copies the drawings made since the last call (see <see cref="Target"/>) into their textures.</summary>
    public void CopyDrawn()
    {
        if (_waitingCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < _waitingCount; i++)
        {
            var (g, source, x, y, w, h) = _waiting[i];
            _waiting[i] = default;
            g.CopyWaiting = false;
            if (g.CopyFramebuffer == 0) continue; // released meanwhile
            g.Copied = true;
            Rlgl.BindFramebuffer(GlReadFramebuffer, source);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, g.CopyFramebuffer);
            BlitFramebuffer(x, y, x + w, y + h, 0, 0, w, h, GlColorBufferBit);
            TargetCopies++;
        }
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        _waitingCount = 0;
        _slots?.Reset();
    }

    // The binding's own declaration of this call takes no arguments; the library's takes the two
    // rectangles (as corners from the origin) and the buffers to copy.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcX1, int srcY1, int dstX, int dstY, int dstX1, int dstY1, int bufferMask);

    /// <summary>Copies of render textures' drawings so far.</summary>
    public int TargetCopies { get; private set; }

    /// <summary>A framebuffer with a colour texture and no depth buffer (<see cref="Target"/> adds one where the world is drawn).</summary>
    private static Rl.RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new Rl.RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return R.LoadRenderTexture(width, height);
        target.Texture = new Rl.Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, Rl.PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, Rl.FramebufferAttachType.ColorChannel0, Rl.FramebufferAttachTextureType.Texture2D, 0);
        return target;
    }

    private GpuTexture Entry(Texture texture)
    {
        if (!_textures.TryGetValue(texture.Id, out var g))
        {
            g = new GpuTexture();
            if (texture is RenderTexture rt)
            {
                g.IsTarget = true;
                MakeCopy(g, rt);
                g.Version = 0;
            }
            else if (texture is Texture2D t2)
            {
                g.Texture = LoadTexture(t2);
                g.Version = t2.Version;
            }
            g.Filter = (FilterMode)(-1);
            _textures.Add(texture.Id, g);
        }
        else if (texture is RenderTexture resized && (g.Texture.Width != resized.Width || g.Texture.Height != resized.Height))
        {
            // A drawing at the old size still waiting goes out before its framebuffer does.
            if (g.CopyWaiting) CopyDrawn();
            ReleaseCopy(g);
            MakeCopy(g, resized);
            g.Filter = (FilterMode)(-1);
        }
        else if (texture is Texture2D t2 && g.Version != t2.Version)
        {
            // Only the pixels changed since the GPU's copy: a picture painted a line at a time sends that line.
            var box = t2.ChangedSince(g.Version);
            if (!box.IsEmpty)
            {
                Rlgl.UpdateTexture(g.Texture.Id, box.X0, box.Y0, box.Width, box.Height, Rl.PixelFormat.UncompressedR8G8B8A8, Pixels(t2, box));
                TextureUploads++;
                TexelsUploaded += (long)box.Width * box.Height;
            }
            g.Version = t2.Version;
        }
        if (g.Filter != texture.FilterMode)
        {
            g.Filter = texture.FilterMode;
            R.SetTextureFilter(g.Texture, texture.FilterMode == FilterMode.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
        }
        g.LastUsed = _frame;
        if (_keeping) g.KeptFor = _scene;
        return g;
    }

    private Rl.Texture2D LoadTexture(Texture2D t)
    {
        var image = new Rl.Image { Data = Pixels(t, new PixelBox(0, 0, t.Width, t.Height)), Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        var tex = R.LoadTextureFromImage(image);
        TextureUploads++;
        TexelsUploaded += (long)t.Width * t.Height;
        return tex;
    }

    /// <summary>Texels sent to the GPU so far, whole pictures and changed boxes.</summary>
    public long TexelsUploaded { get; private set; }

    /// <summary>The pixels of a box as RGBA bytes, its row 0 first (as the GPU's texture rows run).</summary>
    private byte* Pixels(Texture2D t, PixelBox box)
    {
        int bytes = box.Width * box.Height * 4;
        if (bytes > _scratchBytes)
        {
            if (_scratch != null) R.MemFree(_scratch);
            _scratch = (byte*)R.MemAlloc((uint)bytes);
            _scratchBytes = bytes;
        }
        byte* p = _scratch;
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++, p += 4)
            {
                var (r, g, b, a) = t.PixelBytes(y * t.Width + x);
                p[0] = r; p[1] = g; p[2] = b; p[3] = a;
            }
        return _scratch;
    }

    private void Sweep()
    {
        _evict.Clear();
        foreach (var (id, g) in _meshes) if (_frame - g.LastUsed > KeepFrames && g.KeptFor != _scene) _evict.Add(id);
        foreach (int id in _evict) { var g = _meshes[id]; if (!g.Empty) R.UnloadMesh(g.Mesh); _meshes.Remove(id); }
        _evict.Clear();
        foreach (var (id, g) in _textures) if (_frame - g.LastUsed > KeepFrames && g.KeptFor != _scene) _evict.Add(id);
        foreach (int id in _evict) { Release(_textures[id]); _textures.Remove(id); }
    }

    /// <summary>
    /// A render texture's own texture and the framebuffer around it. Not cleared here: this may run
    /// while a target is bound; what shows before its camera first draws is undefined, as before.
    /// </summary>
    private static void MakeCopy(GpuTexture g, RenderTexture rt)
    {
        var made = LoadColourTarget(rt.Width, rt.Height);
        g.Copied = false;
        g.Texture = made.Texture;
        g.CopyFramebuffer = made.Id;
        R.SetTextureWrap(g.Texture, Rl.TextureWrap.Clamp);
    }

    private static void ReleaseCopy(GpuTexture g)
    {
        if (g.WorldTarget.Id != 0) R.UnloadRenderTexture(g.WorldTarget);
        g.WorldTarget = default;
        if (g.CopyFramebuffer != 0) Rlgl.UnloadFramebuffer(g.CopyFramebuffer);
        if (g.Texture.Id != 0) R.UnloadTexture(g.Texture);
        (g.CopyFramebuffer, g.Texture) = (0, default);
    }

    private static void Release(GpuTexture g)
    {
        if (g.IsTarget) ReleaseCopy(g);
        else if (g.Texture.Id != 0) R.UnloadTexture(g.Texture);
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) if (!g.Empty) R.UnloadMesh(g.Mesh);
        foreach (var g in _textures.Values) Release(g);
        if (_drawTarget.Id != 0) R.UnloadRenderTexture(_drawTarget);
        _drawTarget = default;
        _meshes.Clear();
        _textures.Clear();
        if (_scratch != null) { R.MemFree(_scratch); _scratch = null; _scratchBytes = 0; }
    }
}
