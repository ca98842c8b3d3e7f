using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>The shader the immediate batches draw with while a screen wash is pending, and its wash.</summary>
internal sealed class WashedBatchProgram : IDisposable
{
    readonly int locWashScale, locWashOffset;

    public Rl.Shader Shader { get; }

    public WashedBatchProgram()
    {
        Shader = LoadShaderFromMemory(LitShader.WashedBatchVertex, LitShader.Fragment(LitShader.WashedBatchFragment, washed: true));
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("the washed batch shader did not compile");
        locWashScale = GetShaderLocation(Shader, "washScale");
        locWashOffset = GetShaderLocation(Shader, "washOffset");
    }

    public void SetWash(ScreenWash wash) => WashUniforms.Set(Shader, locWashScale, locWashOffset, wash);

    public void Dispose() => UnloadShader(Shader);
}

/// <summary>The washed shaders' two uniforms: the scale, and the tint's share in the window's 0..255 steps.</summary>
internal static class WashUniforms
{
    public static void Set(Rl.Shader shader, int scale, int offset, ScreenWash wash)
    {
        if (scale < 0 || offset < 0) return; // an unwashed program has neither
        SetShaderValue(shader, scale, wash.Scale, Rl.ShaderUniformDataType.Float);
        var steps = new System.Numerics.Vector3(
            MathF.Floor(wash.Offset.X * 255f + 0.5f), MathF.Floor(wash.Offset.Y * 255f + 0.5f), MathF.Floor(wash.Offset.Z * 255f + 0.5f));
        SetShaderValue(shader, offset, steps, Rl.ShaderUniformDataType.Vec3);
    }
}
