using System.Numerics;
using Raylib_cs;

namespace Surf.Desktop.Rendering;

/// <summary>One of the scene's programs with the locations of its uniforms. It is built on its first use:
/// a software driver takes milliseconds over each program, and a scene need not use them all.</summary>
public sealed unsafe class SceneShader : IDisposable
{
    public readonly string Name;
    readonly string _vertex, _fragment;
    Shader _shader;
    bool _loaded;
    int _viewProj, _camPos, _fogColor, _fogRange, _sunDir, _ambient, _time, _sky, _ripples;

    public SceneShader(string name, string vertex, string fragment)
    {
        Name = name;
        _vertex = vertex;
        _fragment = fragment;
    }

    public Shader Shader
    {
        get
        {
            if (!_loaded) Load();
            return _shader;
        }
    }

    void Load()
    {
        _loaded = true;
        _shader = Raylib.LoadShaderFromMemory(_vertex, _fragment);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the '{Name}' shader did not compile (see the log above)");
        _viewProj = Raylib.GetShaderLocation(_shader, "viewProj");
        _camPos = Raylib.GetShaderLocation(_shader, "camPos");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _time = Raylib.GetShaderLocation(_shader, "time");
        _sky = Raylib.GetShaderLocation(_shader, "skyColor");
        _ripples = Raylib.GetShaderLocation(_shader, "ripples");
    }

    /// <summary>Sets what every draw of one camera pass shares. The shader must be enabled.</summary>
    public void SetFrame(in PassUniforms u, Vector4[] ripples)
    {
        var vp = u.ViewProjection;
        // The raw row-vector matrix is already OpenGL's column-major order for GLSL's M * v; the binding
        // transposes, so hand it the transpose.
        if (_viewProj >= 0) Rlgl.SetUniformMatrix(_viewProj, Matrix4x4.Transpose(vp));
        Set3(_camPos, u.CameraPosition);
        Set3(_fogColor, u.FogColor);
        if (_fogRange >= 0) { var r = u.FogRange; Rlgl.SetUniform(_fogRange, &r, (int)ShaderUniformDataType.Vec2, 1); }
        Set3(_sunDir, u.SunDirection);
        if (_ambient >= 0) { float a = u.Ambient; Rlgl.SetUniform(_ambient, &a, (int)ShaderUniformDataType.Float, 1); }
        if (_time >= 0) { float t = u.Time; Rlgl.SetUniform(_time, &t, (int)ShaderUniformDataType.Float, 1); }
        Set3(_sky, u.SkyColor);
        if (_ripples >= 0) fixed (Vector4* p = ripples) Rlgl.SetUniform(_ripples, p, (int)ShaderUniformDataType.Vec4, ripples.Length);
    }

    static void Set3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadShader(_shader);
    }
}

/// <summary>What one camera pass tells its shaders.</summary>
public struct PassUniforms
{
    public Matrix4x4 ViewProjection;
    public Vector3 CameraPosition, FogColor, SunDirection, SkyColor;
    public Vector2 FogRange;
    public float Ambient, Time;
}
