using TitanScope.Engine.Tweening;

namespace TitanScope.Engine;

/// <summary>
/// One running game: scenes, the lifecycle, clocks, input, tweens, coroutines and engine systems.
/// A host calls <see cref="Tick"/> once per frame with the real seconds that passed, then renders.
/// </summary>
public sealed class GameEngine : IDisposable
{
    /// <summary>A frame longer than this counts as this long, so a stall never spirals.</summary>
    public const double MaxFrameDelta = 0.25;

    /// <summary>At most this many fixed steps catch up in one tick; the rest of the debt is dropped.</summary>
    public const int MaxFixedStepsPerTick = 10;

    private readonly List<EngineSystem> systems = [];
    private readonly Dictionary<Type, EngineSystem> systemsByType = [];
    private EngineSystem[] systemOrder = [];

    public GameEngine(int screenWidth = 1280, int screenHeight = 720)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Current = this;
        Clock = new EngineClock();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenManager();
        Scenes = new SceneManager(this);
    }

    // the engine of this thread or async flow: two games on two threads each see their own
    private static readonly AsyncLocal<GameEngine?> ambient = new();

    // code that runs outside any flow that made or ticked an engine sees the last one made: a host
    // runs one game, and a thread it did not start (a signal, a callback) still finds it
    private static GameEngine? lastMade;

    // set in the test projects: there many games run side by side, and code that finds no game in its
    // own flow must see none rather than whichever test made one last
    private static readonly bool FlowOnly = AppContext.TryGetSwitch(FlowOnlySwitch, out var on) && on;

    /// <summary>The runtime switch that turns off the fallback to the last engine made (see <see cref="Current"/>).</summary>
    public const string FlowOnlySwitch = "TitanScope.Engine.CurrentFollowsTheFlowOnly";

    /// <summary>
    /// The engine game code talks to: the one this thread (or async flow) made, made current or
    /// ticked last; where there is none, the last one made in the process (unless the process set
    /// <see cref="FlowOnlySwitch"/>).
    /// </summary>
    public static GameEngine? Current
    {
        get => ambient.Value ?? (FlowOnly ? null : lastMade);
        private set
        {
            ambient.Value = value;
            lastMade = value;
        }
    }

    /// <summary>The engine this thread or async flow made, made current or ticked, without the process-wide fallback.</summary>
    internal static GameEngine? Ambient => ambient.Value;

    /// <summary>The random source of this game (see <see cref="GameRandom"/>).</summary>
    internal GameRandom.Source RandomSource { get; } = GameRandom.SourceForNewEngine();

    /// <summary>This game's saves, once a host opened them or the game first asked (see <see cref="Storage.PlayerPrefs"/>).</summary>
    internal Storage.PreferenceStore? Preferences { get; set; }

    /// <summary>This game's prefabs, assets and texts (see <see cref="Resources"/>).</summary>
    internal ResourceRegistry ResourceRegistry { get; } = new();

    /// <summary>The numbers this game hands out in order: collider ids, ragdoll groups, canvas order.</summary>
    internal EngineCounters Counters { get; } = new();

    /// <summary>Raised for every line logged while this game is the current one (after the process's own listeners).</summary>
    public event Action<LogEntry>? MessageLogged;

    /// <summary>Raised for every clip event delivered in this game (tools, tests).</summary>
    internal event Action<GameObject, Animation.AnimationEvent>? AnimationEventDelivered;

    // clip events with no receiver that this game already warned about, so each is said once
    internal HashSet<(string Clip, string Function)> WarnedAnimationEvents { get; } = [];

    internal void RaiseMessageLogged(LogEntry entry)
    {
        var handlers = MessageLogged;
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LogEntry>)d)(entry);
            }
            catch (Exception)
            {
                // a broken listener must not break the code that logged
            }
        }
    }

    internal void RaiseAnimationEventDelivered(GameObject target, Animation.AnimationEvent e) => AnimationEventDelivered?.Invoke(target, e);

    public static GameEngine RequireCurrent() => Current ?? throw new InvalidOperationException("no engine is running");

    public EngineClock Clock { get; }

    /// <summary>This game's calendar clock, when it keeps its own (see <see cref="WallClock"/>).</summary>
    public TimeProvider? WallTime { get; set; }

    public InputState Input { get; }

    public Lifecycle Lifecycle { get; }

    public CoroutineRunner Coroutines { get; }

    public TweenManager Tweens { get; }

    public SceneManager Scenes { get; }

    /// <summary>Every camera component that exists (whatever its state), in the order they were added: what <c>Camera.Main</c> looks through.</summary>
    internal List<Rendering.Camera> Cameras { get; } = [];

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public int QualityLevel { get; set; } = 2;

    public string DataPath { get; set; } = System.IO.Path.GetTempPath();

    public string SystemLanguage { get; set; } = System.Globalization.CultureInfo.CurrentUICulture.Name;

    public string PlatformName { get; set; } = "Desktop";

    public bool InTick { get; private set; }

    /// <summary>Counts every change of a transform in this game (wraps): unchanged means nothing has moved.</summary>
    internal int TransformMoves { get; set; }

    /// <summary>Set by a bench to learn where frames go; null in the game.</summary>
    public TickProbe? Probe { get; set; }

    public bool QuitRequested { get; set; }

    public bool IsQuitting { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Makes this engine the current one again (tests that hold two engines).</summary>
    public void MakeCurrent() => Current = this;

    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var made = new T();
        AddSystem(made);
        return made;
    }

    public T? FindSystem<T>()
        where T : EngineSystem => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem system)
    {
        if (!systemsByType.TryAdd(system.GetType(), system))
        {
            throw new InvalidOperationException($"{system.GetType().Name} is already installed");
        }

        system.Engine = this;
        systems.Add(system);
        systemOrder = [.. systems.OrderBy(x => x.Order)];
    }

    /// <summary>
    /// Runs one frame: pointer events, the fixed steps the scaled clock owes (FixedUpdate, then physics),
    /// Update, coroutines, tweens, animation, LateUpdate, then the deferred destroys and scene loads.
    /// </summary>
    public void Tick(double realDeltaSeconds)
    {
        if (IsDisposed)
        {
            return;
        }

        Current = this;
        InTick = true;
        try
        {
            var real = double.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0, MaxFrameDelta) : 0;
            var c = Clock;
            c.UnscaledDeltaTime = (float)real;
            c.UnscaledTime += real;
            var scaled = real * c.TimeScale * c.SpeedFactor;
            c.DeltaTime = (float)scaled;
            c.Time += scaled;
            c.FrameCount++;
            c.FixedStepsThisFrame = 0;

            var order = systemOrder;
            foreach (var s in order)
            {
                Guard(s, static (x, _) => x.BeforeFrame(), 0f, "BeforeFrame");
            }

            var probe = Probe;
            var began = probe is null ? default : probe.Begin();
            Lifecycle.RunStarts();
            probe?.End(typeof(Lifecycle), "Start", began);
            RunFixedSteps(order);

            began = probe is null ? default : probe.Begin();
            Lifecycle.RunStarts();
            probe?.End(typeof(Lifecycle), "Start", began);
            Lifecycle.RunUpdate();
            began = probe is null ? default : probe.Begin();
            Coroutines.Step();
            probe?.End(typeof(CoroutineRunner), "Step", began);
            began = probe is null ? default : probe.Begin();
            Tweens.Update(c.DeltaTime, c.UnscaledDeltaTime);
            probe?.End(typeof(TweenManager), "Update", began);
            foreach (var s in order)
            {
                Guard(s, static (x, dt) => x.AfterUpdate(dt, x.Engine.Clock.UnscaledDeltaTime), c.DeltaTime, "AfterUpdate");
            }

            Lifecycle.RunLateUpdate();
            foreach (var s in order)
            {
                Guard(s, static (x, _) => x.AfterLateUpdate(), 0f, "AfterLateUpdate");
            }

            began = probe is null ? default : probe.Begin();
            Lifecycle.EndOfFrame();
            Scenes.EndOfFrame();
            Lifecycle.EndOfFrame();
            probe?.End(typeof(SceneManager), "EndOfFrame", began);
            foreach (var s in order)
            {
                Guard(s, static (x, _) => x.EndFrame(), 0f, "EndFrame");
            }
        }
        finally
        {
            Input.EndFrame();
            InTick = false;
        }
    }

    private void RunFixedSteps(EngineSystem[] order)
    {
        var c = Clock;
        while (c.FixedTime + c.FixedDeltaExact <= c.Time + 1e-6)
        {
            if (c.FixedStepsThisFrame >= MaxFixedStepsPerTick)
            {
                // too far behind: drop the debt rather than spiral
                c.FixedTime = c.Time;
                break;
            }

            var step = c.FixedDeltaExact;
            c.FixedTime += step;
            c.FixedStepsThisFrame++;
            c.InFixedStep = true;
            try
            {
                Lifecycle.RunStarts();
                Lifecycle.RunFixedUpdate();
                foreach (var s in order)
                {
                    Guard(s, static (x, dt) => x.FixedStep(dt), (float)step, "FixedStep");
                }
            }
            finally
            {
                c.InFixedStep = false;
            }
        }
    }

    private static void Guard<TArg>(EngineSystem s, Action<EngineSystem, TArg> call, TArg arg, string? stage = null)
    {
        var probe = stage is null ? null : s.Engine.Probe;
        var began = probe is null ? default : probe.Begin();
        try
        {
            call(s, arg);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, s.GetType().Name);
        }

        probe?.End(s.GetType(), stage!, began);
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        foreach (var s in systemOrder)
        {
            Guard(s, static (x, unloaded) => x.OnSceneUnloaded(unloaded), scene);
        }
    }

    /// <summary>Tells every active component that the window gained or lost focus.</summary>
    public void SetFocus(bool hasFocus) => Broadcast(m => m.OnApplicationFocus(hasFocus));

    /// <summary>Tells every active component that the game was paused (minimised) or resumed.</summary>
    public void SetPaused(bool paused) => Broadcast(m => m.OnApplicationPause(paused));

    /// <summary>Quits: OnApplicationQuit everywhere, then every object is destroyed.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        Current = this;
        Broadcast(m => m.OnApplicationQuit());
        IsQuitting = true;
        Scenes.DestroyEverything();
        Lifecycle.EndOfFrame();
        foreach (var s in systemOrder)
        {
            Guard(s, static (x, _) => x.Shutdown(), 0f);
        }
    }

    private void Broadcast(Action<GameBehaviour> call)
    {
        foreach (var m in Scenes.FindObjectsOfType<GameBehaviour>())
        {
            if (!m.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(m);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, m.GetType().Name);
            }
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        Quit();
        IsDisposed = true;
        if (ambient.Value == this)
        {
            ambient.Value = null;
        }

        Interlocked.CompareExchange(ref lastMade, null, this);
    }
}
