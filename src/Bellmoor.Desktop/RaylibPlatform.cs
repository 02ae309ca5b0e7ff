using Bellmoor.Desktop.Rendering;
using Bellmoor.Engine;
using Raylib_cs;
using EngineRenderTexture = Bellmoor.Engine.RenderTexture;

namespace Bellmoor.Desktop;

/// <summary>Draws the interface of a scene laid out for width × height, at a pixel scale, with labels over world objects placed by a field of view (null: the main camera's).</summary>
public delegate void OverlayDrawer(Scene scene, int width, int height, float pixelScale, float? labelFieldOfView);

/// <summary>
/// The window: reads the keyboard and mouse, draws the active scene through its main camera,
/// then the interface overlay, and presents at the frame cap. F3 toggles the frame-time
/// read-out, F11 full screen and F2 saves a screenshot under the data folder.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The key that saves a screenshot under the data folder.</summary>
    public const Key ScreenshotKey = Key.F2;

    private readonly GpuTextures textures;
    private readonly SceneRenderer renderer;
    private readonly ScreenFilterPass filters = new();
    private string? pendingShot;
    private bool pendingShotToast;
    private bool releasedByPlayer;

    /// <summary>Whether the window holds the pointer now. Kept here: the engine's flag may be reset between scenes.</summary>
    private bool captured;
    private bool skipNextMouseDelta = true;

    private RaylibPlatform(int fpsCap)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Bellmoor");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("RaylibPlatform: the window could not be opened");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetTargetFPS(fpsCap);
        textures = new GpuTextures();
        renderer = new SceneRenderer(textures);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WarmUpRenderer();
        Current = this;
    }

    /// <summary>Why no window can be opened here, or null when a display is there.</summary>
    public static string? NoDisplayReason()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }
        return "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run under a desktop session, with xvfb-run -a, or with --headless";
    }

    /// <summary>Opens the window. Never call without a display: the windowing library ends the process.</summary>
    public static RaylibPlatform Open(int fpsCap)
    {
        if (NoDisplayReason() is string reason)
        {
            throw new InvalidOperationException($"RaylibPlatform: {reason}");
        }
        return new RaylibPlatform(fpsCap);
    }

    /// <summary>The open window, if any (for the interface drawing, which shows render textures).</summary>
    public static RaylibPlatform? Current { get; private set; }

    /// <summary>
    /// The GPU texture a camera has drawn a render texture into (menu icons), or false before it
    /// has been drawn. Its rows run from the bottom up, as frame buffers keep them: draw it with
    /// a negative source height to show it upright.
    /// </summary>
    public bool TryGetDrawnTexture(EngineRenderTexture texture, out Raylib_cs.Texture2D gpuTexture)
    {
        if (textures.TargetTexture(texture) is Raylib_cs.Texture2D t)
        {
            gpuTexture = t;
            return true;
        }
        gpuTexture = default;
        return false;
    }

    /// <summary>Draws the interface over the 3D view, before the frame is shown; in the headset view, into each eye.</summary>
    public OverlayDrawer? DrawOverlay { get; set; }

    /// <summary>Whether the last frame was drawn in the headset view.</summary>
    public bool LastFrameInHeadset { get; private set; }

    public bool QuitRequested => Raylib.WindowShouldClose();

    private StereoView? stereo;

    /// <summary>Frames drawn through the screen filters so far.</summary>
    public int FramesFiltered => filters.FramesFiltered;

    /// <summary>A play script feeding the input along with the devices, if one runs.</summary>
    public AutoplayDriver? Autoplay { get; set; }

    /// <summary>Counts of the last drawn main view.</summary>
    public ViewCounters LastView => renderer.Last;

    /// <summary>Saves the next drawn frame (with the overlay) as a PNG; <paramref name="toast"/> names the file on screen.</summary>
    public void RequestScreenshot(string path, bool toast)
    {
        pendingShot = path;
        pendingShotToast = toast;
    }

    public void PollInput()
    {
        if (Raylib.IsWindowResized() || Screen.width != Raylib.GetScreenWidth() || Screen.height != Raylib.GetScreenHeight())
        {
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != Application.isFocused)
        {
            Log.Info($"RaylibPlatform: the window {(focused ? "has the focus again" : "lost the focus")}");
            Application.SetFocus(focused);
        }
        UpdateCursor();
        RaylibInput.Poll(Input.cursorLocked, skipNextMouseDelta, Autoplay);
        skipNextMouseDelta = false;
        // A script's click belongs to the interface, as a click with the pointer free does.
        if (Autoplay?.Clicking == true)
        {
            Input.cursorLocked = false;
        }
        if (Input.GetKeyDown(Key.F3))
        {
            DebugOverlay.showFrameTimes = !DebugOverlay.showFrameTimes;
        }
        if (Input.GetKeyDown(Key.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        // Not F12: the windowing library keeps that key for a picture of its own in the working folder.
        if (Input.GetKeyDown(ScreenshotKey))
        {
            RequestScreenshot(Screenshots.NextPath(), toast: true);
        }
    }

    /// <summary>The pointer is captured for looking while the window has focus and no panel wants it.</summary>
    private void UpdateCursor()
    {
        bool focused = Raylib.IsWindowFocused();
        if (captured && Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            releasedByPlayer = true;
        }
        if (releasedByPlayer && !Input.cursorWanted && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            releasedByPlayer = false;
        }
        bool capture = focused && !Input.cursorWanted && !releasedByPlayer;
        if (capture && !captured)
        {
            Raylib.DisableCursor();
            skipNextMouseDelta = true;
        }
        else if (!capture && captured)
        {
            Raylib.EnableCursor();
        }
        captured = capture;
        Input.cursorLocked = captured;
        // In the headset view a free pointer is drawn inside each eye's interface instead.
        bool hide = !captured && XRSettings.enabled;
        if (hide != Raylib.IsCursorHidden() && !captured)
        {
            if (hide)
            {
                Raylib.HideCursor();
            }
            else
            {
                Raylib.ShowCursor();
            }
        }
    }

    public void Render(Scene scene)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        var camera = Camera.MainOf(scene);
        bool wasInHeadset = LastFrameInHeadset;
        LastFrameInHeadset = camera != null && XRSettings.enabled;
        if (wasInHeadset && !LastFrameInHeadset)
        {
            // Out of the headset view: the eyes' and the interface's pictures go until it is entered again.
            stereo?.ReleaseTargets();
        }
        if (camera != null && XRSettings.enabled)
        {
            stereo ??= new StereoView();
            stereo.DrawEyes(renderer, scene, camera, w, h);
            stereo.DrawInterface(DrawOverlay, scene, w, h, Input.cursorLocked ? null : Input.mousePosition);
            stereo.Present(w, h);
            if (!wasInHeadset)
            {
                Log.Info(stereo.Describe(RaylibUIRenderer.LastCommandCount));
            }
        }
        else if (camera != null)
        {
            if (ScreenFilterPass.AnyOn(camera))
            {
                filters.Begin(w, h);
                renderer.Draw(scene, camera, w, h);
                filters.End(camera, w, h);
            }
            else
            {
                filters.Idle();
                renderer.Draw(scene, camera, w, h);
            }
        }
        else
        {
            Raylib.ClearBackground(SceneRenderer.ToColor(RenderSettings.fogColor));
        }
        if (!LastFrameInHeadset)
        {
            DrawOverlay?.Invoke(scene, w, h, 1f, null);
        }
        if (pendingShot != null)
        {
            SaveScreen(pendingShot, pendingShotToast);
            pendingShot = null;
        }
        RenderMsTotal += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// Draws every kind of pass once, off the record, so the GL driver has built its shader
    /// states before the game's frames are timed. Run again once the scene's textures exist:
    /// the states depend on them.
    /// </summary>
    public void WarmUpRenderer()
    {
        Raylib.BeginDrawing();
        renderer.Warmup(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    public void Present()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        PresentMsTotal += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Milliseconds spent drawing and presenting, summed over the run.</summary>
    public double RenderMsTotal { get; private set; }

    /// <summary>Bytes of mesh geometry handed to the graphics side.</summary>
    public long GpuMeshBytes => renderer.GpuBytes;

    /// <summary>Render targets that have a frame buffer on the graphics side (live pictures and the scratch targets).</summary>
    public int RenderTargetCount => textures.TargetCount;

    /// <summary>Camera pictures drawn once and kept as plain textures (menu icons).</summary>
    public int KeptPictureCount => textures.KeptCount;

    /// <summary>Keeps camera pictures drawn from now on at their full size (an icon written to a file).</summary>
    public bool KeepWholePictures
    {
        get => textures.KeepWhole;
        set => textures.KeepWhole = value;
    }

    public double PresentMsTotal { get; private set; }

    public void RenderCamera(Camera camera)
    {
        var rt = camera.targetTexture;
        if (rt == null)
        {
            return;
        }
        if (rt.IsReleased)
        {
            textures.Release(rt);
            return;
        }
        var target = textures.Target(rt);
        bool completed = false;
        Raylib.BeginTextureMode(target);
        try
        {
            renderer.Draw(camera.gameObject.scene, camera, rt.width, rt.height);
            completed = true;
        }
        finally
        {
            Raylib.EndTextureMode();
            // A first drawing is copied out of the scratch target here, before anything else is drawn into it.
            textures.Drawn(rt, completed);
        }
        rt.RenderCount++;
    }

    public unsafe byte[]? ReadPixels(EngineRenderTexture texture)
    {
        if (textures.TargetTexture(texture) is not Raylib_cs.Texture2D tex)
        {
            return null;
        }
        var image = Raylib.LoadImageFromTexture(tex);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Width != texture.width || image.Height != texture.height)
            {
                // Kept at half size: read back at the render texture's own size.
                Raylib.ImageResize(ref image, texture.width, texture.height);
            }
            int w = image.Width, h = image.Height, row = w * 4;
            var result = new byte[row * h];
            var src = new ReadOnlySpan<byte>(image.Data, row * h);
            // The frame buffer keeps its rows from the bottom up.
            for (int y = 0; y < h; y++)
            {
                src.Slice((h - 1 - y) * row, row).CopyTo(result.AsSpan(y * row, row));
            }
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void SaveScreen(string path, bool toast)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
            }
            bool ok = Raylib.ExportImage(image, path);
            if (!ok)
            {
                Log.Error($"RaylibPlatform: could not save the screenshot to {path}");
            }
            else if (toast)
            {
                Toast.Show($"Screenshot saved: {Path.GetFileName(path)}");
            }
            else
            {
                Log.Info($"RaylibPlatform: saved the frame to {path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"RaylibPlatform: could not save the screenshot to {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (Current == this)
        {
            Current = null;
        }
        stereo?.Dispose();
        filters.Dispose();
        renderer.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
    }
}
