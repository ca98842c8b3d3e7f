namespace Engine;

/// <summary>
/// The frame's drawing, in the world's render phase: cameras that draw into render textures, then the
/// screen cameras by depth, then the overlay cameras (first-person weapon), then the immediate 2D list,
/// then the screen layers (UI) by sort order.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    static RenderSystem? current;

    readonly World world;
    readonly List<IScreenLayer> layers = new();
    readonly List<DrawList2D> layerLists = new();
    // The immediate list, then the layers' lists: what the screen's 2D is drawn from, in that order.
    readonly List<DrawList2D> screenLists = new();
    readonly List<CameraPass> passes = new();
    Camera[] order = new Camera[8];
    int passIndex;

    public IRenderBackend Backend { get; }

    /// <summary>Cameras drawn in the last frame, in drawing order (tests and tools).</summary>
    public int LastCameraCount { get; private set; }

    RenderSystem(World world, IRenderBackend backend)
    {
        this.world = world;
        Backend = backend;
    }

    /// <summary>The render system of the current world, or null when it has none.</summary>
    public static RenderSystem? Current => current is { } c && World.HasCurrent && c.world == World.Current ? c : null;

    /// <summary>Adds rendering with this backend to the current world.</summary>
    public static RenderSystem Install(IRenderBackend backend)
    {
        var s = new RenderSystem(World.Current, backend);
        World.Current.AddSystem(s);
        current = s;
        return s;
    }

    public void AddLayer(IScreenLayer layer)
    {
        if (layers.Contains(layer)) return;
        int i = 0;
        while (i < layers.Count && layers[i].SortOrder <= layer.SortOrder) i++;
        layers.Insert(i, layer);
        layerLists.Add(new DrawList2D());
    }

    public void RemoveLayer(IScreenLayer layer)
    {
        if (layers.Remove(layer)) layerLists.RemoveAt(layerLists.Count - 1);
    }

    public void Render()
    {
        passIndex = 0;
        Backend.BeginFrame();
        try
        {
            int n = SortCameras();
            LastCameraCount = n;
            // The 2D is filled before the cameras draw, so the backend knows what will cover their picture.
            screenLists.Clear();
            screenLists.Add(Draw2D.List);
            for (int i = 0; i < layers.Count; i++)
            {
                var list = layerLists[i];
                list.Clear();
                try { layers[i].Fill(list); }
                catch (Exception e) { Log.Exception(e, $"screen layer {layers[i].GetType().Name}"); }
                screenLists.Add(list);
            }
            Backend.PlanScreen(screenLists);

            for (int i = 0; i < n; i++) if (order[i].targetTexture != null) Draw(order[i]);
            for (int i = 0; i < n; i++) if (order[i].targetTexture == null && !order[i].overlay) Draw(order[i]);
            for (int i = 0; i < n; i++) if (order[i].targetTexture == null && order[i].overlay) Draw(order[i]);
            Array.Clear(order, 0, n);

            for (int i = 0; i < screenLists.Count; i++) Guard(screenLists[i]);
            screenLists.Clear();
        }
        finally { Backend.EndFrame(); }
    }

    void Draw(Camera cam)
    {
        if (passIndex == passes.Count) passes.Add(new CameraPass());
        var pass = passes[passIndex++];
        try
        {
            pass.Build(cam);
            if (pass.viewport.width < 1f || pass.viewport.height < 1f) return;
            Backend.DrawCamera(pass);
        }
        catch (Exception e) { Log.Exception(e, $"camera {cam.name}"); }
    }

    void Guard(DrawList2D list)
    {
        try { Backend.DrawScreen(list); }
        catch (Exception e) { Log.Exception(e, "2D pass"); }
    }

    /// <summary>Enabled cameras by depth; equal depths keep the order they were enabled in.</summary>
    int SortCameras()
    {
        var cams = RenderRegistry.cameras;
        if (order.Length < cams.Count) order = new Camera[cams.Count * 2];
        int n = 0;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            int j = n++;
            while (j > 0 && order[j - 1].depth > c.depth) { order[j] = order[j - 1]; j--; }
            order[j] = c;
        }
        return n;
    }

    public void Shutdown()
    {
        if (current == this) current = null;
    }
}
