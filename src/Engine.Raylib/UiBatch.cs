using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// The UI's 2D quads in one vertex buffer, drawn with one call per run of quads that share a
/// texture; what comes from <see cref="UiAtlas"/> (glyphs, small pictures, plain colour) shares
/// its page, so a screen of UI is a call or a few. A quad joins an earlier run of its texture when
/// nothing drawn since covers any of its pixels, so pictures with textures of their own between
/// atlas quads cost a call each, not two; overlapping quads keep their order. The vertex carries a
/// point-sampling flag, so pictures meant to stay blocky can share the filtered atlas.
/// Flushed by its users wherever the target or the matrices are about to change; a flush first
/// draws what raylib's own batch holds, so the order of the frame is kept. Without vertex arrays
/// or the shader it hands each quad to raylib's batch as before.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Color; // RGBA bytes in memory order
        public uint Flags; // first byte: point sampling
    }

    private struct Run
    {
        public uint Texture;
        public Vector2 Size;
        public int First, Count;
        public Vector2 Min, Max; // what its quads cover on the target
    }

    public const int MaxQuads = 2048;
    private const int MaxRuns = 256;
    /// <summary>How many runs back a quad may move to join one of its texture.</summary>
    private const int Lookback = 24;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in float vertexPoint;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragPoint;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPoint = vertexPoint;
            gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    // Point sampling of a filtered texture: read the centre of the texel the coordinate lies in.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragPoint;
        uniform sampler2D texture0;
        uniform vec2 texSize;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            if (fragPoint > 0.5) uv = (floor(uv * texSize) + 0.5) / texSize;
            finalColor = texture(texture0, uv) * fragColor;
        }
        """;

    private readonly Vertex* _vertices, _sorted;
    private readonly byte[] _quadRun = new byte[MaxQuads];
    private readonly Run[] _runs = new Run[MaxRuns];
    private int _quads, _runCount;
    private bool _moved;
    // Flushes take the buffers in turn: the software rasteriser finishes every draw that reads a
    // buffer before the buffer may be written again, so one buffer for every flush of a frame
    // would make each flush wait for the whole frame drawn so far.
    private const int Buffers = 16;
    private readonly uint[] _vao = new uint[Buffers], _vbo = new uint[Buffers];
    private readonly uint _shader, _ebo;
    private int _next;
    private readonly int _mvpLoc, _texSizeLoc;
    private int _drawCalls;
    private bool _disposed;

    public UiBatch()
    {
        _vertices = (Vertex*)NativeMemory.Alloc((nuint)(MaxQuads * 4 * sizeof(Vertex)));
        _sorted = (Vertex*)NativeMemory.Alloc((nuint)(MaxQuads * 4 * sizeof(Vertex)));
        _shader = Load(VertexShader, FragmentShader);
        if (_shader == 0 || _shader == Rlgl.GetShaderIdDefault()) { _shader = 0; return; }
        _mvpLoc = Uniform("mvp\0"u8);
        _texSizeLoc = Uniform("texSize\0"u8);
        // Two triangles a quad, corners in the order raylib's batch gives them.
        var indices = (ushort*)NativeMemory.Alloc((nuint)(MaxQuads * 6 * sizeof(ushort)));
        for (int q = 0; q < MaxQuads; q++)
        {
            ushort k = (ushort)(q * 4);
            ushort* i = indices + q * 6;
            i[0] = k; i[1] = (ushort)(k + 1); i[2] = (ushort)(k + 2);
            i[3] = k; i[4] = (ushort)(k + 2); i[5] = (ushort)(k + 3);
        }
        for (int b = 0; b < Buffers; b++)
        {
            uint vao = Rlgl.LoadVertexArray();
            if (vao == 0) break;
            Rlgl.EnableVertexArray(vao);
            _vbo[b] = Rlgl.LoadVertexBuffer(null, MaxQuads * 4 * sizeof(Vertex), true);
            int stride = sizeof(Vertex);
            Attribute("vertexPosition\0"u8, 2, GlFloat, false, stride, 0);
            Attribute("vertexTexCoord\0"u8, 2, GlFloat, false, stride, 8);
            Attribute("vertexColor\0"u8, 4, GlUnsignedByte, true, stride, 16);
            Attribute("vertexPoint\0"u8, 1, GlUnsignedByte, true, stride, 20);
            if (b == 0) _ebo = Rlgl.LoadVertexBufferElement(indices, MaxQuads * 6 * sizeof(ushort), false);
            else Rlgl.EnableVertexBufferElement(_ebo);
            _vao[b] = vao;
            Rlgl.DisableVertexArray();
        }
        NativeMemory.Free(indices);
        if (_vao[0] == 0) { Rlgl.UnloadShaderProgram(_shader); _shader = 0; }
    }

    public UiAtlas Atlas { get; } = new();

    /// <summary>Sees every quad as it is added.</summary>
    public IDrawRecorder? Recorder { get; set; }

    /// <summary>False when the shader or vertex arrays are missing and quads go through raylib's batch one by one.</summary>
    public bool Batched => _shader != 0;

    /// <summary>Draw calls the UI made in the frame drawn last.</summary>
    public int FrameDrawCalls { get; private set; }

    public void BeginFrame()
    {
        FrameDrawCalls = _drawCalls;
        _drawCalls = 0;
        Atlas.BeginFrame();
    }

    /// <summary>A quad with a plain colour, from the white block of the page in use.</summary>
    public void Solid(in Matrix3x2 frame, Vector2 pos, Vector2 size, Rl.Color color)
    {
        uint page = _runCount > 0 && IsPage(_runs[_runCount - 1].Texture) ? _runs[_runCount - 1].Texture : Atlas.PageTexture(Atlas.FirstPage());
        var white = UiAtlas.WhiteUv;
        Quad(page, new Vector2(UiAtlas.PageSize), false, frame, pos, size, white, white, color);
    }

    /// <summary>A quad showing part of an atlas region, given in 0..1 of the region from its first texel row (v = 1: its last row).</summary>
    public void Region(in AtlasRegion region, bool point, in Matrix3x2 frame, Vector2 pos, Vector2 size, Vector2 uvTopLeft, Vector2 uvBottomRight, Rl.Color color)
    {
        float s = 1f / UiAtlas.PageSize;
        var origin = new Vector2(region.X, region.Y) * s;
        var extent = new Vector2(region.Width, region.Height) * s;
        Quad(Atlas.PageTexture(region.Page), new Vector2(UiAtlas.PageSize), point, frame, pos, size,
            origin + uvTopLeft * extent, origin + uvBottomRight * extent, color);
    }

    /// <summary>
    /// A textured quad at <paramref name="pos"/> with <paramref name="size"/> in the frame's pixels
    /// (as <see cref="Quads.Textured"/> places it); <paramref name="textureSize"/> in texels.
    /// </summary>
    public void Quad(uint texture, Vector2 textureSize, bool point, in Matrix3x2 frame, Vector2 pos, Vector2 size,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Rl.Color color)
    {
        if (size.X == 0 || size.Y == 0 || color.A == 0) return;
        Quads.Place(frame, pos, size, out var a, out var b, out var c, out var d, out bool flip);
        Recorder?.Quad(texture, a, b, c, d, uvTopLeft, uvBottomRight, flip, color);
        if (!Batched)
        {
            Quads.Immediate(texture, a, b, c, d, uvTopLeft, uvBottomRight, flip, color);
            return;
        }
        if (_quads == MaxQuads) Flush();
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        int run = RunFor(texture, textureSize, min, max);
        if (run < 0)
        {
            if (_runCount == MaxRuns) Flush();
            run = _runCount++;
            _runs[run] = new Run { Texture = texture, Size = textureSize, Min = min, Max = max };
        }
        ref Run r = ref _runs[run];
        r.Count++;
        r.Min = Vector2.Min(r.Min, min);
        r.Max = Vector2.Max(r.Max, max);
        _quadRun[_quads] = (byte)run;
        _moved |= run != _runCount - 1;
        uint rgba = color.R | (uint)color.G << 8 | (uint)color.B << 16 | (uint)color.A << 24;
        uint flags = point ? 255u : 0u;
        Vertex* v = _vertices + _quads * 4;
        // Corners as Quads.Corners gives them: a flipped quad swaps the texture corners of b and d.
        v[0] = new Vertex { X = a.X, Y = a.Y, U = uvTopLeft.X, V = uvTopLeft.Y, Color = rgba, Flags = flags };
        v[1] = flip
            ? new Vertex { X = b.X, Y = b.Y, U = uvBottomRight.X, V = uvTopLeft.Y, Color = rgba, Flags = flags }
            : new Vertex { X = b.X, Y = b.Y, U = uvTopLeft.X, V = uvBottomRight.Y, Color = rgba, Flags = flags };
        v[2] = new Vertex { X = c.X, Y = c.Y, U = uvBottomRight.X, V = uvBottomRight.Y, Color = rgba, Flags = flags };
        v[3] = flip
            ? new Vertex { X = d.X, Y = d.Y, U = uvTopLeft.X, V = uvBottomRight.Y, Color = rgba, Flags = flags }
            : new Vertex { X = d.X, Y = d.Y, U = uvBottomRight.X, V = uvTopLeft.Y, Color = rgba, Flags = flags };
        _quads++;
    }

    /// <summary>
    /// The run a quad joins: the latest with its texture, unless a quad after that run covers some
    /// of the same pixels (then moving it ahead of them would change the picture); −1 for a new run.
    /// </summary>
    private int RunFor(uint texture, Vector2 textureSize, Vector2 min, Vector2 max)
    {
        for (int r = _runCount - 1; r >= 0 && r >= _runCount - Lookback; r--)
        {
            ref Run run = ref _runs[r];
            if (run.Texture == texture && run.Size == textureSize) return r;
            if (min.X < run.Max.X && run.Min.X < max.X && min.Y < run.Max.Y && run.Min.Y < max.Y) return -1;
        }
        return -1;
    }

    /// <summary>Draws what is waiting, after whatever raylib's own batch holds, with the matrices in force now.</summary>
    public void Flush()
    {
        if (_quads == 0) return;
        Rlgl.DrawRenderBatchActive();
        var mvp = Rl.Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader);
        Rlgl.SetUniformMatrix(_mvpLoc, mvp);
        int b = _next;
        _next = (_next + 1) % Buffers;
        if (_vao[b] == 0) b = 0;
        Rlgl.EnableVertexArray(_vao[b]);
        Rlgl.UpdateVertexBuffer(_vbo[b], InRunOrder(), _quads * 4 * sizeof(Vertex), 0);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < _runCount; i++)
        {
            var run = _runs[i];
            Rlgl.EnableTexture(run.Texture);
            Atlas.Drawn(run.Texture);
            var size = run.Size;
            Rlgl.SetUniform(_texSizeLoc, &size, (int)Rl.ShaderUniformDataType.Vec2, 1);
            Rlgl.DrawVertexArrayElements(run.First * 6, run.Count * 6, null);
            _drawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _quads = 0;
        _runCount = 0;
        _moved = false;
    }

    /// <summary>The quads grouped by run, runs in order, each run's quads in the order they came.</summary>
    private Vertex* InRunOrder()
    {
        for (int r = 0, first = 0; r < _runCount; r++)
        {
            _runs[r].First = first;
            first += _runs[r].Count;
        }
        // Nothing moved to an earlier run: the quads already lie in run order.
        if (!_moved) return _vertices;
        for (int r = 0; r < _runCount; r++) _runs[r].Count = 0;
        for (int q = 0; q < _quads; q++)
        {
            ref Run run = ref _runs[_quadRun[q]];
            new Span<Vertex>(_vertices + q * 4, 4).CopyTo(new Span<Vertex>(_sorted + (run.First + run.Count) * 4, 4));
            run.Count++;
        }
        return _sorted;
    }

    private bool IsPage(uint texture)
    {
        for (int p = 0; p < Atlas.PageCount; p++) if (Atlas.PageTexture(p) == texture) return true;
        return false;
    }

    private static uint Load(string vs, string fs)
    {
        byte[] v = Encoding.UTF8.GetBytes(vs + "\0"), f = Encoding.UTF8.GetBytes(fs + "\0");
        fixed (byte* pv = v, pf = f) return Rlgl.LoadShaderCode((sbyte*)pv, (sbyte*)pf);
    }

    private int Uniform(ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name) return Rlgl.GetLocationUniform(_shader, (sbyte*)p);
    }

    private void Attribute(ReadOnlySpan<byte> name, int components, int type, bool normalized, int stride, int offset)
    {
        int loc;
        fixed (byte* p = name) loc = Rlgl.GetLocationAttrib(_shader, (sbyte*)p);
        if (loc < 0) return;
        Rlgl.SetVertexAttribute((uint)loc, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int b = 0; b < Buffers; b++)
        {
            if (_vao[b] == 0) continue;
            Rlgl.UnloadVertexBuffer(_vbo[b]);
            Rlgl.UnloadVertexArray(_vao[b]);
        }
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_shader != 0) Rlgl.UnloadShaderProgram(_shader);
        Atlas.Dispose();
        NativeMemory.Free(_vertices);
        NativeMemory.Free(_sorted);
    }
}
