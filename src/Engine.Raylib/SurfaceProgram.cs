using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib;

/// <summary>
/// One compiled surface shader and its uniform locations. A world pass binds it once and sets
/// per draw only what differs between draws (matrices, colour, lit and vertex-colour flags).
/// </summary>
internal sealed unsafe class SurfaceProgram : IDisposable
{
    public readonly Rl.Shader Shader;
    private readonly int _mvp, _model, _normal, _diffuse, _surface;
    private readonly int _toLight, _lightColor, _ambient, _viewPos, _fogColor, _fogRange;
    private Vector4 _lastSurface, _lastDiffuse;

    public SurfaceProgram(string vertex, string fragment)
    {
        Shader = R.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the surface shaders did not compile on this GPU driver");
        _mvp = R.GetShaderLocation(Shader, "mvp");
        _model = R.GetShaderLocation(Shader, "matModel");
        _normal = R.GetShaderLocation(Shader, "matNormal");
        _diffuse = R.GetShaderLocation(Shader, "colDiffuse");
        _surface = R.GetShaderLocation(Shader, "surface");
        _toLight = R.GetShaderLocation(Shader, "toLight");
        _lightColor = R.GetShaderLocation(Shader, "lightColor");
        _ambient = R.GetShaderLocation(Shader, "ambient");
        _viewPos = R.GetShaderLocation(Shader, "viewPos");
        _fogColor = R.GetShaderLocation(Shader, "fogColor");
        _fogRange = R.GetShaderLocation(Shader, "fogRange");
        // raylib's own draw path reads these slots (the plain-material comparison never uses them).
        Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixNormal] = _normal;
        Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = _model;
    }

    /// <summary>Binds the program and sets the uniforms shared by every draw of the pass.</summary>
    public void Begin(Vector3 toLight, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector4 fogColor, Vector3 fogRange)
    {
        Rlgl.EnableShader(Shader.Id);
        Set(_toLight, toLight);
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        Set(_fogRange, fogRange);
        // Unknown after another program ran: the first draw sets them.
        _lastSurface = _lastDiffuse = new Vector4(float.NaN);
    }

    /// <summary>One mesh; <paramref name="model"/> and <paramref name="mvp"/> in GL's column-vector convention.</summary>
    public void Draw(in Rl.Mesh mesh, in Matrix4x4 mvp, in Matrix4x4 model, in Matrix4x4 normal, bool lit, bool vertexColors, Vector4 diffuse)
    {
        Rlgl.SetUniformMatrix(_mvp, mvp);
        SetSurface(lit, vertexColors);
        if (diffuse != _lastDiffuse) { Set(_diffuse, diffuse); _lastDiffuse = diffuse; }
        if (lit) Rlgl.SetUniformMatrix(_normal, normal);
        Rlgl.SetUniformMatrix(_model, model);
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>
    /// <paramref name="instances"/> copies of a mesh in one draw, with the instanced program; the
    /// mesh's vertex array is bound and its per-copy inputs set (<see cref="InstanceBuffer.Bind"/>).
    /// </summary>
    public void DrawInstances(in Rl.Mesh mesh, int instances, bool lit, bool vertexColors)
    {
        SetSurface(lit, vertexColors);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, instances);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, instances);
    }

    private void SetSurface(bool lit, bool vertexColors)
    {
        var surface = new Vector4(lit ? 1f : 0f, vertexColors ? 1f : 0f, 0f, 0f);
        if (surface != _lastSurface) { Set(_surface, surface); _lastSurface = surface; }
    }

    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private static void Set(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)Rl.ShaderUniformDataType.Vec3, 1);
    private static void Set(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)Rl.ShaderUniformDataType.Vec4, 1);

    public void Dispose() => R.UnloadShader(Shader);
}
