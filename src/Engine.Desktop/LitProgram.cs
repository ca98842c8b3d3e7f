using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>One compiled lit shader (the shared vertex stage with one of the fragment stages) and its uniforms.</summary>
internal sealed class LitProgram : IDisposable
{
    readonly int locLightDir, locLightColor, locAmbient, locTiling, locLit, locWashScale, locWashOffset, locViewProjection, locColour;

    public Rl.Shader Shader { get; }

    public LitProgram(string fragment, bool washed, bool instanced = false)
    {
        Shader = LoadShaderFromMemory(instanced ? LitShader.InstancedVertex : LitShader.Vertex, LitShader.Fragment(fragment, washed));
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile");
        locLightDir = GetShaderLocation(Shader, "lightDir");
        locLightColor = GetShaderLocation(Shader, "lightColor");
        locAmbient = GetShaderLocation(Shader, "ambient");
        locTiling = GetShaderLocation(Shader, "tiling");
        locLit = GetShaderLocation(Shader, "lit");
        locWashScale = GetShaderLocation(Shader, "washScale");
        locWashOffset = GetShaderLocation(Shader, "washOffset");
        locViewProjection = GetShaderLocation(Shader, "viewProjection");
        locColour = GetShaderLocation(Shader, "colDiffuse");
    }

    /// <summary>An instanced program's camera: world to clip space, in the engine's layout.</summary>
    public void SetViewProjection(Matrix4x4 viewProjection)
    {
        if (locViewProjection >= 0) SetShaderValueMatrix(Shader, locViewProjection, Matrix4x4.Transpose(viewProjection));
    }

    /// <summary>The material colour, as a mesh draw hands it over (in the window's 8-bit steps).</summary>
    public void SetColour(Rl.Color c) =>
        SetShaderValue(Shader, locColour, new Vector4(c.R, c.G, c.B, c.A) / 255f, Rl.ShaderUniformDataType.Vec4);

    /// <summary>What a washed program washes the pass's colours with.</summary>
    public void SetWash(ScreenWash wash) => WashUniforms.Set(Shader, locWashScale, locWashOffset, wash);

    public void SetLight(Vector3 direction, Vector3 colour, Vector3 ambient)
    {
        SetShaderValue(Shader, locLightDir, direction, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locLightColor, colour, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locAmbient, ambient, Rl.ShaderUniformDataType.Vec3);
    }

    /// <summary>The material's texture tiling and offset, and whether the light shades it.</summary>
    public void SetSurface(Vector4 tiling, bool lit)
    {
        // The plain program samples no texture, so the compiler drops its tiling uniform (location -1).
        if (locTiling >= 0) SetShaderValue(Shader, locTiling, tiling, Rl.ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, locLit, lit ? 1f : 0f, Rl.ShaderUniformDataType.Float);
    }

    public void Dispose() => UnloadShader(Shader);
}
