/*
 * Turns a frame's camera passes and 2D draw lists into Raylib and rlgl calls, in the order
 * BeginFrame, PlanScreen, DrawCamera for each pass, DrawScreen for each list, EndFrame. PlanScreen
 * belongs after BeginFrame, which resets the wash plan, and before the cameras, because the clears
 * and the choice of shader programs read washes.Current. Immediate geometry waits in rlgl's batch,
 * so the code flushes it before it changes a viewport, matrix or shader that the waiting vertices
 * depend on. The fields screenCleared, in2D, batchWash and clipDepth remember state already set,
 * and carry over from one call to the next.
 */
using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's frames with Raylib. The engine's view space is x right, y up, z forward; its projection
/// already maps that to GL clip space (which mirrors z), so both matrices go to rlgl as they are, transposed
/// into rlgl's column layout. The mirror turns triangles that face the camera clockwise on screen, so the
/// 3D pass culls GL's "front" faces.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    const int RlQuads = 0x0007, RlTriangles = 0x0004;
    /// <summary>
    /// Face numbers as rlgl's SetCullFace takes them. CullBack is Raylib's usual setting, which
    /// DrawCamera puts back after each pass.
    /// </summary>
    const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Turns engine meshes, textures, fonts and render targets into the Raylib objects drawn with;
    /// owned here and released in Dispose.
    /// </summary>
    readonly GpuResources gpu = new();
    /// <summary>
    /// One program for each pairing of textured or plain with washed or unwashed; the next four
    /// repeat the set for instanced draws.
    /// </summary>
    readonly LitProgram textured, plain, texturedWashed, plainWashed;
    readonly LitProgram instancedTextured, instancedPlain, instancedTexturedWashed, instancedPlainWashed;
    // What the current camera pass draws with: the washed programs while a screen wash is pending.
    LitProgram litTextured, litPlain, instancedLitTextured, instancedLitPlain;
    // Renderers sharing a mesh and a material (a body part across the bodies) are drawn as one instanced draw.
    readonly InstanceGroups instanceGroups = new();
    /// <summary>
    /// Stands in for Raylib's default batch shader while a wash is pending; marks, lines, particles
    /// and 2D drawing go through it.
    /// </summary>
    readonly WashedBatchProgram washedBatch;
    // A full-screen tint is not blended over the finished picture: what lies beneath it is drawn already washed.
    readonly ScreenWashPlan washes = new();
    /// <summary>
    /// The wash the batch shader is set to now. None means that Raylib's default shader is active;
    /// WashBatches alone changes this field, so it stays in step with the shader mode.
    /// </summary>
    ScreenWash batchWash = ScreenWash.None;
    /// <summary>
    /// One scratch material for all single mesh draws. Bind overwrites its shader, colour and
    /// texture, so nothing in it may be relied on from one renderer to the next.
    /// </summary>
    Rl.Material material;
    /// <summary>
    /// Used for emitters that bring no texture of their own.
    /// </summary>
    readonly Texture2D particleTexture = ProceduralTextures.SoftCircle(32);
    /// <summary>
    /// A stack of clip rectangles, the first clipDepth of them in use. Each is stored already
    /// intersected with the one below, so the top entry alone is the clip in force.
    /// </summary>
    readonly Rect[] clips = new Rect[32];
    int clipDepth;
    bool in2D;
    // The window is cleared once a frame, by the first camera that clears all of it or else to black.
    bool screenCleared;

    /// <summary>
    /// A pending request; Capture sets it back to null, so one request gives one picture.
    /// </summary>
    string? screenshotPath;

    /// <summary>Where to write the frame in which the game asks to quit, if it does.</summary>
    public string? ScreenshotOnQuit { get; set; }

    public GpuResources Resources => gpu;
    /// <summary>Meshes drawn in the frame so far, by every camera (marks go in batches and are not counted).</summary>
    public int MeshDrawsThisFrame { get; private set; }
    /// <summary>Set after a requested screenshot was written (or failed).</summary>
    public bool ScreenshotDone { get; private set; }
    /// <summary>
    /// Has meaning for a request only once ScreenshotDone is true.
    /// </summary>
    public bool ScreenshotOk { get; private set; }

    /// <summary>
    /// Needs Raylib's window to be open already: the default material takes the shader and texture
    /// that Raylib creates along with its GL context.
    /// </summary>
    public RaylibRenderer()
    {
        textured = new LitProgram(LitShader.TexturedFragment, washed: false);
        plain = new LitProgram(LitShader.PlainFragment, washed: false);
        texturedWashed = new LitProgram(LitShader.TexturedFragment, washed: true);
        plainWashed = new LitProgram(LitShader.PlainFragment, washed: true);
        instancedTextured = new LitProgram(LitShader.TexturedFragment, washed: false, instanced: true);
        instancedPlain = new LitProgram(LitShader.PlainFragment, washed: false, instanced: true);
        instancedTexturedWashed = new LitProgram(LitShader.TexturedFragment, washed: true, instanced: true);
        instancedPlainWashed = new LitProgram(LitShader.PlainFragment, washed: true, instanced: true);
        (litTextured, litPlain) = (textured, plain);
        (instancedLitTextured, instancedLitPlain) = (instancedTextured, instancedPlain);
        washedBatch = new WashedBatchProgram();
        material = LoadMaterialDefault();
        material.Shader = textured.Shader;
    }

    /// <summary>Writes the next finished frame to a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path)
    {
        // A second request before the frame ends replaces the first. ScreenshotDone drops to false
        // so that the caller can poll it until EndFrame has dealt with the request.
        screenshotPath = path;
        ScreenshotDone = false;
    }

    // Frame -----------------------------------------------------------------------------------------------

    public void BeginFrame()
    {
        BeginDrawing();
        washes.Reset();
        MeshDrawsThisFrame = 0;
        screenCleared = false;
        // BeginDrawing loads a model-view matrix of Raylib's own, so the first 2D draw of the
        // frame has to set up its matrices again.
        in2D = false;
    }

    /// <summary>
    /// Takes all of the frame's lists at once, because a tint in a later list also affects what
    /// earlier draws must look like. Sizes are in render pixels, as the viewports are.
    /// </summary>
    public void PlanScreen(IReadOnlyList<DrawList2D> screenLists) => washes.Plan(screenLists, GetRenderWidth(), GetRenderHeight());

    /// <summary>
    /// Called wherever drawing to the window may begin, and again from EndFrame, so a frame in
    /// which nothing was drawn still comes out cleared. The flag turns the later calls into no-ops.
    /// </summary>
    void ClearScreen()
    {
        if (screenCleared) return;
        screenCleared = true;
        Rl.Rlgl.DrawRenderBatchActive();
        // Leaves the viewport at the full window; a camera pass must therefore set its own
        // afterwards.
        Rl.Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        // Black goes through the wash as well, so bare background matches the washed drawing
        // around it.
        ClearBuffers(Vector3.Zero, washes.Current, colour: true);
    }

    /// <summary>Clears depth and stencil, and colour (washed) when asked, over the viewport's scissor (if any).</summary>
    static void ClearBuffers(Vector3 rgb, ScreenWash wash, bool colour)
    {
        var c = wash.Apply(rgb);
        Rl.Rlgl.ClearColor(Byte(c.X), Byte(c.Y), Byte(c.Z), 255);
        if (GlClear.Available)
        {
            // Depth and stencil are cleared on each call, colour only when its bit is added.
            GlClear.Run(GlClear.Depth | GlClear.Stencil | (colour ? GlClear.Color : 0u));
            return;
        }
        // rlgl clears colour and depth together: a depth-only clear masks the colour out.
        if (!colour) Rl.Rlgl.ColorMask(false, false, false, false);
        Rl.Rlgl.ClearScreenBuffers();
        // Without this the colour mask would stay off and later draws would leave no visible
        // trace.
        if (!colour) Rl.Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Finishes whatever is still open: a missing clear, leftover clips, waiting vertices and the
    /// wash shader. Only then is the picture complete enough to capture.
    /// </summary>
    public void EndFrame()
    {
        ClearScreen();
        Enter2D();
        while (clipDepth > 0) PopClip();
        Rl.Rlgl.DrawRenderBatchActive();
        WashBatches(ScreenWash.None);
        // The capture has to come before EndDrawing, which swaps the buffers. An explicit request
        // takes precedence over the quit screenshot when both fall in the same frame.
        if (screenshotPath != null) Capture(screenshotPath);
        else if (ScreenshotOnQuit != null && Application.QuitRequested) Capture(ScreenshotOnQuit);
        EndDrawing();
    }

    void Capture(string path)
    {
        // Both are set before the attempt, so a write that fails still counts as done and is not
        // tried again on the next frame.
        screenshotPath = null;
        ScreenshotDone = true;
        try
        {
            var image = LoadImageFromScreen();
            ScreenshotOk = ExportImage(image, path);
            UnloadImage(image);
            if (ScreenshotOk) Log.Info($"Screenshot written to {path}");
            else Log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A file error ends up in the log rather than in the caller, so EndFrame still reaches
            // EndDrawing.
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    // 3D --------------------------------------------------------------------------------------------------

    public void DrawCamera(CameraPass pass)
    {
        // Vertices still waiting from earlier drawing belong to the old matrices and target, so
        // they go out first.
        Rl.Rlgl.DrawRenderBatchActive();
        // The pass installs its own matrices and viewport; the next Enter2D must not take the
        // pixel set-up for granted.
        in2D = false;
        int targetHeight = GetRenderHeight();
        if (pass.target != null)
        {
            // Redirects drawing into the target's framebuffer until the matching EndTextureMode at
            // the end of the pass.
            BeginTextureMode(gpu.Target(pass.target));
            targetHeight = pass.target.height;
        }
        _ = targetHeight;

        var vp = pass.viewport;
        int x = (int)vp.x, y = (int)vp.y, w = (int)vp.width, h = (int)vp.height;
        if (pass.target == null)
        {
            // A camera that clears colour and depth over the whole window stands in for the frame's own clear.
            bool whole = x == 0 && y == 0 && w == GetRenderWidth() && h == GetRenderHeight();
            if (whole && pass.clearColor && pass.clearDepth) screenCleared = true;
            else ClearScreen();
        }
        // Must follow ClearScreen, which would otherwise leave the viewport at the whole window.
        Rl.Rlgl.Viewport(x, y, w, h);
        // The plan is made from the screen lists at window size, so a pass into a render target is
        // drawn without any wash.
        var wash = pass.target == null ? washes.Current : ScreenWash.None;
        Clear(pass, x, y, w, h, wash);

        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.view));
        Rl.Rlgl.EnableDepthTest();
        // Opaque meshes write depth, which the marks, transparent meshes, lines and particles are
        // later tested against.
        Rl.Rlgl.EnableDepthMask();

        (litTextured, litPlain) = wash.IsNone ? (textured, plain) : (texturedWashed, plainWashed);
        (instancedLitTextured, instancedLitPlain) = wash.IsNone ? (instancedTextured, instancedPlain) : (instancedTexturedWashed, instancedPlainWashed);
        // Comes after the choice of programs above, since it writes to just those four.
        SetLight(pass, wash);
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.SetCullFace(CullFront);
        DrawOpaque(pass);

        // From here on things are hidden by opaque meshes but not by one another, so overlapping
        // ones blend in the order drawn.
        Rl.Rlgl.DisableDepthMask();
        WashBatches(wash);
        DrawDecals(pass);
        // Taken in list order with no sorting here; whoever fills the list decides which one
        // blends over which.
        for (int i = 0; i < pass.transparent.Count; i++) DrawRenderer(pass, pass.transparent[i]);

        // Line and particle quads are built to face the camera without regard to winding, so
        // culling could drop them.
        Rl.Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < pass.lines.Count; i++) DrawLine(pass, pass.lines[i]);
        for (int i = 0; i < pass.particles.Count; i++) DrawParticles(pass, pass.particles[i]);
        // Lines and particles may still be waiting in the batch; they must be drawn before depth
        // writes, culling and the shader change below.
        Rl.Rlgl.DrawRenderBatchActive();
        WashBatches(ScreenWash.None);

        // A depth clear obeys the depth mask, so leaving it off would make the next pass's clear
        // keep old depth values.
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.SetCullFace(CullBack);
        Rl.Rlgl.EnableBackfaceCulling();
        if (pass.target != null) EndTextureMode();
    }

    void Clear(CameraPass pass, int x, int y, int w, int h, ScreenWash wash)
    {
        if (!pass.clearColor && !pass.clearDepth) return;
        int fullW = pass.target?.width ?? GetRenderWidth(), fullH = pass.target?.height ?? GetRenderHeight();
        // GL clears ignore the viewport, so a partial one needs a scissor. A 960x1080 viewport in
        // a 1920x1080 window gets one and leaves the other half alone; a viewport covering
        // everything does not.
        bool scissor = x != 0 || y != 0 || w != fullW || h != fullH;
        if (scissor)
        {
            Rl.Rlgl.EnableScissorTest();
            Rl.Rlgl.Scissor(x, y, w, h);
        }
        var c = pass.clearTo;
        // A depth-only clear (overlay cameras) keeps the colour.
        ClearBuffers(new Vector3(c.r, c.g, c.b), wash, pass.clearColor);
        if (scissor) Rl.Rlgl.DisableScissorTest();
    }

    /// <summary>Draws the immediate batches from here on washed (a shader of their own) or plainly.</summary>
    void WashBatches(ScreenWash wash)
    {
        // Asking for the wash already in force costs no flush, so callers can ask freely.
        if (wash == batchWash) return;
        // Waiting vertices were meant for the previous wash and must be drawn before the shader or
        // its values change.
        Rl.Rlgl.DrawRenderBatchActive();
        if (wash.IsNone) EndShaderMode();
        else
        {
            washedBatch.SetWash(wash);
            // Shader mode is entered only when coming from None. Going None, red, blue, None
            // begins the mode once, changes the wash value once without leaving the mode, and then
            // ends it.
            if (batchWash.IsNone) BeginShaderMode(washedBatch.Shader);
        }
        batchWash = wash;
    }

    /// <summary>
    /// Hands the pass's light and wash to the four programs in use. Shader values stay with their
    /// program, so they are set again in each pass lest those of the last camera linger.
    /// </summary>
    void SetLight(CameraPass pass, ScreenWash wash)
    {
        var light = Lighting.From(pass);
        var viewProjection = pass.view * pass.projection;
        foreach (var program in (ReadOnlySpan<LitProgram>)[litTextured, litPlain, instancedLitTextured, instancedLitPlain])
        {
            program.SetLight(light.Direction, light.Colour, light.Ambient);
            program.SetWash(wash);
        }
        // Only the instanced programs need this: for single meshes Raylib's DrawMesh works out the
        // combined matrix from the ones set in rlgl.
        instancedLitTextured.SetViewProjection(viewProjection);
        instancedLitPlain.SetViewProjection(viewProjection);
    }

    /// <summary>
    /// First attribute slots of the per-instance data: the model matrix takes 8 to 11 and the
    /// normal matrix 12 to 14. The instanced vertex shader must read the same slots.
    /// </summary>
    const int InstanceModelAttribute = 8, InstanceNormalAttribute = 12, GlFloat = 0x1406;

    /// <summary>The opaque renderers: each group that shares a mesh and a material in one instanced draw, the rest one by one.</summary>
    void DrawOpaque(CameraPass pass)
    {
        // Must run first; Singles, Instances and the group queries below all describe what it
        // gathered from this pass.
        instanceGroups.Gather(pass);
        var singles = instanceGroups.Singles;
        for (int i = 0; i < singles.Count; i++) DrawRenderer(pass, singles[i]);
        var instances = instanceGroups.Instances;
        if (instances.Length == 0) return;
        uint buffer;
        // All groups share one upload, and each draw finds its part by a byte offset. The buffer
        // lives only for this call.
        fixed (InstanceGroups.Instance* data = instances)
            buffer = Rl.Rlgl.LoadVertexBuffer(data, instances.Length * InstanceGroups.Stride, false);
        for (int g = 0; g < instanceGroups.Count; g++)
            if (instanceGroups.CountOf(g) >= 2) DrawInstances(g, buffer);
        // DrawInstances binds GL objects directly and leaves them bound, so they are released
        // here, once for all groups, before the buffer is deleted.
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableVertexBuffer();
        Rl.Rlgl.DisableTexture();
        Rl.Rlgl.DisableShader();
        Rl.Rlgl.UnloadVertexBuffer(buffer);
    }

    /// <summary>
    /// Does by hand what DrawMesh does for a single renderer, with matrices read per instance from
    /// the shared buffer. It relies on DrawOpaque for the upload and the final unbinding.
    /// </summary>
    void DrawInstances(int group, uint buffer)
    {
        var mesh = gpu.Mesh(instanceGroups.MeshOf(group));
        // A mesh without a vertex array cannot be drawn this way, so its group is skipped and not
        // counted.
        if (mesh.VaoId == 0) return;
        var m = instanceGroups.MaterialOf(group);
        var program = m.mainTexture != null ? instancedLitTextured : instancedLitPlain;
        // Comes before the colour and surface calls, since GL sets uniforms on the active program.
        Rl.Rlgl.EnableShader(program.Shader.Id);
        program.SetColour(ToRl(m.color));
        program.SetSurface(new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y), m.lit);
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.EnableTexture(m.mainTexture != null ? gpu.Texture(m.mainTexture).Id : gpu.White.Id);

        // The vertex array goes first because it records the attribute set-up that follows; the
        // buffer goes next because each attribute reads from the buffer bound at that moment.
        Rl.Rlgl.EnableVertexArray(mesh.VaoId);
        Rl.Rlgl.EnableVertexBuffer(buffer);
        // Instance number turned into bytes. Within one instance the matrix columns of four floats
        // lie at 0, 16, 32 and 48, and the three normal vectors at 64, 76 and 88, so the data read
        // ends at byte 100. A change to InstanceGroups.Instance has to be matched here.
        int start = instanceGroups.StartOf(group) * InstanceGroups.Stride;
        for (uint k = 0; k < 4; k++)
            InstanceAttribute(InstanceModelAttribute + k, 4, start + (int)k * 16);
        for (uint k = 0; k < 3; k++)
            InstanceAttribute(InstanceNormalAttribute + k, 3, start + 64 + (int)k * 12);
        // Counts one however many instances the draw holds.
        MeshDrawsThisFrame++;
        Rl.Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, instanceGroups.CountOf(group));
        // The mesh's own vertex array is left as single draws expect it.
        for (uint k = 0; k < 7; k++) Rl.Rlgl.DisableVertexAttribute(InstanceModelAttribute + k);
    }

    /// <summary>
    /// A divisor of 1 makes the attribute advance once per instance instead of once per vertex, so
    /// a whole mesh copy shares one matrix.
    /// </summary>
    static void InstanceAttribute(uint index, int size, int offset)
    {
        Rl.Rlgl.EnableVertexAttribute(index);
        Rl.Rlgl.SetVertexAttribute(index, size, GlFloat, false, InstanceGroups.Stride, offset);
        Rl.Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    /// <summary>The pass's sun and ambient light, as the lit shaders take them.</summary>
    readonly record struct Lighting(Vector3 Direction, Vector3 Colour, Vector3 Ambient)
    {
        /// <summary>
        /// A direction shorter than about 0.0001 cannot be normalized sensibly, so the light then
        /// shines straight down.
        /// </summary>
        public static Lighting From(CameraPass pass) => new(
            pass.lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(pass.lightDirection) : -Vector3.UnitY,
            new Vector3(pass.lightColor.r, pass.lightColor.g, pass.lightColor.b),
            new Vector3(pass.ambient.r, pass.ambient.g, pass.ambient.b));

        /// <summary>What the shaders' vertex stage works out for a surface facing <paramref name="normal"/>.</summary>
        public Vector3 At(Vector3 normal)
        {
            // Direction is the way the light travels, hence the minus sign below. With light going
            // straight down, a normal pointing up has a dot product of 1 and gets Ambient +
            // Colour; one pointing down has -1, is held at 0 and gets Ambient alone.
            var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : normal;
            return Ambient + Colour * MathF.Max(Vector3.Dot(n, -Direction), 0f);
        }
    }

    /// <summary>
    /// Loads the shared scratch material for the DrawMesh call that must follow directly. Materials
    /// without a texture use the plain program and the white texture.
    /// </summary>
    void Bind(Material m)
    {
        var program = m.mainTexture != null ? litTextured : litPlain;
        material.Shader = program.Shader;
        material.Maps[0].Color = ToRl(m.color);
        material.Maps[0].Texture = m.mainTexture != null ? gpu.Texture(m.mainTexture) : gpu.White;
        program.SetSurface(new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y), m.lit);
    }

    void DrawRenderer(CameraPass pass, MeshRenderer r)
    {
        var mesh = pass.MeshFor(r);
        // An empty mesh leaves before Bind and the draw count.
        if (mesh.triangles.Length == 0) return;
        Bind(r.sharedMaterial);
        // A quad primitive that still uses the built-in quad mesh is shown from both sides.
        // Culling is switched back on afterwards, so callers must have it on when they call.
        bool flat = r.primitive == PrimitiveType.Quad && ReferenceEquals(mesh, PrimitiveMeshes.Get(PrimitiveType.Quad));
        if (flat) Rl.Rlgl.DisableBackfaceCulling();
        MeshDrawsThisFrame++;
        DrawMesh(gpu.Mesh(mesh), material, Matrix4x4.Transpose(r.meshToWorldMatrix));
        if (flat) Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The marks in one immediate batch rather than a mesh draw each: a mark is flat, so the light is the same
    /// all over it and goes into its vertex colour, and marks that share a texture share a draw.
    /// </summary>
    void DrawDecals(CameraPass pass)
    {
        if (pass.decals.Count == 0) return;
        Rl.Rlgl.DrawRenderBatchActive();
        var light = Lighting.From(pass);
        var quad = PrimitiveMeshes.Get(PrimitiveType.Quad);
        var corners = quad.vertices;
        var uv = quad.uv;
        for (int i = 0; i < pass.decals.Count; i++)
        {
            var d = pass.decals[i];
            var m = d.sharedMaterial;
            var matrix = d.DecalMatrix;
            // The quad faces its own -z. The result may have any length, since At normalizes it.
            var normal = Vector3.TransformNormal(-Vector3.UnitZ, matrix);
            var c = m.color;
            var lit = m.lit ? light.At(normal) : Vector3.One;
            // Light changes the colour only; alpha stays as the material has it. Values above 1
            // are cut off in Vertex.
            var colour = new Color(c.r * lit.X, c.g * lit.Y, c.b * lit.Z, c.a);
            // Neighbouring marks with the same texture stay in one draw, while a change of texture
            // starts another.
            Rl.Rlgl.SetTexture((m.mainTexture != null ? gpu.Texture(m.mainTexture) : gpu.White).Id);
            Rl.Rlgl.Begin(RlQuads);
            // The quad's own corner order keeps its winding, so culling treats the mark as it did the mesh.
            for (int k = 0; k < 4; k++)
            {
                // With a scale of 2 and an offset of 0.5, the uv range 0 to 1 becomes 0.5 to 2.5.
                var t = uv[k] * m.mainTextureScale + m.mainTextureOffset;
                Vertex(Vector3.Transform(corners[k], matrix), colour, t.X, t.Y);
            }
            Rl.Rlgl.End();
        }
        // Transparent meshes come next and are drawn at once, so marks left waiting would land on
        // top of them.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Builds a flat ribbon turned towards the camera, one quad per segment. The first loop
    /// measures the length so that width and colour follow distance, not point number. Fewer than
    /// two points give no quads.
    /// </summary>
    void DrawLine(CameraPass pass, LineRenderer line)
    {
        int n = line.positionCount;
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(line.GetWorldPosition(i - 1), line.GetWorldPosition(i));
        Rl.Rlgl.SetTexture(gpu.White.Id);
        Rl.Rlgl.Begin(RlQuads);
        float walked = 0f;
        for (int i = 1; i < n; i++)
        {
            var a = line.GetWorldPosition(i - 1);
            var b = line.GetWorldPosition(i);
            float seg = Vector3.Distance(a, b);
            // Segments of length 1 and 3 give 0 to 0.25 and 0.25 to 1. If all points coincide, the
            // fallback values 0 and 1 avoid dividing by zero.
            float t0 = total > 0f ? walked / total : 0f, t1 = total > 0f ? (walked + seg) / total : 1f;
            walked += seg;
            var along = b - a;
            var toEye = pass.cameraPosition - (a + b) * 0.5f;
            // The cross product is at right angles to both the segment and the view, which turns
            // the ribbon's broad side to the eye. It vanishes for a zero-length segment or one
            // aimed at the eye, and the camera's right then takes its place.
            var side = Vector3.Cross(along, toEye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : pass.cameraRight;
            var wa = side * (Mathf.Lerp(line.startWidth, line.endWidth, t0) * 0.5f);
            var wb = side * (Mathf.Lerp(line.startWidth, line.endWidth, t1) * 0.5f);
            var ca = Color.Lerp(line.startColor, line.endColor, t0) * line.sharedMaterial.color;
            var cb = Color.Lerp(line.startColor, line.endColor, t1) * line.sharedMaterial.color;
            Vertex(a - wa, ca, 0, 0);
            Vertex(a + wa, ca, 0, 1);
            Vertex(b + wb, cb, 1, 1);
            Vertex(b - wb, cb, 1, 0);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Each live particle becomes a square in the camera's right and up plane, centred on its
    /// position, half its size reaching out each way.
    /// </summary>
    void DrawParticles(CameraPass pass, ParticleEmitter e)
    {
        var tex = e.texture ?? particleTexture;
        Rl.Rlgl.SetTexture(gpu.Texture(tex).Id);
        Rl.Rlgl.Begin(RlQuads);
        var live = e.Live;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            float half = e.SizeAt(p) * 0.5f;
            var c = e.ColorAt(p);
            var r = pass.cameraRight * half;
            var u = pass.cameraUp * half;
            Vertex(p.position - r - u, c, 0, 0);
            Vertex(p.position - r + u, c, 0, 1);
            Vertex(p.position + r + u, c, 1, 1);
            Vertex(p.position + r - u, c, 1, 0);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Colour and texture coordinate come before the position, because rlgl stores the current
    /// values with the vertex at the Vertex3f call.
    /// </summary>
    static void Vertex(Vector3 p, Color c, float u, float v)
    {
        Rl.Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // 2D --------------------------------------------------------------------------------------------------

    /// <summary>Back to screen pixels (top-left origin) over the whole window.</summary>
    void Enter2D()
    {
        if (in2D) return;
        Rl.Rlgl.DrawRenderBatchActive();
        int w = GetRenderWidth(), h = GetRenderHeight();
        Rl.Rlgl.Viewport(0, 0, w, h);
        // Maps pixels to clip space with y turned over: in an 800x600 window, (0, 0) becomes (-1,
        // 1) and (800, 600) becomes (1, -1).
        var ortho = new Matrix4x4(
            2f / w, 0, 0, 0,
            0, -2f / h, 0, 0,
            0, 0, -2f, 0,
            -1f, 1f, -1f, 1f);
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ortho));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.DisableBackfaceCulling();
        in2D = true;
    }

    public void DrawScreen(DrawList2D list)
    {
        // An empty list changes no state and does not even trigger the clear.
        if (list.Count == 0) return;
        ClearScreen();
        Enter2D();
        WashBatches(washes.Current);
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            // True marks a command the plan deals with itself: it is not drawn, and what follows
            // continues with the wash that remains after it.
            if (washes.Pass(list, i))
            {
                WashBatches(washes.Current);
                continue;
            }
            switch (c.kind)
            {
                case DrawCommandKind.Rect: DrawRect(c); break;
                case DrawCommandKind.Texture: DrawTextureCommand(c); break;
                case DrawCommandKind.Text: DrawText(c); break;
                case DrawCommandKind.Glyph:
                    if (c.font != null) DrawTextCodepoint(gpu.Font(c.font), c.codepoint, c.rect.position, c.fontSize, ToRl(c.color));
                    break;
                case DrawCommandKind.Quad: DrawShape(c, 4); break;
                case DrawCommandKind.Triangle: DrawShape(c, 3); break;
                case DrawCommandKind.PushClip: PushClip(c.rect); break;
                case DrawCommandKind.PopClip: PopClip(); break;
            }
        }
        while (clipDepth > 0) PopClip();
    }

    static void DrawRect(in DrawCommand c)
    {
        var r = c.rect;
        if (c.rotation == 0f) { DrawRectangleRec(new Rl.Rectangle(r.x, r.y, r.width, r.height), ToRl(c.color)); return; }
        // DrawRectanglePro puts the origin point at the given x and y, so both are moved by the
        // same pivot offset. A 100x40 rectangle at (10, 20) with pivot 0.5 passes (60, 40) and
        // turns about its centre without shifting.
        var origin = new Vector2(r.width * c.pivot.X, r.height * c.pivot.Y);
        DrawRectanglePro(new Rl.Rectangle(r.x + origin.X, r.y + origin.Y, r.width, r.height), origin, c.rotation, ToRl(c.color));
    }

    void DrawTextureCommand(in DrawCommand c)
    {
        if (c.texture is null) return;
        var tex = gpu.Texture(c.texture);
        float tw = c.texture.width, th = c.texture.height;
        // Engine textures keep their bottom row first, as GL does; Raylib's source rects count from the top, so flip.
        var src = new Rl.Rectangle(c.uv.x * tw, c.uv.y * th, c.uv.width * tw, -c.uv.height * th);
        var r = c.rect;
        var origin = new Vector2(r.width * c.pivot.X, r.height * c.pivot.Y);
        var dst = new Rl.Rectangle(r.x + origin.X, r.y + origin.Y, r.width, r.height);
        DrawTexturePro(tex, src, dst, origin, c.rotation, ToRl(c.color));
    }

    void DrawText(in DrawCommand c)
    {
        if (c.text is null || c.font is null) return;
        var font = gpu.Font(c.font);
        var tint = ToRl(c.color);
        float x = c.rect.x;
        int end = c.start + c.length;
        for (int i = c.start; i < end; i++)
        {
            // Takes the index by reference, so a character stored as two chars is read as one and
            // the loop moves past both.
            int cp = Engine.Font.NextCodepoint(c.text, ref i);
            // Spaces and control characters are not drawn but still advance x. Only the drawn
            // position is rounded: with advances of 7.4 from 0, glyphs land on 0, 7 and 15, so
            // rounding errors do not add up along the line.
            if (cp > 32) DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(c.rect.y)), c.fontSize, tint);
            x += c.font.GetAdvance(cp, c.fontSize) + c.letterSpacing;
        }
    }

    void DrawShape(in DrawCommand c, int corners)
    {
        var col = c.color;
        // Untextured shapes use the white texture, which leaves the vertex colour unchanged when
        // the two are multiplied.
        Rl.Rlgl.SetTexture(c.texture != null ? gpu.Texture(c.texture).Id : gpu.White.Id);
        Rl.Rlgl.Begin(corners == 4 ? RlQuads : RlTriangles);
        Corner(c.p0, c.uv0, col);
        Corner(c.p1, c.uv1, col);
        Corner(c.p2, c.uv2, col);
        if (corners == 4) Corner(c.p3, c.uv3, col);
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    static void Corner(Vector2 p, Vector2 uv, Color c)
    {
        Rl.Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
        Rl.Rlgl.TexCoord2f(uv.X, uv.Y);
        Rl.Rlgl.Vertex2f(p.X, p.Y);
    }

    void PushClip(Rect r)
    {
        // A nested clip can only narrow its parent: (50, 50, 100, 100) inside (0, 0, 100, 100)
        // leaves (50, 50, 50, 50).
        var clip = clipDepth > 0 ? Rect.Intersect(clips[clipDepth - 1], r) : r;
        if (clipDepth < clips.Length) clips[clipDepth++] = clip;
        ApplyClip(clip);
    }

    void PopClip()
    {
        // A pop with nothing pushed is ignored.
        if (clipDepth == 0) return;
        clipDepth--;
        // Raylib keeps a single scissor rectangle and no stack, so the parent's clip has to be
        // applied again.
        if (clipDepth > 0) ApplyClip(clips[clipDepth - 1]);
        else EndScissorMode();
    }

    /// <summary>
    /// Raylib flushes its batch when the scissor changes, so earlier drawing keeps the clip it was
    /// issued under. Negative sizes become 0, which hides everything.
    /// </summary>
    static void ApplyClip(Rect r) => BeginScissorMode((int)r.x, (int)r.y, Math.Max(0, (int)r.width), Math.Max(0, (int)r.height));

    // Helpers ---------------------------------------------------------------------------------------------

    static byte Byte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);
    static Rl.Color ToRl(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>
    /// Must run while Raylib's window is still open, because releasing GPU objects needs its GL
    /// context.
    /// </summary>
    public void Dispose()
    {
        gpu.Dispose();
        textured.Dispose();
        plain.Dispose();
        texturedWashed.Dispose();
        plainWashed.Dispose();
        instancedTextured.Dispose();
        instancedPlain.Dispose();
        instancedTexturedWashed.Dispose();
        instancedPlainWashed.Dispose();
        washedBatch.Dispose();
    }
}
