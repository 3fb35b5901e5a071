using System.Numerics;
using Raylib_cs;
using Timberhaul.Runtime.Logging;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib.Drawing;

/// <summary>The compiled scene shader (full or simple form) and its uniform slots; owns the GPU program.</summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private Shader _shader;

    public SceneShader(bool simple = false)
    {
        Simple = simple;
        _shader = RL.LoadShaderFromMemory(SceneShaderSource.Variant(SceneShaderSource.Vertex, simple), SceneShaderSource.Variant(SceneShaderSource.Fragment, simple));
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The scene shader did not compile (see the raylib lines in the log).");
        }

        ViewProj = Location("uViewProj");
        CameraPos = Location("uCameraPos");
        SunDir = Location("uSunDir");
        SunColor = Location("uSunColor");
        AmbientSky = Location("uAmbientSky");
        AmbientGround = Location("uAmbientGround");
        FogColor = Location("uFogColor");
        FogRange = Location("uFogRange");
        Surface = Location("uSurface");
        Stripes = Location("uStripes");
    }

    public uint Id => _shader.Id;

    /// <summary>True for the simple form: no stripes, no blob-shadow falloff.</summary>
    public bool Simple { get; }

    /// <summary>The frame whose frame-wide uniforms this program last received.</summary>
    public long UniformFrame { get; set; } = -1;

    public int ViewProj { get; }

    public int CameraPos { get; }

    public int SunDir { get; }

    public int SunColor { get; }

    public int AmbientSky { get; }

    public int AmbientGround { get; }

    public int FogColor { get; }

    public int FogRange { get; }

    public int Surface { get; }

    public int Stripes { get; }

    public static void Set(int location, Vector2 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);

    public static void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public static void Set(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>Sets a matrix given in System.Numerics layout (row vectors); GL wants it transposed.</summary>
    public static void SetMatrix(int location, Matrix4x4 numericsMatrix) => Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(numericsMatrix));

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            RL.UnloadShader(_shader);
            _shader = default;
        }
    }

    private int Location(string name)
    {
        int location = RL.GetShaderLocation(_shader, name);
        // The simple form draws no belt stripes.
        if (location < 0 && !(Simple && name == "uStripes"))
        {
            Log.Warning($"[SceneShader] Uniform {name} is not used by the shader.");
        }

        return location;
    }
}
