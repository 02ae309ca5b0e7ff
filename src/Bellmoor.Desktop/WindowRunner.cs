using System.Diagnostics;
using System.Numerics;
using Bellmoor.Engine;
using EngineRenderTexture = Bellmoor.Engine.RenderTexture;

namespace Bellmoor.Desktop;

/// <summary>Runs the game scene in the window until it is closed, or for a number of frames.</summary>
public static class WindowRunner
{
    public static int Run(Options options, CancellationToken stop, AutoplayScript? script = null)
    {
        if (RaylibPlatform.NoDisplayReason() is string reason)
        {
            Console.Error.WriteLine($"Bellmoor: {reason}");
            return 1;
        }
        RaylibPlatform platform;
        try
        {
            platform = RaylibPlatform.Open(options.FpsCap);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Bellmoor: {e.Message}");
            return 1;
        }
        using (platform)
        {
            RaylibUIRenderer.Init();
            platform.DrawOverlay = RaylibUIRenderer.Draw;
            // Menu icons and other camera pictures are kept by the world renderer, rows bottom-up.
            RaylibUIRenderer.TextureSource = texture =>
                texture is EngineRenderTexture rt && platform.TryGetDrawnTexture(rt, out var gpu) ? (gpu, true) : null;
            try
            {
                return RunScenes(platform, options, stop, script);
            }
            finally
            {
                RaylibUIRenderer.Shutdown();
            }
        }
    }

    /// <summary>
    /// A player's start (no view, frame count or icon asked for) opens at the menu; measuring and
    /// test runs go straight into the game scene.
    /// </summary>
    private static bool StartsAtMenu(Options options, AutoplayScript? script)
        => options.Camera == null && options.IconKind == null && options.DragonIconKind == null && options.ReportFrames == null && script == null && !options.OfferVideo && options.Dragons == 0;

    private static int RunScenes(RaylibPlatform platform, Options options, CancellationToken stop, AutoplayScript? script)
    {
        // The sounds are made while the window warms up; the game scene waits for them if need be.
        _ = Task.Run(() => GameSounds.All.Count());
        WarmUp(platform);
        using var audio = OpenAudio();
        var driver = script != null ? new AutoplayDriver(script) : null;
        var replay = driver != null ? new ReplayClock(driver) : null;
        var game = new Game(replay ?? (IClock)new StopwatchClock(), platform);
        if (options.Seed is int seed)
        {
            GameRandom.SeedShared(seed);
        }
        if (driver != null)
        {
            platform.Autoplay = driver;
            driver.Screenshot = file => platform.RequestScreenshot(file, toast: false);
            driver.Quit = () => game.QuitRequested = true;
            driver.Sensitivity = () => SettingsController.Sensitivity;
            driver.DescribePlayer = PlayerController.Describe;
        }
        var sceneClock = Stopwatch.StartNew();
        Vector3? playerAt = options.Camera?.Position - new Vector3(0, CameraRig.EyeHeight, 0);
        GameSceneParts? parts = null;
        // The game scene's clock starts when it has been built, directly or in the menu's background load.
        GameApp.GameSceneBuilt += built =>
        {
            parts = built;
            sceneClock.Restart();
        };
        MenuSceneParts? menu = null;
        // The menu's loading (its landscape and the game scene behind it) ends without an overlay.
        (Scene scene, LoadChunks streamer)? settlingMenu = null;
        if (StartsAtMenu(options, script))
        {
            menu = GameApp.StartAtMenu();
            if (menu.Scene.FindObjectOfType<LoadChunks>() is LoadChunks menuStreamer)
            {
                settlingMenu = (menu.Scene, menuStreamer);
            }
        }
        else
        {
            parts = GameApp.StartInGame(playerAt); // its build restarts the scene clock, as in the menu's flow
        }
        if (options.OfferVideo && parts?.Services is ServicesParts services)
        {
            var offer = new GameObject("Offer Video", parts.Scene).AddComponent<OfferVideo>();
            offer.box = services.Box;
            offer.screens = services.Screens;
        }
        if (options.Dragons > 0 && parts?.Creatures is CreatureParts crowdOf)
        {
            var crowd = new GameObject("Dragon Crowd", parts.Scene).AddComponent<DragonCrowd>();
            crowd.creatures = crowdOf.Manager;
            crowd.player = Camera.main?.transform ?? parts.Player.transform;
            crowd.count = options.Dragons;
        }
        if (options.Camera != null && Camera.main is Camera main)
        {
            main.gameObject.AddComponent<FixedViewpoint>().placement = options.Camera;
            // A picture from a fixed place shows the game, not the first run's lessons (nothing is stored).
            parts?.Tutorial?.StateStart(Tutorial.TutorialStates.None);
        }
        if (options.MenuIcons.Count > 0)
        {
            // The file gets the icon as drawn, not the half-size copy the inventory keeps.
            platform.KeepWholePictures = true;
            // Every icon is drawn before any is read back: each must keep its own picture.
            var drawn = new List<(MenuIconExport.Drawn? icon, Options.MenuIcon asked)>();
            foreach (var icon in options.MenuIcons)
            {
                drawn.Add((icon.Block is BlockObj.BlockType kind ? MenuIconExport.Draw(kind)
                    : parts?.Creatures != null ? MenuIconExport.DrawDragon(parts.Creatures, icon.Dragon!.Value) : null, icon));
            }
            platform.KeepWholePictures = false;
            bool saved = true;
            foreach (var (icon, asked) in drawn)
            {
                saved &= icon != null && MenuIconExport.Write(icon, asked.File, isBlock: asked.Block != null);
            }
            if (!saved)
            {
                return 1;
            }
            if (options.Frames == null)
            {
                // Like --atlas: the file was asked for, not a game.
                return 0;
            }
        }
        var report = options.ReportFrames != null ? new FrameReport() : null;
        var watch = new Stopwatch();
        int done = 0;
        (int frame, long allocated)? loadedAt = null, steadyFrom = null;
        bool shotTaken = false;
        bool timeSet = options.TimeOfDay == null;
        while ((options.Frames == null || done < options.Frames) && !stop.IsCancellationRequested && !game.QuitRequested)
        {
            if (options.Screenshot != null && options.Frames == done + 1)
            {
                platform.RequestScreenshot(options.Screenshot, toast: false);
                shotTaken = true;
            }
            bool showing = Loading.ShowingIn(SceneManager.ActiveScene);
            var collections = FrameReport.Collections.Now();
            watch.Restart();
            game.RunFrame();
            replay?.Step();
            bool stillShowing = Loading.ShowingIn(SceneManager.ActiveScene);
            if (showing && !stillShowing)
            {
                LoadingMemory.GiveBack("WindowRunner");
            }
            else if (settlingMenu is { } settling && SceneManager.ActiveScene != settling.scene)
            {
                settlingMenu = null;
            }
            else if (settlingMenu is { } settled && LoadingMemory.MenuSettled(settled.streamer))
            {
                settlingMenu = null;
                LoadingMemory.GiveBack("WindowRunner", "the menu's landscape and the game behind it are built");
            }
            double ms = watch.Elapsed.TotalMilliseconds;
            done++;
            if (!timeSet && parts != null && SceneManager.ActiveScene == parts.Scene)
            {
                // The game scene has started (the cycle is at day): move it on to the asked moment.
                timeSet = true;
                parts.Manager.dayNightCycle?.Skip(options.TimeOfDay!.Value);
            }
            report?.Add(ms, showing, collections.DeepestSince(), platform.LastFrameInHeadset);
            if (menu != null && SceneManager.ActiveScene == menu.Scene)
            {
                ReportPlayButton(menu);
                menu = null;
            }
            if (options.Frames is int total && done == total / 2 && !stillShowing)
            {
                steadyFrom = (done, GC.GetTotalAllocatedBytes(precise: true));
            }
            if (showing && !stillShowing)
            {
                report?.MarkLoaded(sceneClock.Elapsed.TotalMilliseconds);
                loadedAt = (done, GC.GetTotalAllocatedBytes(precise: true));
                Log.Info($"WindowRunner: the loading overlay closed after {done} frames, {sceneClock.Elapsed.TotalMilliseconds:0} ms");
            }
        }
        // Read before the reports below, which allocate for themselves.
        long allocatedAtEnd = GC.GetTotalAllocatedBytes(precise: true);
        if (options.Screenshot != null && !shotTaken)
        {
            // Closed before the last counted frame: draw one more to save.
            platform.RequestScreenshot(options.Screenshot, toast: false);
            game.RunFrame();
        }
        var v = platform.LastView;
        Log.Info(MemoryLine(platform));
        Log.Info($"WindowRunner: sounds started: {AudioOutput.StartedSummary()}");
        // Garbage made a frame: after the overlay closed (the rest of the ring still streams in),
        // and over the second half of a counted run (steady play).
        foreach (var (from, what) in new[] { (loadedAt, "after the loading overlay closed"), (steadyFrom, "over the second half of the run") })
        {
            if (from is var (fromFrame, allocatedThen) && done > fromFrame)
            {
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"WindowRunner: {(allocatedAtEnd - allocatedThen) / (double)(done - fromFrame):0} bytes allocated a frame {what}"));
            }
        }
        Log.Info($"WindowRunner: last view drew {v.meshesDrawn} meshes ({v.drawCalls} draw calls, {v.trianglesDrawn} triangles), culled {v.meshesCulled}; drawing took {platform.RenderMsTotal / Math.Max(done, 1):0.00} ms a frame, presenting {platform.PresentMsTotal / Math.Max(done, 1):0.00} ms");
        if (parts != null)
        {
            SaveOnQuit(parts);
        }
        if (report != null && options.ReportFrames != null)
        {
            FrameReport.TryWrite(report, options.ReportFrames);
        }
        return 0;
    }

    /// <summary>
    /// Builds a game scene and runs two frames of it before the real one starts, so that the
    /// code of the first frames is compiled before they are timed and shown. Nothing of it is
    /// saved; the scene is unloaded and the run's state reset.
    /// </summary>
    private static void WarmUp(RaylibPlatform platform)
    {
        var watch = Stopwatch.StartNew();
        // Its scene logs its own start (the tutorial, the pop-up); the lines up to "warmed up" are its.
        Log.Info("WindowRunner: warming up on a scene of its own; nothing of it is kept");
        var game = new Game(new StopwatchClock(), platform);
        var parts = GameSceneBuilder.Build(new Vector3(0, 100, 10));
        // The save-data upgrade and the remote fetch belong to the real scene's start.
        parts.Manager.checkForUpdate = false;
        if (parts.Services != null)
        {
            parts.Services.Remote.enabled = false;
        }
        platform.WarmUpRenderer();
        game.RunFrame();
        game.RunFrame();
        // Only the chunks' own meshes are freed: clouds, dragons and eggs share their meshes with
        // every later copy made from the same template, and a freed one would draw nothing for the
        // rest of the run.
        foreach (var chunk in parts.Scene.FindObjectsOfType<KyVoxel.Chunk>())
        {
            var filters = new List<MeshFilter>();
            chunk.gameObject.GetComponentsInChildren(filters, includeInactive: true);
            foreach (var filter in filters)
            {
                filter.mesh?.Release();
            }
        }
        parts.Scene.Unload();
        // Everything the warm-up run touched goes back; the real game starts from a clean run.
        EngineState.ResetRun();
        // So do the preferences its set-up wrote (a free-dragon timer started, unlocks stored):
        // the store is read again from its file, as the player left it.
        PlayerPrefs.Load();
        Log.Info($"WindowRunner: warmed up in {watch.Elapsed.TotalMilliseconds:0} ms");
    }

    /// <summary>Where the resident memory goes, for the log: the managed heap, the scene's meshes on
    /// this side and their copies on the graphics side.</summary>
    private static string MemoryLine(RaylibPlatform platform)
    {
        var gc = GC.GetGCMemoryInfo();
        long cpuMeshes = 0;
        if (SceneManager.ActiveScene is Scene scene)
        {
            var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
            foreach (var f in scene.FindObjectsOfType<MeshFilter>())
            {
                if (f.mesh is Mesh m && seen.Add(m))
                {
                    cpuMeshes += m.HeldBytes;
                }
            }
            foreach (var c in scene.FindObjectsOfType<MeshCollider>())
            {
                if (c.sharedMesh is Mesh m && seen.Add(m))
                {
                    cpuMeshes += m.HeldBytes;
                }
            }
        }
        const double Mb = 1024.0 * 1024.0;
        string native = NativeHeap.Usage() is var (used, free) ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $", native heap {used / Mb:0.0} MB in use ({free / Mb:0.0} free)") : "";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"WindowRunner: memory rss={FrameTimes.ResidentMegabytes():0.0} MB, managed heap {gc.HeapSizeBytes / Mb:0.0} MB ({gc.TotalCommittedBytes / Mb:0.0} committed){native}, " +
            $"meshes {cpuMeshes / Mb:0.0} MB here and {platform.GpuMeshBytes / Mb:0.0} MB on the graphics side, {platform.RenderTargetCount} picture targets and {platform.KeptPictureCount} kept pictures, {GC.CollectionCount(2)} full collections");
    }

    /// <summary>
    /// Says where the menu's PLAY button is once the menu has been drawn (window pixels, origin
    /// top left), so that scripts and tests can click it without guessing the layout.
    /// </summary>
    private static void ReportPlayButton(MenuSceneParts menu)
    {
        var r = menu.PlayControl.GetComponent<RectTransform>()!.screenRect;
        int left = (int)MathF.Round(r.xMin), top = (int)MathF.Round(Screen.height - r.yMax);
        Log.Info($"WindowRunner: the menu is shown; PLAY at x={left} y={top} w={(int)MathF.Round(r.width)} h={(int)MathF.Round(r.height)}");
    }

    /// <summary>The sound device, opened after the warm-up so that it plays only the real game; null when there is none.</summary>
    private static AudioDevice OpenAudio()
    {
        var device = RaylibAudio.Open();
        if (device != null)
        {
            AudioOutput.UseBackend(device);
        }
        return new AudioDevice(device);
    }

    /// <summary>Closes the sound device at the end of the run, after the engine has let go of it.</summary>
    private readonly struct AudioDevice(RaylibAudio? device) : IDisposable
    {
        public void Dispose()
        {
            if (device != null)
            {
                AudioOutput.UseBackend(SilentAudioBackend.Instance);
                device.Dispose();
            }
        }
    }

    /// <summary>The one place that saves the game when the window closes.</summary>
    private static void SaveOnQuit(GameSceneParts parts)
    {
        parts.Manager.OnQuit();
        parts.Services?.Tracker.FlushLog();
    }
}
