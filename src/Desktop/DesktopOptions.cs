using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using TitanScope.Game.Data;

namespace TitanScope.Desktop;

/// <summary>Everything the desktop executable was asked for on its command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? DataDir { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>A folder of recorded frames to count flashes in (--check-flashes).</summary>
    public string? CheckFlashes { get; init; }

    /// <summary>The difficulty --difficulty asked for (story, normal, hard).</summary>
    public string? Difficulty { get; init; }

    /// <summary>A scripted game pad (--pad-script FILE) played instead of the real one.</summary>
    public string? PadScript { get; init; }

    /// <summary>Whether --window was given: it then wins over the size the player left the window at.</summary>
    public bool WindowGiven { get; init; }

    public int? Seed { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the last frame when the program quits.</summary>
    public string? Screenshot { get; init; }

    public bool Headless { get; init; }

    public string? Language { get; init; }

    /// <summary>
    /// Empty rather than null when no --remote was given, so it can be read without a null check.
    /// </summary>
    public IReadOnlyDictionary<string, string> Remote { get; init; } = new Dictionary<string, string>();

    public string AdMode { get; init; } = "video";

    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: replay every kill and report how well the kill cameras showed it.</summary>
    public bool KillCamReport { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the screen at which the game stops dead until its input ends (for a run that kills it there).</summary>
    public string? HoldOn { get; init; }

    /// <summary>With <see cref="Autoplay"/>: quit after this many finished levels.</summary>
    public int? Levels { get; init; }

    /// <summary>Seed of a fuzzing run (random presses, drags and keys that check the game never locks up).</summary>
    public int? Fuzz { get; init; }

    /// <summary>How many frames a fuzzing run lasts.</summary>
    public int FuzzFrames { get; init; } = 3000;

    /// <summary>With --fuzz: how many seeds (the seed and those after it) one process plays, each a fresh game.</summary>
    public int FuzzSeeds { get; init; } = 1;

    /// <summary>Save a picture every this many frames into <see cref="ScreenshotDir"/>.</summary>
    public int? ScreenshotEvery { get; init; }

    /// <summary>
    /// Bound from the second value of --screenshot-every, so on the command line it comes together
    /// with ScreenshotEvery.
    /// </summary>
    public string? ScreenshotDir { get; init; }

    /// <summary>Print how long start-up took (to the first frame and to the first control that answers) and quit.</summary>
    public bool StartupProbe { get; init; }

    public bool DebugPanel { get; init; }

    public bool CheckContent { get; init; }

    /// <summary>Open every screen on every window shape, interface size and language and report what a player would find wrong.</summary>
    public bool CheckLayout { get; init; }

    /// <summary>With <see cref="CheckLayout"/> in the window: the folder that receives a picture of each faulty look.</summary>
    public string? LayoutPictures { get; init; }

    /// <summary>With <see cref="CheckLayout"/>: only 1280×720 and 2560×1080 (the tests' short form).</summary>
    public bool LayoutShort { get; init; }

    /// <summary>With <see cref="CheckLayout"/> in the window: a picture of every look, not only the faulty ones.</summary>
    public bool LayoutAllPictures { get; init; }

    /// <summary>With <see cref="CheckLayout"/>: only these screens (names as the check prints them).</summary>
    public IReadOnlyList<string>? LayoutScreens { get; init; }

    /// <summary>A scene to load instead of the game's first one (development scenes such as "render-test").</summary>
    public string? Scene { get; init; }

    /// <summary>How many instanced boxes the render test scene scatters.</summary>
    public int Boxes { get; init; } = 400;

    /// <summary>Ignores the game's frame cap (for measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Time each drawing pass, waiting for the GPU after it (the frame report then splits the draw).</summary>
    public bool PassTimes { get; init; }

    /// <summary>A file that receives one line per frame: its time, triangles, draw calls and the triangles of each part of the world in view (measuring).</summary>
    public string? FrameLog { get; init; }

    /// <summary>Each window frame advances the game by exactly 1/60 s (pictures taken on a loaded machine match).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Shadow quality that overrides the scene's own ("off", "low", "high"); null keeps the scene's.</summary>
    public TitanScope.Engine.Rendering.ShadowQuality? Shadows { get; init; }

    public bool ShowFps { get; init; }

    /// <summary>Informational log lines go to the console too.</summary>
    public bool Verbose { get; init; }

    /// <summary>A map file to play instead of the chosen level (checked first).</summary>
    public string? MapFile { get; init; }

    /// <summary>Folder of the visibility check: every level's creatures measured when they can first be shot.</summary>
    public string? CheckVisibility { get; init; }

    /// <summary>Folder of the designers' contact sheet of every level.</summary>
    public string? ContactSheet { get; init; }

    /// <summary>With the visibility check or the contact sheet: only these level keys (comma separated).</summary>
    public string? Only { get; init; }

    /// <summary>A tour of the levels that takes pictures (the visibility check or the contact sheet).</summary>
    public bool IsLookTour => CheckVisibility is not null || ContactSheet is not null;
}

/// <summary>
/// Prints in the same form that TryParseWindowSize reads, so the default shows as 1280x720.
/// </summary>
public readonly record struct WindowSize(int W, int H)
{
    public override string ToString() => $"{W}x{H}";
}

/// <summary>The command line: options, their validation and the defaults the host fills in.</summary>
public static class DesktopCommandLine
{
    /// <summary>
    /// Also the smallest size to which the host lets the user shrink the window.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    public static readonly string[] AdModes = ["video", "instant", "unavailable", "fail"];

    /// <summary>Parses the arguments; errors (bad values, unknown options) are in the result.</summary>
    public static (DesktopOptions? Options, IReadOnlyList<string> Errors, ParseResult Result) Parse(string[] args, Func<DesktopOptions, int>? run = null)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, settings and analytics (default: $XDG_DATA_HOME/TitanScope)", HelpName = "DIR" };
        dataDir.Validators.Add(r =>
        {
            // an empty name must not quietly mean the real save in the default folder
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            {
                r.AddError("--data-dir: the folder name is empty; name a folder for the saves (it is made when missing), or leave the option out to use the default one");
            }
        });
        var window = new Option<WindowSize>("--window")
        {
            Description = "Window size as WIDTHxHEIGHT",
            HelpName = "WxH",
            DefaultValueFactory = _ => new WindowSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight),
            CustomParser = ParseWindow,
        };
        var seed = new Option<int?>("--seed") { Description = "Seed the game's random source for a repeatable run", HelpName = "N", CustomParser = r => ParseInt(r, "--seed", int.MinValue, int.MaxValue) };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", HelpName = "N", CustomParser = r => ParseInt(r, "--frames", 1, int.MaxValue) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file when quitting", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "Run the game without a window at a fixed step" };
        var difficulty = new Option<string?>("--difficulty") { Description = "Play at story, normal or hard (remembered like the choice in the options)", HelpName = "D" };
        difficulty.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && r.Tokens[0].Value is not ("story" or "normal" or "hard"))
            {
                r.AddError($"--difficulty: expected story, normal or hard, got '{r.Tokens[0].Value}'");
            }
        });
        var language = new Option<string?>("--language") { Description = "Language of the texts (en, zh); default follows the system", HelpName = "L" };
        language.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && !IsTextLanguage(r.Tokens[0].Value))
            {
                r.AddError($"--language: the game's texts are in en (English) and zh (Chinese), got '{r.Tokens[0].Value}'");
            }
        });
        var remote = new Option<string[]>("--remote")
        {
            Description = "A remote configuration value, key=value (repeatable)",
            HelpName = "key=value",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
        };
        remote.Validators.Add(r =>
        {
            foreach (var t in r.Tokens)
            {
                if (!TrySplitRemote(t.Value, out _, out _))
                {
                    r.AddError($"--remote expects key=value, got '{t.Value}'");
                }
            }
        });
        var adMode = new Option<string>("--ad-mode") { Description = "How rewarded videos are simulated", DefaultValueFactory = _ => "video" };
        adMode.AcceptOnlyFromAmong(AdModes);
        var autoplay = new Option<bool>("--autoplay") { Description = "Aim and fire at living creatures by itself (demo, soak test)" };
        var killCam = new Option<bool>("--killcam-report") { Description = "With --autoplay: replay every kill and report the share of kill-camera frames that show the target" };
        var levels = new Option<int?>("--levels") { Description = "With --autoplay: quit after N finished levels", HelpName = "N", CustomParser = r => ParseInt(r, "--levels", 1, int.MaxValue) };
        // for the crash runner: it kills the game on that screen, and a game that stops itself there cannot
        // have moved on by the time the kill lands
        var holdOn = new Option<string?>("--hold-on") { Description = "With --autoplay: stop the game the moment this screen shows, until its input ends", HelpName = "SCREEN", Hidden = true };
        holdOn.AcceptOnlyFromAmong("home", "play", "win", "lose", "coins", "other");
        var fuzz = new Option<int?>("--fuzz") { Description = "Drive seeded random presses, drags and keys, checking that the game never errs or locks up", HelpName = "SEED", CustomParser = r => ParseInt(r, "--fuzz", int.MinValue, int.MaxValue) };
        var fuzzFrames = new Option<int>("--fuzz-frames")
        {
            Description = "How many frames a --fuzz run lasts",
            HelpName = "N",
            DefaultValueFactory = _ => 3000,
            CustomParser = r => ParseInt(r, "--fuzz-frames", 1, int.MaxValue) ?? 3000,
        };
        var fuzzSeeds = new Option<int>("--fuzz-seeds")
        {
            Description = "With --fuzz: play N seeds one after another in this process, each on a fresh save in its own folder under --data-dir",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            CustomParser = r => ParseInt(r, "--fuzz-seeds", 1, 100_000) ?? 1,
        };
        var screenshotEvery = new Option<string[]>("--screenshot-every")
        {
            Description = "Save a picture every N frames into DIR",
            HelpName = "N DIR",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        screenshotEvery.Validators.Add(r =>
        {
            if (r.Tokens.Count == 2 && (!int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1))
            {
                r.AddError($"--screenshot-every expects a frame count of at least 1 and a folder, got '{r.Tokens[0].Value}'");
            }
        });
        var startupProbe = new Option<bool>("--startup-probe") { Description = "Print the time to the first frame and to the home screen taking clicks, then quit" };
        var debugPanel = new Option<bool>("--debug-panel") { Description = "Show the level-skip debug panel" };
        var checkFlashes = new Option<string?>("--check-flashes") { Description = "Count flashes in frames recorded with --screenshot-every (60 frames a second) and exit", HelpName = "DIR" };
        var checkContent = new Option<bool>("--check-content") { Description = "Load every designer table and map, report problems and exit" };
        var checkLayout = new Option<string?>("--check-layout")
        {
            Description = "Open every screen on every window shape, interface size and language, report covered controls, overflowing text and overlaps, and exit (in the window: a picture of each fault into DIR)",
            HelpName = "DIR",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var layoutShort = new Option<bool>("--layout-short") { Description = "With --check-layout: only 1280x720 and 2560x1080" };
        var layoutAll = new Option<bool>("--layout-all-pictures") { Description = "With --check-layout in the window: a picture of every look, faulty or not" };
        var layoutScreens = new Option<string?>("--layout-screens") { Description = "With --check-layout: only these screens, comma-separated", HelpName = "A,B" };
        var scene = new Option<string?>("--scene") { Description = "Load a development scene instead of the game (render-test)", HelpName = "NAME" };
        var boxes = new Option<int>("--boxes")
        {
            Description = "Instanced boxes in the render-test scene",
            HelpName = "N",
            DefaultValueFactory = _ => 400,
            CustomParser = r => ParseInt(r, "--boxes", 0, 100_000) ?? 400,
        };
        var uncapped = new Option<bool>("--uncapped") { Description = "Ignore the frame cap (measuring)" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Advance the game 1/60 s every frame whatever the real time (repeatable pictures; with --seed the same frame shows the same moment)" };
        var passTimes = new Option<bool>("--pass-times") { Description = "Wait for the GPU after each drawing pass and report the time of each (measuring; slows the frame a little)" };
        var frameLog = new Option<string?>("--frame-log") { Description = "Write one line per frame (its time, triangles, draw calls and the triangles of each part of the world in view) to FILE and sum the parts up at the end (measuring)", HelpName = "FILE" };
        var shadows = new Option<TitanScope.Engine.Rendering.ShadowQuality?>("--shadows") { Description = "Shadow quality over the scene's own: off (blob shadows), low or high", HelpName = "off|low|high" };
        var showFps = new Option<bool>("--fps") { Description = "Show the frame rate in a corner (F3 toggles it)" };
        var mapFile = new Option<string?>("--map") { Description = "Play a map file from anywhere (checked first, like --check-content)", HelpName = "FILE" };
        var checkVisibility = new Option<string?>("--check-visibility") { Description = "Measure how every level's creatures stand out when they can first be shot (world view and scope); pictures and a report into DIR", HelpName = "DIR" };
        var contactSheet = new Option<string?>("--contact-sheet") { Description = "Write a contact sheet of every level (play begins, the scope on the first creature, the kill camera) into DIR", HelpName = "DIR" };
        var only = new Option<string?>("--only") { Description = "With --check-visibility or --contact-sheet: only these levels (City1,Desert3)", HelpName = "KEYS" };
        var verbose = new Option<bool>("--verbose") { Description = "Print informational log lines as well" };

        var padScript = new Option<string?>("--pad-script") { Description = "Play a game pad from a script of \"FRAME CONTROL VALUE\" lines (e.g. \"120 RightTrigger 1\")", HelpName = "FILE" };
        padScript.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } file && PadScriptProblem(file) is { } problem)
            {
                r.AddError(problem);
            }
        });
        var root = new RootCommand("TitanScope, a 3D sniper game");
        foreach (var o in new Option[] { dataDir, window, seed, frames, screenshot, headless, language, remote, adMode, autoplay, killCam, levels, holdOn, fuzz, fuzzFrames, fuzzSeeds, screenshotEvery, startupProbe, debugPanel, checkContent, checkLayout, layoutShort, layoutAll, layoutScreens, scene, boxes, uncapped, passTimes, frameLog, fixedStep, shadows, showFps, verbose, mapFile, padScript, difficulty, checkFlashes })
        {
            root.Options.Add(o);
        }

        // the look checks
        foreach (var o in new Option[] { checkVisibility, contactSheet, only })
        {
            root.Options.Add(o);
        }

        DesktopOptions Bind(ParseResult p)
        {
            var (w, h) = p.GetValue(window);
            var remotes = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var kv in p.GetValue(remote) ?? [])
            {
                if (TrySplitRemote(kv, out var k, out var v))
                {
                    remotes[k] = v;
                }
            }

            return new DesktopOptions
            {
                DataDir = p.GetValue(dataDir),
                Width = w,
                Height = h,
                WindowGiven = p.GetResult(window) is { Implicit: false },
                Seed = p.GetValue(seed),
                Frames = p.GetValue(frames),
                Screenshot = p.GetValue(screenshot),
                Headless = p.GetValue(headless),
                Language = p.GetValue(language),
                Remote = remotes,
                AdMode = p.GetValue(adMode) ?? "video",
                Autoplay = p.GetValue(autoplay),
                Levels = p.GetValue(levels),
                HoldOn = p.GetValue(holdOn),
                KillCamReport = p.GetValue(killCam),
                StartupProbe = p.GetValue(startupProbe),
                Fuzz = p.GetValue(fuzz),
                FuzzFrames = p.GetValue(fuzzFrames),
                FuzzSeeds = p.GetValue(fuzzSeeds),
                ScreenshotEvery = p.GetValue(screenshotEvery) is [var every, _] && int.TryParse(every, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null,
                ScreenshotDir = p.GetValue(screenshotEvery) is [_, var dir] ? dir : null,
                DebugPanel = p.GetValue(debugPanel),
                CheckContent = p.GetValue(checkContent),
                CheckLayout = p.GetResult(checkLayout) is not null,
                LayoutPictures = p.GetValue(checkLayout),
                LayoutShort = p.GetValue(layoutShort),
                LayoutAllPictures = p.GetValue(layoutAll),
                LayoutScreens = p.GetValue(layoutScreens)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                Scene = p.GetValue(scene),
                Boxes = p.GetValue(boxes),
                Uncapped = p.GetValue(uncapped),
                PassTimes = p.GetValue(passTimes),
                FrameLog = p.GetValue(frameLog),
                FixedStep = p.GetValue(fixedStep),
                Shadows = p.GetValue(shadows),
                ShowFps = p.GetValue(showFps),
                Verbose = p.GetValue(verbose),
                MapFile = p.GetValue(mapFile),
                PadScript = p.GetValue(padScript),
                Difficulty = p.GetValue(difficulty),
                CheckFlashes = p.GetValue(checkFlashes),
                CheckVisibility = p.GetValue(checkVisibility),
                ContactSheet = p.GetValue(contactSheet),
                Only = p.GetValue(only),
            };
        }

        if (run is not null)
        {
            root.SetAction(p => run(Bind(p)));
        }

        var result = root.Parse(args);
        var errors = result.Errors.Select(e => e.Message).ToList();
        return (errors.Count == 0 ? Bind(result) : null, errors, result);
    }

    /// <summary>Why a folder cannot be made at <paramref name="path"/>, when a file stands in the way; null otherwise.</summary>
    /// <summary>Why a --pad-script file cannot be played, or null when it reads well.</summary>
    public static string? PadScriptProblem(string file)
    {
        try
        {
            if (!File.Exists(file))
            {
                return $"--pad-script: no file at {file}";
            }

            if (new FileInfo(file).Length > 1 << 20)
            {
                return $"--pad-script: {file} is larger than 1 MB";
            }

            ScriptedGamepad.Parse(File.ReadLines(file));
            return null;
        }
        catch (FormatException ex)
        {
            return $"--pad-script: {file} {ex.Message}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--pad-script: cannot read {file}: {ex.Message}";
        }
    }

    /// <summary>Why a folder cannot be made at <paramref name="path"/>, when a file stands in the way; null otherwise.</summary>
    public static string? WhyNotAFolder(string path)
    {
        // Climbs from the full path towards the root until something exists. For
        // "/data/save.txt/sub" with save.txt a file, the first step finds nothing and the second
        // finds the file. GetDirectoryName returns null above the root, which ends the loop.
        for (var p = Path.GetFullPath(path); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p))
            {
                return p == Path.GetFullPath(path) ? $"{p} is a file, not a folder" : $"{p} is a file, so no folder can be made inside it";
            }

            // The nearest existing ancestor is a folder, so no file blocks the path. Permissions
            // are not examined.
            if (Directory.Exists(p))
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>"1280x720" (also "1280X720" or "1280×720") → (1280, 720) within sane limits.</summary>
    public static bool TryParseWindowSize(string text, out int width, out int height)
    {
        // Set first because the && chain may stop before either is parsed. On failure they can
        // still hold parsed numbers, as "1280x50" leaves 1280 and 50, so only the return value
        // tells whether they are valid.
        width = height = 0;
        var parts = text.Trim().Split(['x', 'X', '×']);
        // Exactly two parts are needed, so "1280x720x1" fails. Only the outer blanks are trimmed,
        // and digits alone are accepted, so "1280 x 720" fails as well.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }

    public static bool TrySplitRemote(string text, out string key, out string value)
    {
        // Splits at the first '=', so "url=a=b" gives "url" and "a=b". The key is trimmed and must
        // not be empty, which refuses "=x" and " =x". The value is kept as typed and may be empty,
        // as in "k=".
        var i = text.IndexOf('=', StringComparison.Ordinal);
        key = i > 0 ? text[..i].Trim() : string.Empty;
        value = i > 0 ? text[(i + 1)..] : string.Empty;
        return key.Length > 0;
    }

    /// <summary>$XDG_DATA_HOME/TitanScope, or ~/.local/share/TitanScope when it is unset or relative.</summary>
    public static string DefaultDataDir(Func<string, string?>? env = null)
    {
        // The lookup can be passed in, so the result can be worked out without touching the real
        // environment.
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env("XDG_DATA_HOME");
        // An empty HOME counts as unset and falls back to the user profile folder.
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(env("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "TitanScope");
    }

    /// <summary>The assets folder: next to the executable first, then under the working directory.</summary>
    public static string FindAssetsDir()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        // Returned without checking that it exists. The full path keeps it fixed if the working
        // directory changes later.
        return Path.GetFullPath("assets");
    }

    /// <summary>A language the game has texts in: English or Chinese, by code or culture name ("en", "zh", "zh-CN").</summary>
    public static bool IsTextLanguage(string name) => ConfigManager.LanguageName(name) is "english" or "chinese";

    /// <summary>
    /// Shared by the whole-number options. It returns null only after adding an error, so null
    /// never stands for a value that was accepted.
    /// </summary>
    private static int? ParseInt(ArgumentResult result, string name, int min, int max)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Leaves out limits that say nothing: 1 to int.MaxValue reads "at least 1", while 0 to
        // 100000 reads "from 0 to 100000".
        var range = max == int.MaxValue && min != int.MinValue ? $"at least {min}" : $"from {min} to {max}";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            // digits that only fail for being too large are a range problem, not a spelling one
            var tooLarge = text.Length > 0 && text.TrimStart('-', '+').Length > 0 && text.TrimStart('-', '+').All(char.IsAsciiDigit);
            // "99999999999" overflows int but is all digits, so the message speaks of the range;
            // "12a" or an empty value gets the message about the expected form, with the text in
            // quotes.
            result.AddError(tooLarge
                ? $"{name} must be a whole number {range}, got {text}"
                : $"{name} expects a whole number {range}, got '{text}'");
            return null;
        }

        // Reached only by numbers that fit an int, such as 0 for --frames.
        if (n < min || n > max)
        {
            result.AddError($"{name} must be a whole number {range}, got {n}");
            return null;
        }

        return n;
    }

    private static WindowSize ParseWindow(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (TryParseWindowSize(text, out var w, out var h))
        {
            return new WindowSize(w, h);
        }

        result.AddError($"--window expects WIDTHxHEIGHT such as 1280x720 (each side {MinWindowSide} to {MaxWindowSide}), got '{text}'");
        // Only fills the return value; the error just added keeps Parse from returning options
        // with this size.
        return new WindowSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
    }
}
