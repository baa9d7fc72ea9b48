using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Economy;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// Plays like a toddler with a mouse: seeded random presses, drags, releases and keys (Escape, Space, R)
/// at random moments on whatever screen is showing. Every frame it checks that nothing logged an error,
/// that some control still answers a press (no dialog that cannot be closed, no panel stuck behind the
/// screen mask), and that gold and the chapter never go negative. A failure prints the seed and the
/// last inputs so it can be replayed with the same seed.
/// </summary>
public sealed class Fuzzer : InputDriver
{
    /// <summary>How long no control may answer before the game counts as soft-locked (seconds of game
    /// time, or of real time while time is stopped).</summary>
    public const double SoftLockSeconds = 5;

    /// <summary>The longest a scripted moment with nothing to press may last.</summary>
    public const double ScriptedLimitSeconds = 30;

    private const int HistoryLength = 50;
    private const int ProbeEveryFrames = 15;
    private static readonly ImmutableArray<Key> Keys = [Key.Escape, Key.Space, Key.R];

    private readonly Random random;
    private readonly int maxFrames;
    private readonly TextWriter output;
    private readonly Queue<string> history = new();
    private readonly List<string> errors = [];
    private int frame;
    private bool pointerDown;
    private Vector2 pointer;
    private Key? heldKey;
    private int keyReleaseFrame;
    private double lastAnswered;
    private double scriptedSince = -1;
    private double gameTime;
    private int inputs;
    private GameEngine? subscribed;

    public Fuzzer(int seed, int maxFrames, TextWriter output)
    {
        Seed = seed;
        random = new Random(seed);
        this.maxFrames = maxFrames;
        this.output = output;
    }

    public int Seed { get; }

    /// <summary>Why the run failed; null while it has not.</summary>
    public string? Failure { get; private set; }

    public override void BeforeTick(GameEngine engine)
    {
        if (subscribed is null)
        {
            // the errors of the game it plays, not of another game in the process
            subscribed = engine;
            engine.MessageLogged += OnLog;
        }

        var input = engine.Input;
        if (heldKey is { } k && frame >= keyReleaseFrame)
        {
            input.SetKey(k, false);
            Record($"key up {k}");
            heldKey = null;
        }

        var roll = random.NextDouble();
        if (pointerDown)
        {
            if (roll < 0.12)
            {
                input.SetPointer(pointer);
                input.SetButton(0, false);
                pointerDown = false;
                Record($"up {Fmt(pointer)}");
            }
            else if (roll < 0.55)
            {
                pointer = Clamp(engine, pointer + new Vector2(Spread(60), Spread(60)));
                input.SetPointer(pointer);
                Record($"move {Fmt(pointer)}");
            }
        }
        else if (roll < 0.10)
        {
            // most presses go where a player would press: on something that shows it can be pressed
            // (the exit dialog's leave button is left to chance presses, so most runs see more than the first screen)
            var controls = UiProbe.ReachableControls(engine).Where(c => !c.GameObject.Name.Contains("Exit", StringComparison.OrdinalIgnoreCase)).ToList();
            pointer = controls.Count > 0 && random.NextDouble() < 0.8
                ? UiProbe.Centre(controls[random.Next(controls.Count)])
                : new Vector2(random.Next(engine.ScreenWidth), random.Next(engine.ScreenHeight));
            input.SetPointer(pointer);
            input.SetButton(0, true);
            pointerDown = true;
            Record($"down {Fmt(pointer)}");
        }
        else if (roll < 0.115 && heldKey is null)
        {
            var key = Keys[random.Next(Keys.Length)];
            input.SetKey(key, true);
            heldKey = key;
            keyReleaseFrame = frame + 2 + random.Next(40);
            Record($"key down {key}");
        }
    }

    public override void AfterTick(GameEngine engine)
    {
        frame++;

        // game time, as a player waits through slow motion; real time while a dialog has stopped time
        gameTime += engine.Clock.TimeScale > 0 ? engine.Clock.DeltaTime : engine.Clock.UnscaledDeltaTime;
        var now = gameTime;
        if (frame == 1 || frame % ProbeEveryFrames == 0)
        {
            if (SomeControlAnswers(engine))
            {
                lastAnswered = now;
                scriptedSince = -1;
            }
            else if (ScriptedMomentRunning())
            {
                // the intro, the pause before a result screen, a scene switch: nothing to press by design,
                // but not for ever
                scriptedSince = scriptedSince < 0 ? now : scriptedSince;
                if (now - scriptedSince > ScriptedLimitSeconds)
                    Fail($"a scripted moment (intro, result delay, scene switch) has lasted {now - scriptedSince:0.0} s; on screen: {Describe(engine)}");
                lastAnswered = now;
            }
            else if (now - lastAnswered > SoftLockSeconds)
                Fail($"no control has answered a press for {now - lastAnswered:0.0} s; on screen: {Describe(engine)}");

            if (Money.Gold() < 0)
                Fail($"gold went negative: {Money.Gold()}");
            if (GameManager.Chapter < 0)
                Fail($"the chapter went negative: {GameManager.Chapter}");
        }

        if (errors.Count > 0)
            Fail("an error was logged: " + errors[0]);

        if (Failure is not null || frame >= maxFrames)
            Finished = true;
    }

    public override void Finish(GameEngine engine)
    {
        if (subscribed is not null)
            subscribed.MessageLogged -= OnLog;
        if (Failure is null)
        {
            output.WriteLine(FormattableString.Invariant($"fuzz ok seed={Seed} frames={frame} inputs={inputs}"));
            ExitCode = 0;
            return;
        }

        output.WriteLine(FormattableString.Invariant($"fuzz FAILED seed={Seed} frame={frame}: {Failure}"));
        output.WriteLine($"last {history.Count} inputs (replay with --fuzz {Seed}):");
        foreach (var h in history)
            output.WriteLine("  " + h);
        ExitCode = 1;
    }

    /// <summary>True when a press somewhere would reach something that takes presses: a button, a
    /// toggle, the aiming panel. A screen mask or a dead overlay takes presses without handling them.</summary>
    public static bool SomeControlAnswers(GameEngine engine)
    {
        if (UiProbe.ReachableControls(engine).Count > 0)
            return true;
        var events = engine.GetSystem<EventSystem>();
        for (var gx = 1; gx <= 3; gx++)
        {
            for (var gy = 1; gy <= 3; gy++)
            {
                var p = new Vector2(engine.ScreenWidth * gx / 4f, engine.ScreenHeight * gy / 4f);
                var top = events.RaycastTop(p);
                if (top is not null
                    && (ExecuteEvents.GetEventHandler<IPointerDownHandler>(top) is not null
                        || ExecuteEvents.GetEventHandler<IPointerClickHandler>(top) is not null))
                    return true;
            }
        }

        return false;
    }

    private void Fail(string reason) => Failure ??= reason;

    /// <summary>True while the game plays something the player only watches.</summary>
    private static bool ScriptedMomentRunning()
    {
        if (Framework.Loading.LoadingScene.Loading)
            return true;
        if (Flow.GameController.Instance is not { IsDestroyed: false } game)
            return false;
        var intro = game.sHomePanel is null && !game.b_GameEnd && game.playerView is { b_InGame: false };
        var resultDelay = game.b_GameEnd && game.sWinPanel is null && game.sLosePanel is null;
        return intro || resultDelay;
    }

    private static string Path(GameObject? go)
    {
        if (go is null)
            return "nothing";
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent)
            names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The open panels and what lies under the screen's centre, for a failure report.</summary>
    private static string Describe(GameEngine engine)
    {
        var panels = engine.Scenes.FindObjectsOfType<Framework.UI.UITool>().Select(p => p.GameObject.Name).Distinct().ToList();
        var top = engine.GetSystem<EventSystem>().RaycastTop(new Vector2(engine.ScreenWidth / 2f, engine.ScreenHeight / 2f));
        var canvases = engine.Scenes.FindObjectsOfType<Canvas>()
            .Select(c => c.GameObject.Name + "{" + string.Join(",", Enumerable.Range(0, c.Transform.ChildCount).Select(c.Transform.GetChild).Where(t => t.GameObject.ActiveSelf).Select(t => t.GameObject.Name)) + "}");
        var mask = Framework.UI.UIManager.HasInstance ? FormattableString.Invariant($", mask {Framework.UI.UIManager.Instance!.f_MaskTime:0.00} s") : string.Empty;
        return FormattableString.Invariant($"panels [{string.Join(", ", panels)}], time scale {engine.Clock.TimeScale:0.##}{mask}, under the centre {Path(top)}; canvases {string.Join(" ", canvases)}");
    }

    private void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Error || e.Exception is not null)
            errors.Add(e.Exception is null ? e.Message : $"{e.Message}: {e.Exception.GetType().Name}: {e.Exception.Message}");
    }

    private void Record(string what)
    {
        inputs++;
        history.Enqueue($"frame {frame}: {what}");
        while (history.Count > HistoryLength)
            history.Dequeue();
    }

    private float Spread(float r) => (float)((random.NextDouble() * 2) - 1) * r;

    private static Vector2 Clamp(GameEngine engine, Vector2 p) =>
        new(Math.Clamp(p.X, 0, engine.ScreenWidth - 1), Math.Clamp(p.Y, 0, engine.ScreenHeight - 1));

    private static string Fmt(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0},{p.Y:0}");
}
