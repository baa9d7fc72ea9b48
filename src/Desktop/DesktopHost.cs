/*
 * Turns the parsed options into a running game and a process exit code. Boot fills the engine for
 * both ways of running: RunHeadless ticks it at a fixed step without a window, while RunWindow
 * sets up window, sound, modules and renderer, then hands over to Loop or RunLookTour and tears
 * everything down in its finally block. A driver, when the options ask for one, feeds the ticks,
 * can end the run and supplies the exit code. Each turn of Loop takes input, ticks, draws, saves
 * any pictures due, swaps the buffers and waits; that order matters to both the input and the
 * timings.
 */
using System.Diagnostics;
using Raylib_cs;
using TitanScope.Desktop.Dev;
using TitanScope.Desktop.Rendering;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Game.App;
using TitanScope.Game.Autoplay;
using TitanScope.Game.Core;

namespace TitanScope.Desktop;

/// <summary>Runs the game: in a Raylib window, or headless at a fixed step.</summary>
internal static class DesktopHost
{
    public const string Title = "TitanScope";

    /// <summary>
    /// AskDifficulty holds only for an ordinary start: autoplay, fuzzing, a difficulty already
    /// given, a named scene or the startup probe each turn the question off.
    /// </summary>
    public static GameLaunchOptions ToLaunchOptions(DesktopOptions o, string dataDir, string assetsDir) => new()
    {
        DataDir = dataDir,
        Seed = o.Seed,
        Language = o.Language,
        Remote = o.Remote,
        // a tour that takes pictures sees no sponsor cards
        AdMode = o.IsLookTour ? "unavailable" : o.AdMode,
        DebugPanel = o.DebugPanel,
        Autoplay = o.Autoplay,
        AssetsDir = assetsDir,
        Difficulty = o.Difficulty,
        AskDifficulty = !o.Autoplay && o.Fuzz is null && o.Difficulty is null && o.Scene is null && !o.StartupProbe,
    };

    /// <summary>Puts the game (or the asked-for development scene) into the engine.</summary>
    public static bool Boot(GameEngine engine, DesktopOptions o, GameLaunchOptions launch, TextWriter err)
    {
        // The development scenes are registered first, so that --scene can find them by name below
        // and the error message can list them.
        RenderTestScene.Register(engine, o.Boxes);
        AxesTestScene.Register(engine);
        OutlineTestScene.Register(engine);
        LookbookScene.Register(engine);
        RenderBenchScene.Register(engine);
        CanvasModelsScene.Register(engine);
        GameBoot.Start(engine, launch);
        // The map is put in place before any scene named by --scene is loaded. A false result here
        // makes both callers give exit code 2.
        if (o.MapFile is { } mapFile && !PlayMapFile(mapFile, err))
        {
            return false;
        }

        if (o.Scene is { } scene)
        {
            if (!engine.Scenes.IsRegistered(scene))
            {
                err.WriteLine($"titanscope: there is no scene '{scene}'; --scene accepts: {string.Join(", ", engine.Scenes.RegisteredNames)}");
                return false;
            }

            engine.Scenes.LoadScene(scene);
        }
        else if (!engine.Scenes.IsRegistered("Application"))
        {
            // the game registered no scenes of its own yet: show something
            engine.Scenes.LoadScene(RenderTestScene.Name);
        }

        return true;
    }

    /// <summary>Checks a --map file and, when it is sound, makes it the map the level plays.</summary>
    private static bool PlayMapFile(string file, TextWriter err)
    {
        // Load reports what is wrong with the file as a list; an empty list is the only result
        // that lets the map be played.
        var problems = TitanScope.Game.World.Maps.CustomMap.Load(file);
        if (problems.Count == 0)
        {
            TitanScope.Game.App.Scenes.MapPreviewScene.MapName = TitanScope.Game.World.Maps.CustomMap.PrefabName;
            return true;
        }

        // A single problem fits on one line with the verdict; several get a line each, followed by
        // their count.
        if (problems.Count == 1)
        {
            err.WriteLine($"titanscope: map {problems[0]}; the map is not played");
            return false;
        }

        foreach (var p in problems)
        {
            err.WriteLine($"titanscope: map {p}");
        }

        err.WriteLine($"titanscope: {problems.Count} problems in {file}; the map is not played");
        return false;
    }

    public static int RunHeadless(DesktopOptions o, GameLaunchOptions launch, TextWriter output, TextWriter err)
    {
        // One seed alone skips the loop and plays in the data folder itself, without a "seed-N"
        // folder.
        if (o.Fuzz is int first && o.FuzzSeeds > 1)
        {
            return FuzzSeeds(o, launch, first, output, err);
        }

        return RunHeadlessGame(o, launch, output, err);
    }

    /// <summary>
    /// Fuzzes many seeds in one process: each is a fresh game of its own, on a save of its own in
    /// "seed-N" under the data folder, as if started alone (start-up costs the time, not the checks).
    /// </summary>
    private static int FuzzSeeds(DesktopOptions o, GameLaunchOptions launch, int first, TextWriter output, TextWriter err)
    {
        var failed = 0;
        for (var i = 0; i < o.FuzzSeeds; i++)
        {
            // Seeds wrap round instead of overflowing: a first seed of 2147483647 is followed by
            // -2147483648.
            var seed = unchecked(first + i);
            var folder = Path.Combine(launch.DataDir ?? Path.GetTempPath(), "seed-" + seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            if (i > 0)
            {
                // The games share one process, so what the previous one left behind is dropped
                // before the next starts; the first has nothing to drop.
                GameBoot.ForgetPreviousGame();
            }

            // The seed goes into both records, so the driver made from the options and the game
            // made from the launch options agree on it.
            var code = RunHeadlessGame(o with { Fuzz = seed, Seed = seed }, launch with { DataDir = folder, Seed = seed }, output, err);
            // Any code but 0 counts, including the 2 of a game that did not boot, and the
            // remaining seeds are still played.
            if (code != 0)
            {
                failed++;
            }
        }

        output.WriteLine($"fuzz: {o.FuzzSeeds} seeds from {first}, {failed} failing");
        return failed == 0 ? 0 : 1;
    }

    private static int RunHeadlessGame(DesktopOptions o, GameLaunchOptions launch, TextWriter output, TextWriter err)
    {
        if (o.Screenshot is not null)
        {
            err.WriteLine("titanscope: --screenshot needs a window; ignored with --headless");
        }

        using var host = new HeadlessHost(o.Width, o.Height, 1f / 60f);
        var engine = host.Engine;
        // Declared after the host and therefore disposed before it, while the engine it refers to
        // is still there.
        using var signals = new QuitSignals(engine);
        if (!Boot(engine, o, launch, err))
        {
            return 2;
        }

        var driver = Drivers.Create(o, output);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        // Without a window there is no real pad to read, so only a script gives one.
        var pad = o.PadScript is null ? null : OpenPad(o);
        // Checked before each tick, so a limit of 0 plays no frame at all. With neither a limit
        // nor a driver, the game runs until it asks to quit.
        while ((o.Frames is not int limit || frames < limit) && !engine.QuitRequested && driver?.Finished != true)
        {
            driver?.BeforeTick(engine);
            if (pad is not null)
            {
                // Read between the driver's turn and the tick, so the script's input for this
                // frame number counts in this very tick.
                GamepadReader.Read(pad, engine.Input, frames);
            }

            host.Tick();
            driver?.AfterTick(engine);
            frames++;
        }

        driver?.Finish(engine);
        engine.Quit();
        // A driver has the output to itself; this summary is for plain runs, where 600 frames
        // print as 10.0 s of game time.
        if (driver is null)
        {
            output.WriteLine($"headless: {frames} frames ({frames / 60.0:0.0} s of game time) in {watch.Elapsed.TotalSeconds:0.00} s");
        }

        return driver?.ExitCode ?? 0;
    }

    public static int RunWindow(DesktopOptions o, GameLaunchOptions launch, TextWriter output, TextWriter err, Action<string>? rendererFound = null)
    {
        // Raylib applies these flags when it creates the window, so they are set before it is
        // opened.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        WindowOpening.Open(o.Width, o.Height, Title, TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady())
        {
            err.WriteLine("titanscope: the window could not be opened (no OpenGL 3.3?)");
            Raylib.CloseWindow();
            return 1;
        }

        // Escape is the game's back key, not a way out of the program
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DesktopCommandLine.MinWindowSide, DesktopCommandLine.MinWindowSide);
        // Goes before InitAudioDevice, because the search for a device is what makes ALSA print.
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        // Kept for the finally block, which closes the device only if it was opened.
        bool audio = Raylib.IsAudioDeviceReady();
        if (!audio)
        {
            Log.Warning("No sound device: the game runs silently.");
        }

        rendererFound?.Invoke(Diagnostics.GlInfo.Describe());
        // Takes the size the window really got, which may differ from the one asked for.
        var engine = new GameEngine(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        using var signals = new QuitSignals(engine);
        var modules = DesktopModules.Discover();
        // Declared outside the try so that the finally block can dispose it, or skip it when its
        // constructor threw.
        SceneRenderer? renderer = null;
        var display = new Display.WindowDisplay();
        var code = 0;
        try
        {
            renderer = new SceneRenderer();
            // Modules come before Boot, so that, for example, the audio backend is in place before
            // a scene can play a sound.
            modules.Init(engine);
            if (!Boot(engine, o, launch, err))
            {
                code = 2;
                return code;
            }

            display.Restore(o);
            code = o.IsLookTour ? RunLookTour(engine, o, renderer, modules, output, err) : Loop(engine, o, display, launch.DataDir ?? DesktopCommandLine.DefaultDataDir(), renderer, modules, output, err);
            return code;
        }
        finally
        {
            // The order counts: modules unload their sounds while the audio device is open, and
            // the renderer is disposed while the window still holds the graphics context. This
            // runs after a failed boot too.
            display.Remember();
            engine.Quit();
            modules.Shutdown();
            renderer?.Dispose();
            if (audio)
            {
                Raylib.CloseAudioDevice();
            }

            Raylib.CloseWindow();
            engine.Dispose();
        }
    }

    private static int Loop(GameEngine engine, DesktopOptions o, Display.WindowDisplay display, string dataDir, SceneRenderer renderer, DesktopModules modules, TextWriter output, TextWriter err)
    {
        // Negative means that no tick has run yet.
        var previousTickStart = -1.0;
        var shownFps = 0f;
        // Turns off Raylib's own frame limiter, which would sleep inside EndDrawing and so be
        // counted as present time.
        Raylib.SetTargetFPS(0);
        bool focused = Raylib.IsWindowFocused();
        var minimised = false;
        var frames = 0;
        var showFps = o.ShowFps;
        var watch = Stopwatch.StartNew();
        var times = new FrameTimes();
        PassClock.Enabled = o.PassTimes;
        using var frameLog = o.FrameLog is { } logPath ? new StreamWriter(logPath) : null;
        // The census is kept only for a frame log; everywhere else a null census is simply
        // skipped.
        renderer.Census = frameLog is null ? null : new ViewCensus();
        frameLog?.WriteLine("# frame ms tick_ms draw_ms present_ms triangles draw_calls shadow_casters still_shadow_draws steady camera_fovs hidden_by_towers | part=triangles ...");
        engine.Scenes.SceneLoaded += (_, _) => times.SceneSwitched();
        var last = watch.Elapsed.TotalSeconds;
        var screenshotFailed = false;
        var driver = Drivers.Create(o, output);
        var pad = OpenPad(o);
        var strays = new Diagnostics.StraySnapshots();
        // Created once, outside the loop, so that no new delegate is allocated each frame and
        // counted in the draw's allocations.
        Action<TitanScope.Engine.Rendering.Camera> drawWorld = cam => modules.DrawWorld(engine, cam);
        while (true)
        {
            // a close request still gets one last frame, so a screenshot shows the real picture
            bool closing = Raylib.WindowShouldClose();

            display.Follow();

            // the frame rate is held here rather than by Raylib, so the wait can keep looking at the mouse and keys
            var fps = o.Uncapped ? 0 : Display.WindowDisplay.FrameRate(Math.Max(0, engine.Clock.TargetFrameRate));

            bool nowMinimised = Raylib.IsWindowMinimized();
            // The engine is told only when the state changes, not on every frame; focus below
            // works the same way.
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                engine.SetPaused(minimised);
            }

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                engine.SetFocus(focused);
            }

            // The size is requested only while it differs from the wanted one, and read back just
            // below, so the engine gets whatever the window then reports.
            if (driver is LayoutTour { WantedWindow: { } want } && (Raylib.GetScreenWidth() != want.W || Raylib.GetScreenHeight() != want.H))
            {
                Raylib.SetWindowSize(want.W, want.H);
            }

            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            // A minimised window may report no size, so the engine keeps the last usable one.
            if (w > 0 && h > 0 && !minimised)
            {
                engine.ScreenWidth = w;
                engine.ScreenHeight = h;
            }

            bool fullscreenKey, fpsKey;
            // A driver provides the game's input itself, so keyboard, mouse and pad are not fed to
            // the engine then. F11 and F3 are asked of Raylib directly, which keeps them working
            // for someone watching.
            if (driver is null)
            {
                InputReader.Read(engine.Input, engine.ScreenHeight);
                GamepadReader.Read(pad, engine.Input, frames);
                fullscreenKey = engine.Input.GetKeyDown(Key.F11);
                fpsKey = engine.Input.GetKeyDown(Key.F3);
            }
            else
            {
                driver.BeforeTick(engine);
                fullscreenKey = Raylib.IsKeyPressed(KeyboardKey.F11);
                fpsKey = Raylib.IsKeyPressed(KeyboardKey.F3);
            }

            if (fullscreenKey)
            {
                Display.WindowDisplay.ToggleBorderless();
            }

            if (fpsKey)
            {
                showFps = !showFps;
            }

            // read before the tick: the tick ends the frame's presses
            var screenshotAsked = engine.Input.GetActionDown(ControlBindings.Screenshot);
            // Held or just pressed: the second test catches a tap that was already over when the
            // input was read. Raylib's default build takes a picture of its own on F12 inside
            // EndDrawing, and the calls around EndDrawing are told whether the key was seen.
            var f12Seen = engine.Input.GetKey(Key.F12) || engine.Input.GetKeyDown(Key.F12);

            var tickStart = watch.Elapsed.TotalSeconds;
            // Counts this thread's allocations only; what other threads allocate is not in the
            // report.
            var allocStart = GC.GetAllocatedBytesForCurrentThread();
            // The step runs from one tick's start to the next, so drawing and waiting are
            // included: starts at 2.000 s and 2.016 s give 0.016. The first tick gets 0, as there
            // is nothing to measure from.
            engine.Tick(o.FixedStep ? 1f / 60f : previousTickStart < 0 ? 0f : (float)(tickStart - previousTickStart));
            previousTickStart = tickStart;
            var tickEnd = watch.Elapsed.TotalSeconds;
            var allocTick = GC.GetAllocatedBytesForCurrentThread();
            driver?.AfterTick(engine);
            frames++;
            // Decided after the tick, but the frame is still drawn, so at least one is shown even
            // with a limit of 0.
            var done = closing || engine.QuitRequested || driver?.Finished == true || (o.Frames is int limit && frames >= limit);

            // Set again after every tick, so a shadow setting changed by the game during the tick
            // does not reach the drawing.
            if (o.Shadows is { } forced)
            {
                engine.GetSystem<TitanScope.Engine.Rendering.RenderWorld>().Settings.Shadows = forced;
            }

            if (driver is null)
            {
                // a click that starts and ends while the frame is drawn is seen here and after the drawing
                InputReader.PollAndSample();
            }

            Raylib.BeginDrawing();
            PassClock.BeginFrame();
            renderer.Render(engine, drawWorld);
            modules.DrawScreen(engine);
            // Sends the batched interface drawing to the GPU now, so that its cost falls within
            // the Ui pass that ends on the next line.
            Rlgl.DrawRenderBatchActive();
            PassClock.End(PassClock.Pass.Ui);
            if (showFps)
            {
                Raylib.DrawText($"{shownFps:0} fps  {renderer.ObjectsDrawn} objects  {renderer.DrawCalls} draws", 10, 10, 20, new Raylib_cs.Color(255, 255, 255, 230));
            }

            if (driver is LayoutTour { PictureDue: { } picture } tour)
            {
                // A picture is read from the framebuffer, so anything still waiting in the batch
                // would be missing from it; the other screenshots below flush for the same reason.
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(picture, err);
                // Clearing the request marks the picture as taken; otherwise the same one would be
                // saved again on the next frame.
                tour.PictureDue = null;
            }

            if (screenshotAsked)
            {
                Rlgl.DrawRenderBatchActive();
                var shot = Diagnostics.PlayerScreenshots.NextPath(dataDir, DateTime.Now);
                if (SaveScreenshot(shot, err))
                {
                    Diagnostics.PlayerScreenshots.Announce(shot);
                }
            }

            // On the last frame the final picture replaces a periodic one. With an interval of
            // 100, the periodic ones are frame-000100.png, frame-000200.png and so on.
            if (done && o.Screenshot is { } file)
            {
                Rlgl.DrawRenderBatchActive();
                // Only this picture affects the exit code; a failure of the others is just
                // reported.
                screenshotFailed = !SaveScreenshot(file, err);
            }
            else if (o.ScreenshotEvery is int every && o.ScreenshotDir is { } dir && frames % every == 0)
            {
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(Path.Combine(dir, $"frame-{frames:D6}.png"), err);
            }

            // Taken before EndDrawing, so present time covers the swap alone, while saving
            // pictures counts as drawing.
            var drawEnd = watch.Elapsed.TotalSeconds;
            var allocDraw = GC.GetAllocatedBytesForCurrentThread();
            strays.BeforeEndDrawing(f12Seen);
            Raylib.EndDrawing();
            strays.AfterEndDrawing();
            PassClock.End(PassClock.Pass.Present);
            var now = watch.Elapsed.TotalSeconds;
            // Frame time runs from swap to swap and includes the wait, so it can exceed tick, draw
            // and present together. Only frames judged steady are committed to the pass times and
            // the census.
            var steady = times.Add(now - last, tickEnd - tickStart, drawEnd - tickEnd, now - drawEnd, allocTick - allocStart, allocDraw - allocTick, renderer.Triangles);
            if (steady)
            {
                PassClock.Commit();
                renderer.Census?.Commit();
            }

            // The values must keep the order of the header written above the loop. Seconds become
            // milliseconds, so 0.0166 is logged as 16.60.
            frameLog?.WriteLine(FormattableString.Invariant(
                $"{frames} {(now - last) * 1000:0.00} {(tickEnd - tickStart) * 1000:0.00} {(drawEnd - tickEnd) * 1000:0.00} {(now - drawEnd) * 1000:0.00} {renderer.Triangles} {renderer.DrawCalls} {renderer.ShadowCasters} {renderer.StillShadowRedraws} {(steady ? 1 : 0)} {renderer.CameraViews} {renderer.Hidden} | {renderer.Census?.FrameLine()}"));

            // Moves a tenth of the way to the newest rate, so the number stays readable: 60 shown
            // and a frame at 30 fps give 57. If no time has passed the old value stays, which
            // avoids dividing by zero.
            shownFps = now > last ? MathUtil.Lerp(shownFps, 1.0f / (float)(now - last), 0.1f) : shownFps;
            last = now;
            // Leaves before the wait, so the last frame does not sleep for a successor that never
            // comes.
            if (done)
            {
                break;
            }

            WaitForNextFrame(watch, tickStart, fps, driver is null);
        }

        driver?.Finish(engine);
        output.WriteLine(times.Report(frames, watch.Elapsed.TotalSeconds));
        if (PassClock.Report() is { Length: > 0 } passes)
        {
            output.WriteLine(passes);
        }

        if (renderer.Census is { } census)
        {
            output.WriteLine(census.Summary());
        }

        // The bench's LastLine regex reads the triangles, draw calls and shadow casters out of
        // this sentence, so a change of wording must be made there as well.
        output.WriteLine($"last frame: {renderer.ObjectsDrawn} objects ({renderer.Triangles} triangles) in {renderer.DrawCalls} draw calls, {renderer.ShadowCasters} shadow casters ({renderer.StillShadowRedraws} draws of the still shadow map); {renderer.Cache.Uploads} uploads, {renderer.Cache.MeshCount} meshes and {renderer.Cache.TextureCount} textures on the GPU");

        // a scripted run that asked for a picture and got none has failed
        return screenshotFailed ? 1 : driver?.ExitCode ?? 0;
    }

    private static int RunLookTour(GameEngine engine, DesktopOptions o, SceneRenderer renderer, DesktopModules modules, TextWriter output, TextWriter err)
    {
        var keys = Looks.LookTour.LevelKeys(o.Only, o.Levels, err);
        if (keys.Count == 0)
        {
            err.WriteLine("titanscope: no level to visit");
            return 2;
        }

        Raylib.SetTargetFPS(0);
        // With both options given, the contact sheet wins. Without it CheckVisibility must be set,
        // which the IsLookTour test in RunWindow has to guarantee.
        var sheet = o.ContactSheet is not null;
        var folder = Path.GetFullPath(o.ContactSheet ?? o.CheckVisibility!);
        Looks.ITourPictures pictures = sheet ? new Looks.ContactSheet(folder, output, err) : new Looks.VisibilityReport(folder, output, err);
        var tour = new TitanScope.Game.Autoplay.LevelTour(keys, fire: sheet, output);
        return Looks.LookTour.Run(engine, renderer, modules, tour, pictures, output);
    }

    /// <summary>
    /// Holds the frame rate: sleeps in short slices until the frame's time is up, taking the window's
    /// events at each slice so a tap during the wait is seen.
    /// </summary>
    private static void WaitForNextFrame(Stopwatch watch, double frameStart, int fps, bool readInput)
    {
        // Sampled once even when no wait follows, so an uncapped run also sees the input that came
        // in during drawing.
        if (readInput)
        {
            InputReader.Sample();
        }

        if (fps <= 0)
        {
            return;
        }

        // Counted from the start of the tick, so the frame's own work uses up the time: at 60 fps,
        // 10 ms of work leaves about 6.7 ms to wait.
        var until = frameStart + (1.0 / fps);
        while (true)
        {
            var left = until - watch.Elapsed.TotalSeconds;
            // Stops up to 0.2 ms early, since another turn could overshoot the mark.
            if (left <= 0.0002)
            {
                return;
            }

            // A sleep of 1 ms can last longer than asked, so for the last 3 ms the thread only
            // yields and checks the clock again.
            Thread.Sleep(left > 0.003 ? 1 : 0);
            if (readInput)
            {
                InputReader.PollAndSample();
            }
        }
    }

    /// <summary>The pad the player holds, or the scripted one --pad-script names (its errors were reported at start-up).</summary>
    private static IGamepadSource OpenPad(DesktopOptions o) =>
        o.PadScript is { } script ? ScriptedGamepad.Parse(File.ReadLines(script)) : new RaylibGamepad();

    /// <summary>
    /// True only when the file was written. The usual path and file errors become a message and
    /// false, so a picture that cannot be saved does not end the game.
    /// </summary>
    private static bool SaveScreenshot(string file, TextWriter err)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            // The image lives in native memory that the garbage collector does not free, so it is
            // released whether or not the export worked.
            Raylib.UnloadImage(image);
            if (!ok)
            {
                err.WriteLine($"titanscope: could not write the screenshot to {full}");
            }

            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            err.WriteLine($"titanscope: could not write the screenshot to {file}: {ex.Message}");
            return false;
        }
    }
}
