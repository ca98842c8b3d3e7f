using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// A window for benchmarks: the Raylib display and renderer installed over the running engine, with no frame
/// cap and no vertical sync so that the frame rate shows what drawing costs. Input and audio stay as the caller
/// set them (a benchmark scripts its input). It multisamples as <see cref="QualitySettings.antiAliasing"/> says. Disposing puts the null display and renderer back.
/// </summary>
public sealed class MeasuringWindow : IDisposable
{
    readonly RaylibRenderer renderer;

    MeasuringWindow(RaylibRenderer renderer) => this.renderer = renderer;

    /// <summary>Opens the window, or returns null with the reason when there is no display.</summary>
    public static MeasuringWindow? Open(int width, int height, out string? error)
    {
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(WindowFlags.With(0));
        InitWindow(width, height, Application.productName);
        if (!IsWindowReady())
        {
            error = "could not open a window (no display?)";
            return null;
        }
        SetTargetFPS(0);
        error = null;
        Screen.Display = new RaylibDisplay();
        var renderer = new RaylibRenderer();
        RenderSystem.Install(renderer);
        return new MeasuringWindow(renderer);
    }

    /// <summary>Writes the next finished frame to a PNG (to compare what two builds draw).</summary>
    public void RequestScreenshot(string path) => renderer.RequestScreenshot(path);

    /// <summary>Meshes the last frame drew.</summary>
    public int MeshDraws => renderer.MeshDrawsThisFrame;

    public void Dispose()
    {
        RenderSystem.Install(new NullRenderBackend());
        renderer.Dispose();
        CloseWindow();
        Screen.Display = new NullDisplay();
    }
}
