using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

using Shader = Raylib_cs.Shader;

/// <summary>The window host: a resizable window, the cameras' 3D pass, the UI and GUI passes, devices and screenshots.</summary>
public sealed unsafe class DesktopHost : IHostBackend
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly MeshCache meshes = new();
    private readonly EffectsRenderer effects = new();
    private readonly LitShader shader;
    private Raylib_cs.Material material;
    private Raylib_cs.Texture2D whiteTexture;
    private Font font;
    private bool fontLoaded;
    private int appliedFrameRate = int.MinValue;
    private bool everFocused;
    private (string Path, int SuperSize)? pendingScreenshot;
    private readonly List<Renderer> transparent = new();
    private float[] transparentKeys = new float[64];
    private Renderer[] opaque = new Renderer[256];
    private float[] opaqueKeys = new float[256];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastTime;

    /// <summary>Extra passes drawn after the 3D scene, in order (the retained UI registers here).</summary>
    public static readonly List<Action> OverlayPasses = new();

    /// <summary>
    /// Passes drawn last, in order, above the GUI and the frame's 2D commands: layers that cover the whole
    /// game (the app registers the services' advert layer here).
    /// </summary>
    public static readonly List<Action<DesktopHost>> CoverPasses = new();

    /// <summary>Called after every frame is drawn, for per-frame output such as sound streaming.</summary>
    public static readonly List<Action> FrameHooks = new();

    public bool CloseRequested { get; private set; }

    public bool InBackground { get; private set; }

    /// <param name="title">The window's title; the application's product name when none is given.</param>
    public DesktopHost(string? title = null, int width = DefaultWidth, int height = DefaultHeight)
    {
        title ??= Application.ProductName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (RenderSettings.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        whiteTexture = material.Maps[0].Texture;
        if (shader.IsValid) material.Shader = shader.Shader;
        LoadFont();
        UiRenderer.Init();
        AudioOutput.Init();
        if (!OverlayPasses.Contains(UiRenderer.DrawUi)) OverlayPasses.Add(UiRenderer.DrawUi);
        if (!FrameHooks.Contains(AudioOutput.Update)) FrameHooks.Add(AudioOutput.Update);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Application.IsHeadless = false;
        Application.ScreenshotWriter = (path, superSize) => pendingScreenshot = (path, superSize);
        Application.UrlOpener = OpenInBrowser;
        Graphics.Backend = new DesktopTextureBackend();
        Cursor.Changed += ApplyCursor;
        ApplyCursor();
        MouseButtonEvents.Install();
        ApplyFrameRate();
    }

    private static bool pointerLocked;

    /// <summary>A locked pointer is held and hidden by the window; otherwise it moves freely, shown or hidden.</summary>
    /// <remarks>
    /// Locking and freeing put the pointer at the window centre, so they happen only when the lock
    /// really changes, at once (the engine takes the next frame's jump for no movement).
    /// </remarks>
    private static void ApplyCursor()
    {
        bool locked = Cursor.LockState == CursorLockMode.Locked;
        if (locked != pointerLocked)
        {
            pointerLocked = locked;
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        if (locked) return;
        if (Cursor.Visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    private void LoadFont()
    {
        var path = Path.Combine(Resources.Root, "fonts", "DejaVuSans.ttf");
        if (!DataFile.IsRegular(path))
        {
            Debug.LogWarning($"Font not found at {path}; using the built-in font");
            font = Raylib.GetFontDefault();
            return;
        }
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC }).ToArray();
        font = Raylib.LoadFontEx(path, 48, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fontLoaded = true;
        Draw2D.MeasureText = (text, size) => Raylib.MeasureTextEx(font, text, size, 0f);
    }

    /// <summary>The font used for 2D text, for passes that draw their own text.</summary>
    public Font Font => font;

    private static void OpenInBrowser(string url)
    {
        // Started without a shell so the link can never become part of a command.
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        Process.Start(psi);
    }

    private void ApplyFrameRate()
    {
        if (appliedFrameRate == Application.TargetFrameRate) return;
        appliedFrameRate = Application.TargetFrameRate;
        Raylib.SetTargetFPS(appliedFrameRate > 0 ? appliedFrameRate : 0);
    }

    public float MeasureDelta()
    {
        double now = clock.Elapsed.TotalSeconds;
        float dt = (float)(now - lastTime);
        lastTime = now;
        return dt;
    }

    public void PollDevices()
    {
        CloseRequested = Raylib.WindowShouldClose();
        bool focused = Raylib.IsWindowFocused();
        if (focused) everFocused = true;
        // Without a window manager (a virtual display) a window may never get focus; only a loss of focus it had counts.
        InBackground = Raylib.IsWindowMinimized() || (everFocused && !focused);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var d = Input.Device;
        ReadKeys(d);
        // Every press and release in order where the window library tells of each; the state at
        // frame time settles the rest.
        MouseButtonEvents.Drain(d);
        d.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        d.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        d.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var m = Raylib.GetMousePosition();
        d.MousePosition = new Vector2(m.X, Screen.Height - m.Y);
        d.ScrollDelta += new Vector2(0, Raylib.GetMouseWheelMove());
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) d.TypedText += typed.ToString();
    }

    private readonly List<KeyboardKey> pressedKeys = new();

    /// <summary>
    /// Key states at frame time, and the library's queue of presses since the last poll: a key in
    /// the queue whose state looks unchanged went down and up (or up and down) between two frames.
    /// </summary>
    private void ReadKeys(DeviceInputState d)
    {
        pressedKeys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedKeys.Add((KeyboardKey)k);
        foreach (var (key, rl) in KeyMap.Keys)
        {
            bool now = Raylib.IsKeyDown(rl);
            if (pressedKeys.Contains(rl))
            {
                // A press of a key that was down needs a release before it.
                d.SetKey(key, false);
                d.SetKey(key, true);
            }
            d.SetKey(key, now);
        }
    }

    public void Draw()
    {
        ApplyFrameRate();
        Raylib.BeginDrawing();
        var cams = Camera.AllCameras;
        // Off-screen cameras first, so their images are ready for whatever shows them this frame.
        // A destroyed target counts as none (it compares equal to null), so that camera draws to the screen again.
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture == null || !cam.IsActiveAndEnabled) continue;
            var rt = TextureCache.Target(cam.TargetTexture);
            Raylib.BeginTextureMode(rt);
            Clear(cam, first: true, rt.Texture.Width, rt.Texture.Height);
            DrawCamera(cam, rt.Texture.Width, rt.Texture.Height);
            Raylib.EndTextureMode();
        }
        if (cams.Count == 0) Raylib.ClearBackground(RlConvert.ToRl(RenderSettings.SkyColor));
        bool cleared = false;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture != null || !cam.IsActiveAndEnabled) continue;
            bool full = cam.Rect.X <= 0f && cam.Rect.Y <= 0f && cam.Rect.Width >= 1f && cam.Rect.Height >= 1f;
            if (full)
            {
                Clear(cam, !cleared, Screen.Width, Screen.Height);
                cleared = true;
                DrawCamera(cam, Screen.Width, Screen.Height);
                continue;
            }
            // A camera on part of the screen draws into its own image, shown at its rectangle.
            if (!cleared) { Raylib.ClearBackground(RlConvert.ToRl(RenderSettings.SkyColor)); cleared = true; }
            var pr = cam.PixelRect;
            var view = ViewportTarget(cam, (int)pr.Width, (int)pr.Height);
            Raylib.BeginTextureMode(view);
            Clear(cam, first: true, view.Texture.Width, view.Texture.Height);
            DrawCamera(cam, view.Texture.Width, view.Texture.Height);
            Raylib.EndTextureMode();
            float top = Screen.Height - pr.Y - pr.Height;
            Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, view.Texture.Width, -view.Texture.Height),
                new Rectangle(pr.X, top, pr.Width, pr.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        foreach (var pass in OverlayPasses)
        {
            try { pass(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        EngineRuntime.RunGui();
        UiRenderer.DrawGui();
        Draw2DCommands(Draw2D.Commands);
        foreach (var pass in CoverPasses)
        {
            try { pass(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
        Rlgl.DrawRenderBatchActive();
        if (pendingScreenshot is { } shot)
        {
            pendingScreenshot = null;
            SaveScreenshot(shot.Path, shot.SuperSize);
        }
    }

    private static void Clear(Camera cam, bool first, int width, int height)
    {
        if (!first && cam.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) return;
        if (cam.ClearFlags == CameraClearFlags.Skybox && RenderSettings.Skybox is { } sky)
        {
            SkyPainter.Paint(cam, sky, width, height);
            return;
        }
        var bg = cam.ClearFlags == CameraClearFlags.SolidColor ? cam.BackgroundColor : RenderSettings.SkyColor;
        Raylib.ClearBackground(RlConvert.ToRl(bg));
    }

    private readonly Dictionary<Camera, (RenderTexture2D Target, int LastFrame)> viewportTargets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> staleViewportCameras = new();
    private int frameIndex;

    private RenderTexture2D ViewportTarget(Camera cam, int w, int h)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        viewportTargets.TryGetValue(cam, out var entry);
        var rt = entry.Target;
        if (rt.Id == 0 || rt.Texture.Width != w || rt.Texture.Height != h)
        {
            if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
            rt = Raylib.LoadRenderTexture(w, h);
        }
        viewportTargets[cam] = (rt, frameIndex);
        return rt;
    }

    // A camera that was destroyed or stopped drawing into part of the window gives its target back,
    // so cameras made and dropped during play do not keep GPU memory (or themselves) alive.
    private void SweepViewportTargets()
    {
        if (++frameIndex % 60 != 0 || viewportTargets.Count == 0) return;
        foreach (var (cam, entry) in viewportTargets)
            if (cam == null || frameIndex - entry.LastFrame > 60) staleViewportCameras.Add(cam!);
        foreach (var cam in staleViewportCameras)
        {
            Raylib.UnloadRenderTexture(viewportTargets[cam].Target);
            viewportTargets.Remove(cam);
        }
        staleViewportCameras.Clear();
    }

    /// <param name="width">The width of the image drawn into, whose shape the projection takes.</param>
    /// <param name="height">Its height.</param>
    private void DrawCamera(Camera cam, int width, int height)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var c3 = new Camera3D
        {
            Position = RlConvert.ToGl(pos),
            Target = RlConvert.ToGl(pos + t.Forward),
            Up = RlConvert.ToGl(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        Raylib.BeginMode3D(c3);
        var sun = Light.MainDirectional();
        var lightDir = sun is not null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        var lightColor = sun is not null ? sun.Color * sun.Intensity : new Color(0.8f, 0.8f, 0.8f);
        if (shader.IsValid) shader.SetFrame(RlConvert.ToGl(lightDir), lightColor, RenderSettings.AmbientLight, RlConvert.ToGl(pos));

        transparent.Clear();
        int opaqueCount = 0;
        var renderers = Renderer.All;
        var view = ViewFrustum.Of(cam, (float)width / Math.Max(1, height));
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var bounds = r.WorldBounds;
            // What lies wholly outside the view would cost the rasteriser its corners' shading, clipping
            // and the draw's set-up on the main thread for no pixel. A posed body's box may lag its pose
            // by a frame, so bodies are always drawn.
            if (r is MeshRenderer mr && !view.MayContain(bounds))
            {
                // Kept on the GPU, so turning towards it never waits for an upload.
                if (mr.Mesh is { } hidden) meshes.TryGet(hidden, out _);
                continue;
            }
            if (r.DrawsTransparent || LitShader.IsRing(r)) { transparent.Add(r); continue; }
            if (opaqueCount == opaque.Length)
            {
                Array.Resize(ref opaque, opaqueCount * 2);
                Array.Resize(ref opaqueKeys, opaqueCount * 2);
            }
            opaqueKeys[opaqueCount] = NearestDistanceSquared(bounds, pos);
            opaque[opaqueCount++] = r;
        }
        // Near to far: what is drawn first hides what lies behind it from the depth test, so the
        // rasteriser shades each covered pixel about once instead of once per surface on it.
        Array.Sort(opaqueKeys, opaque, 0, opaqueCount);
        // An opaque surface replaces what is under it, so the rasteriser need not read the image back to blend.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < opaqueCount; i++) DrawRenderer(opaque[i]);
        Rlgl.EnableColorBlend();
        Array.Clear(opaque, 0, opaqueCount);
        if (transparent.Count > 0)
        {
            // Back to front so blended surfaces cover what is behind them.
            // Keyed by minus the distance, farthest first, with no comparer capturing the camera every frame.
            if (transparentKeys.Length < transparent.Count) transparentKeys = new float[transparent.Count * 2];
            for (int i = 0; i < transparent.Count; i++)
                transparentKeys[i] = -Vector3.DistanceSquared(transparent[i].Transform.Position, pos);
            transparentKeys.AsSpan(0, transparent.Count).Sort(CollectionsMarshal.AsSpan(transparent));
            Rlgl.DisableDepthMask();
            foreach (var r in transparent) DrawRenderer(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        effects.Draw(cam);
        if (DebugDraw.Visible) DrawDebugQuads();
        foreach (var line in DebugDraw.Lines)
        {
            if (DebugDraw.Shows(line))
                Raylib.DrawLine3D(RlConvert.ToGl(line.Start), RlConvert.ToGl(line.End), RlConvert.ToRl(line.Color));
        }
        if (DebugDraw.Solids.Count > 0) DrawSolids();
        Raylib.EndMode3D();
    }

    /// <summary>How far the nearest point of a box is from a point, squared (zero inside it).</summary>
    private static float NearestDistanceSquared(Bounds b, Vector3 p) =>
        Vector3.DistanceSquared(Vector3.Clamp(p, b.Min, b.Max), p);

    /// <summary>The debug drawing's solid meshes: flat, in their colours, blended when see-through.</summary>
    private void DrawSolids()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        material.Maps[0].Texture = whiteTexture;
        if (shader.IsValid)
        {
            material.Shader = shader.Select(lit: false, textured: false, ring: false);
            shader.SetMaterial(Color.Black, 0f);
        }
        foreach (var solid in DebugDraw.Solids)
        {
            if (!meshes.TryGet(solid.Mesh, out var gpu)) continue;
            material.Maps[0].Color = RlConvert.ToRl(solid.Color);
            Raylib.DrawMesh(gpu, material, RlConvert.ModelMatrix(solid.World));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawDebugQuads()
    {
        var quads = DebugDraw.Quads;
        if (quads.Count == 0) return;
        // Depth-tested against the scene but not written, so overlapping half-transparent fills all show;
        // no culling, so a fill reads the same from above and below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var q in quads)
        {
            var color = RlConvert.ToRl(q.Color);
            var a = RlConvert.ToGl(q.A);
            var b = RlConvert.ToGl(q.B);
            var c = RlConvert.ToGl(q.C);
            var d = RlConvert.ToGl(q.D);
            Raylib.DrawTriangle3D(a, b, c, color);
            Raylib.DrawTriangle3D(a, c, d, color);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawRenderer(Renderer r)
    {
        var mesh = r switch
        {
            MeshRenderer mr => mr.Mesh,
            // Deformed at most once a frame, however many cameras draw it.
            SkinnedMeshRenderer sr => sr.GetDrawMesh(),
            _ => null,
        };
        if (mesh is null || !meshes.TryGet(mesh, out var gpu, out bool flat)) return;
        // A property block's values stand over the material's.
        material.Maps[0].Color = RlConvert.ToRl(r.DrawColor);
        bool ring = LitShader.IsRing(r);
        var tex = r.DrawMainTexture;
        var gpuTex = tex is not null ? TextureCache.Texture(tex) : default;
        bool textured = gpuTex.Id != 0;
        material.Maps[0].Texture = textured ? gpuTex : whiteTexture;
        if (shader.IsValid)
        {
            var mat = r.SharedMaterial;
            bool lit = mat.Lit && Engine.Shader.GlobalMaximumLOD >= Engine.Shader.LitLevelOfDetail;
            material.Shader = shader.Select(lit, textured, ring, flat);
            if (textured) shader.SetTexture(mat.MainTextureScale, mat.MainTextureOffset);
            shader.SetMaterial(r.DrawEmission, ring ? Mathx.Clamp01(r.GetDrawFloat("_Progress")) : 0f);
        }
        Raylib.DrawMesh(gpu, material, RlConvert.ModelMatrix(r.Transform.LocalToWorldMatrix));
    }

    /// <summary>Draws 2D commands (pixels from the top left) over what is drawn so far; for passes with a command list of their own.</summary>
    public void Draw2DCommands(IReadOnlyList<Draw2D.Command> commands)
    {
        foreach (var c in commands)
        {
            var col = RlConvert.ToRl(c.Color);
            switch (c.Kind)
            {
                case Draw2D.Kind.Rect:
                    Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), col);
                    break;
                case Draw2D.Kind.RectOutline:
                    Raylib.DrawRectangleLinesEx(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), c.Size, col);
                    break;
                case Draw2D.Kind.Line:
                    Raylib.DrawLineEx(new Vector2(c.Rect.X, c.Rect.Y), new Vector2(c.Rect.X + c.Rect.Width, c.Rect.Y + c.Rect.Height), c.Size, col);
                    break;
                case Draw2D.Kind.Text:
                    DrawText(c.Text ?? "", c.Rect, c.Size, col, c.Align);
                    break;
            }
        }
    }

    /// <summary>Text in a box, aligned within its width.</summary>
    public void DrawText(string text, Engine.Rect box, float size, Raylib_cs.Color color, TextAlign align)
    {
        var measure = Raylib.MeasureTextEx(font, text, size, 0f);
        float x = box.X;
        if (box.Width > 0f && align == TextAlign.Center) x += (box.Width - measure.X) * 0.5f;
        else if (box.Width > 0f && align == TextAlign.Right) x += box.Width - measure.X;
        Raylib.DrawTextEx(font, text, new Vector2(x, box.Y), size, 0f, color);
    }

    public bool SaveScreenshot(string path) => SaveScreenshot(path, 1);

    /// <summary>
    /// Saves the frame drawn so far at super-size times the screen's resolution: the frame is read back at the
    /// window's resolution and scaled up (bicubic) to the asked size, so the file always has that size.
    /// </summary>
    public bool SaveScreenshot(string path, int superSize)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var (width, height) = Application.ScreenshotSize(superSize);
        // A high-density display reads back more pixels than the screen has points; the file keeps the asked size.
        if (image.Width != width || image.Height != height) Raylib.ImageResize(ref image, width, height);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Debug.Log($"Screenshot saved: {full}");
        else Debug.LogError($"Could not save the screenshot {full}");
        return ok;
    }

    public void Present()
    {
        Raylib.EndDrawing();
        meshes.Sweep();
        TextureCache.Sweep();
        SweepViewportTargets();
        foreach (var hook in FrameHooks)
        {
            try { hook(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public void Shutdown()
    {
        meshes.Clear();
        TextureCache.Clear();
        Graphics.Backend = null;
        if (fontLoaded) Raylib.UnloadFont(font);
        shader.Unload();
        Application.ScreenshotWriter = null;
        Application.UrlOpener = null;
        Cursor.Changed -= ApplyCursor;
        pointerLocked = false;
        MouseButtonEvents.Uninstall();
        UiRenderer.Shutdown();
        AudioOutput.Shutdown();
        Raylib.CloseWindow();
    }
}
