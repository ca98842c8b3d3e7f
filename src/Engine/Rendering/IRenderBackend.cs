namespace Engine;

/// <summary>
/// What draws a frame. The render system calls, once per frame: BeginFrame, PlanScreen with the frame's 2D
/// lists (already filled), DrawCamera for each camera (render-texture cameras first, then screen cameras by
/// depth, overlay cameras last), DrawScreen for the immediate 2D list and then for each screen layer (the
/// same lists, in that order), and EndFrame — EndFrame even when something failed.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame();
    /// <summary>The frame's 2D lists before any drawing, for a backend that draws the 3D view knowing what covers it.</summary>
    void PlanScreen(IReadOnlyList<DrawList2D> screenLists) { }
    void DrawCamera(CameraPass pass);
    void DrawScreen(DrawList2D list);
    void EndFrame();
}

/// <summary>The headless backend: it draws nothing but counts what it was given (tests look at the counts).</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int Frames { get; private set; }
    public int CamerasThisFrame { get; private set; }
    public int RenderersThisFrame { get; private set; }
    public int ScreenCommandsThisFrame { get; private set; }

    public void BeginFrame()
    {
        CamerasThisFrame = 0;
        RenderersThisFrame = 0;
        ScreenCommandsThisFrame = 0;
    }

    public void DrawCamera(CameraPass pass)
    {
        CamerasThisFrame++;
        RenderersThisFrame += pass.DrawnCount;
    }

    public void DrawScreen(DrawList2D list) => ScreenCommandsThisFrame += list.Count;

    public void EndFrame() => Frames++;
}
