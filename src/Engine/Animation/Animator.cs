/*
 * Plays layered state machines and writes the resulting pose to transforms and float properties.
 * AnimatorSystem.AfterUpdate hands a delta to Animator.Update, which steps the layers in order
 * (clip time, events, fades, state callbacks, transitions) and then applies the pose. Parameter
 * values and layer state are built on first use by EnsureInitialised and rebuilt after the
 * controller is assigned. Clip events and state behaviours run in the middle of a step and may
 * switch states, replace the controller or destroy the object, so the stepping code re-reads its
 * state after such calls.
 */
using System.Buffers;
using System.Numerics;

namespace TitanScope.Engine.Animation;

/// <summary>
/// Chooses which delta AnimatorSystem passes to Animator.Update. A direct call to Update uses the
/// delta it is given, whatever the mode.
/// </summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slows with the time scale, stops at scale 0.</summary>
    Normal,

    /// <summary>Real time: ignores the time scale (interface animations).</summary>
    UnscaledTime,
}

/// <summary>A snapshot of a layer's state: its name and how far it has played.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Name == name;

    /// <summary>
    /// Stands for a layer index out of range or a layer with nothing playing, so callers need no
    /// null check.
    /// </summary>
    public static AnimatorStateInfo None => new("", 0f, 0f, false, 0f);
}

/// <summary>
/// Plays a controller's state machine on its object: parameters drive transitions, states play clips
/// on the transforms and floats below, and clip events call methods by name on this object's
/// components. Stepped by <see cref="AnimatorSystem"/> after Update.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Current parameter values by case-sensitive name. They belong to this animator and return to
    /// the controller's defaults when the controller is assigned, even if it is the same one.
    /// </summary>
    private readonly Dictionary<string, ParamValue> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Names already warned about. It is not cleared with the controller, so a missing name is
    /// logged once in the animator's lifetime.
    /// </summary>
    private readonly HashSet<string> warnedParameters = new(StringComparer.Ordinal);
    /// <summary>
    /// Resolved target per track: a Transform, a FloatTarget, or null for a track that found
    /// nothing. The null is kept on purpose so that a failed lookup is not repeated each frame.
    /// </summary>
    private readonly Dictionary<ClipTrack, object?> bindings = [];
    /// <summary>
    /// Position in the pose list by path, property and property name. Two clips hold different
    /// track objects for the same target, so a fade matches them by this key.
    /// </summary>
    private readonly Dictionary<(string, AnimatedProperty, string), int> blendIndex = [];
    private readonly List<PoseValue> pose = [];
    private RuntimeAnimatorController? controller;
    private LayerRuntime[] layers = [];
    private bool initialised;

    public RuntimeAnimatorController? Controller
    {
        get => controller;
        set
        {
            // Only marks the state as stale: layers and values are rebuilt by the next call that
            // runs EnsureInitialised. An Update in progress sees the cleared flag and stops before
            // posing.
            controller = value;
            initialised = false;
            bindings.Clear();
        }
    }

    /// <summary>Multiplies playback of every state; 0 freezes clips and their events.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Clip events call their methods (off: clips play silently).</summary>
    public bool FireEvents { get; set; } = true;

    public int LayerCount => controller?.Source.Layers.Count ?? 0;

    public IReadOnlyList<AnimatorParameter> Parameters => controller?.Source.Parameters ?? [];

    public bool HasState(int layer, string stateName) =>
        controller is not null && layer >= 0 && layer < LayerCount && controller.Source.Layers[layer].FindState(stateName) is not null;

    // ---- parameters

    public bool HasParameter(string name)
    {
        EnsureInitialised();
        return values.ContainsKey(name);
    }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public bool GetBool(string name) => Get(name) != 0f;

    public float GetFloat(string name) => Get(name);

    /// <summary>
    /// MathF.Round takes midpoints to the even number, so a float parameter of 2.5 reads as 2 and
    /// 3.5 reads as 4.
    /// </summary>
    public int GetInteger(string name) => (int)MathF.Round(Get(name));

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name) != 0f;

    /// <summary>
    /// The declared type of the parameter, not the setter used, decides how the value is stored.
    /// SetFloat with 2.6 on an Int stores 3, and SetInteger with 5 on a Bool stores 1. An unknown
    /// name changes nothing and is warned about.
    /// </summary>
    private void Set(string name, AnimatorParameterType type, float v)
    {
        EnsureInitialised();
        if (!values.TryGetValue(name, out var p))
        {
            WarnParameter(name);
            return;
        }

        if (p.Type == AnimatorParameterType.Int)
        {
            v = MathF.Round(v);
        }

        // bools and triggers answer both setters, as content expects
        if (p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
        {
            v = v != 0f ? 1f : 0f;
        }

        _ = type;
        values[name] = p with { Value = v };
    }

    /// <summary>
    /// An unknown name reads as 0, which the typed getters turn into false or 0.
    /// </summary>
    private float Get(string name)
    {
        EnsureInitialised();
        if (values.TryGetValue(name, out var p))
        {
            return p.Value;
        }

        WarnParameter(name);
        return 0f;
    }

    private void WarnParameter(string name)
    {
        if (warnedParameters.Add(name))
        {
            Log.Warning($"Animator on '{(IsDestroyed ? "?" : GameObject.Name)}': parameter '{name}' does not exist");
        }
    }

    // ---- playback control

    /// <summary>
    /// Plays <paramref name="stateName"/> at once from <paramref name="normalizedTime"/>. Layer -1 means
    /// the first layer that has the state. With no time given, a state that already plays goes on.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Start(stateName, layer, normalizedTime, 0f, "Play");

    /// <summary>Cross-fades into the state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = 0f)
    {
        EnsureInitialised();
        // Resolved here as well as in Start, so that the length comes from the layer the fade will
        // run on. A fraction of 0.25 over a 2 s state gives a 0.5 s fade; with no such layer or no
        // current state, the length counts as 1 s.
        var li = ResolveLayer(stateName, layer);
        var len = li >= 0 && layers[li].Current is { } cur ? cur.Length : 1f;
        Start(stateName, layer, normalizedTime, normalizedDuration * len, "CrossFade");
    }

    /// <summary>Cross-fades into the state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = 0f) =>
        Start(stateName, layer, normalizedTime, seconds, "CrossFade");

    /// <summary>
    /// During a fade this is still the state being left; the one fading in is reported by
    /// GetNextStateInfo.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        EnsureInitialised();
        return layer >= 0 && layer < layers.Length && layers[layer].Current is { } p ? Info(p) : AnimatorStateInfo.None;
    }

    public AnimatorStateInfo GetNextStateInfo(int layer = 0)
    {
        EnsureInitialised();
        return layer >= 0 && layer < layers.Length && layers[layer].Next is { } p ? Info(p) : AnimatorStateInfo.None;
    }

    public bool IsInTransition(int layer = 0)
    {
        EnsureInitialised();
        return layer >= 0 && layer < layers.Length && layers[layer].Next is not null;
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < layers.Length ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        EnsureInitialised();
        if (layer >= 0 && layer < layers.Length)
        {
            // Kept in the runtime layer, so a newly assigned controller brings back the default
            // weights.
            layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>Finds the animated objects again (after the hierarchy below changed).</summary>
    public void Rebind() => bindings.Clear();

    /// <summary>Advances by <paramref name="deltaSeconds"/> (before <see cref="Speed"/>) and applies the pose.</summary>
    public void Update(float deltaSeconds)
    {
        if (IsDestroyed || controller is null)
        {
            return;
        }

        EnsureInitialised();
        // A negative or non-finite delta and a negative Speed count as 0, so time cannot run
        // backwards here. At dt 0 the layers are still stepped: state callbacks run and
        // transitions are tested although clips stand still.
        var dt = float.IsFinite(deltaSeconds) ? Math.Max(0f, deltaSeconds) * Math.Max(0f, Speed) : 0f;
        for (var i = 0; i < layers.Length; i++)
        {
            StepLayer(i, dt);
            // A clip event or behaviour may have destroyed this animator or replaced its
            // controller during the step. The remaining layers and the pose would then belong to
            // the old setup.
            if (IsDestroyed || !initialised)
            {
                return;
            }
        }

        ApplyPose();
    }

    // ---- internals

    private void EnsureInitialised()
    {
        if (initialised)
        {
            return;
        }

        // Set before anything else, because the OnStateEnter calls below may use the public
        // methods, which come back here and must not initialise again.
        initialised = true;
        values.Clear();
        var src = controller?.Source;
        if (src is null)
        {
            layers = [];
            return;
        }

        foreach (var p in src.Parameters)
        {
            var v = p.Type switch
            {
                AnimatorParameterType.Float => p.DefaultFloat,
                AnimatorParameterType.Int => p.DefaultInt,
                AnimatorParameterType.Bool => p.DefaultBool ? 1f : 0f,
                _ => 0f,
            };
            values[p.Name] = new ParamValue(p.Type, v);
        }

        layers = new LayerRuntime[src.Layers.Count];
        for (var i = 0; i < layers.Length; i++)
        {
            var l = src.Layers[i];
            // The base layer starts at full weight whatever its DefaultWeight says; that value
            // counts for the layers above it.
            layers[i] = new LayerRuntime(l) { Weight = i == 0 ? 1f : l.DefaultWeight };
            if (l.DefaultState is { } d)
            {
                layers[i].Current = new Playback(d, controller!.ResolveClip(d.Clip), 0);
            }
        }

        // A separate pass, so that a behaviour run here finds the layers already built and may
        // query or play states on another one.
        for (var i = 0; i < layers.Length; i++)
        {
            CallBehaviours(layers[i].Current, i, static (b, a, info, l) => b.OnStateEnter(a, info, l));
        }
    }

    /// <summary>
    /// Returns the layer to use or -1. An explicit layer that lacks the state is not replaced by
    /// another that has it; a negative index searches upwards from layer 0.
    /// </summary>
    private int ResolveLayer(string stateName, int layer)
    {
        if (layer >= 0)
        {
            return layer < layers.Length && layers[layer].Layer.FindState(stateName) is not null ? layer : -1;
        }

        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i].Layer.FindState(stateName) is not null)
            {
                return i;
            }
        }

        return -1;
    }

    private void Start(string stateName, int layer, float normalizedTime, float fadeSeconds, string what)
    {
        EnsureInitialised();
        var li = ResolveLayer(stateName, layer);
        if (li < 0)
        {
            Log.Warning($"Animator.{what} on '{GameObject.Name}': state '{stateName}' could not be found");
            return;
        }

        var lr = layers[li];
        var state = lr.Layer.FindState(stateName)!;
        // Negative infinity is the marker for "no time given". The early return applies when the
        // state plays alone; if a fade is running, the state is entered anew from 0.
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (lr.Current?.State == state && lr.Next is null)
            {
                return;
            }

            normalizedTime = 0f;
        }

        Enter(li, state, normalizedTime, fadeSeconds);
    }

    /// <summary>
    /// Common entry for Play, CrossFade and transitions. It makes a new Playback even when the same
    /// state is re-entered, so reference comparison elsewhere can tell the old run from the new
    /// one.
    /// </summary>
    private void Enter(int li, AnimatorState state, float normalizedTime, float fadeSeconds)
    {
        var lr = layers[li];
        var clip = controller!.ResolveClip(state.Clip);
        var playback = new Playback(state, clip, 0);
        // Seconds, not wrapped: 1.5 on a 2 s clip gives 3 s, which a looping clip shows as its
        // middle and reports as 1.5.
        playback.Time = (double)(float.IsFinite(normalizedTime) ? normalizedTime : 0f) * playback.Length;
        if (fadeSeconds <= 0f || lr.Current is null)
        {
            // Both old playbacks are taken out of the layer before their exit callbacks run, so a
            // behaviour that queries the animator there sees the new state.
            var leaving = new[] { lr.Current, lr.Next };
            lr.Current = playback;
            lr.Next = null;
            foreach (var old in leaving)
            {
                CallBehaviours(old, li, static (b, a, i, l) => b.OnStateExit(a, i, l));
            }
        }
        else
        {
            if (lr.Next is not null)
            {
                // a new fade interrupts the running one: the fading-in state becomes the source
                CallBehaviours(lr.Current, li, static (b, a, i, l) => b.OnStateExit(a, i, l));
                // A layer holds at most two playbacks. The old source drops out of the pose, and
                // the new fade starts from the full pose of the state that was fading in.
                lr.Current = lr.Next;
            }

            lr.Next = playback;
            lr.FadeDuration = fadeSeconds;
            lr.FadeElapsed = 0f;
        }

        CallBehaviours(playback, li, static (b, a, i, l) => b.OnStateEnter(a, i, l));
    }

    private void StepLayer(int li, float dt)
    {
        var lr = layers[li];
        if (lr.Current is not { } cur)
        {
            return;
        }

        // Taken before time moves, because the exit-time test needs both ends of this step to
        // notice a loop boundary.
        var prevNorm = cur.Normalized;
        Advance(li, cur, dt);
        if (lr.Next is { } next)
        {
            Advance(li, next, dt);
            // Fade time follows the animator's Speed but not the speed of either state, so a slow
            // state does not stretch its fade.
            lr.FadeElapsed += dt;
            // An event fired while advancing may have replaced the incoming playback, so the fade
            // ends only if it is still the same one. A 0.5 s fade stepped by 0.25 s ends on the
            // second step.
            if (lr.Next == next && lr.FadeElapsed >= lr.FadeDuration)
            {
                var from = lr.Current;
                lr.Current = next;
                lr.Next = null;
                if (from is not null)
                {
                    CallBehaviours(from, li, static (b, a, i, l) => b.OnStateExit(a, i, l));
                }
            }
        }

        if (lr.Current is { } now)
        {
            CallBehaviours(now, li, static (b, a, i, l) => b.OnStateUpdate(a, i, l));
        }

        // Read again because OnStateUpdate may have switched states. Transitions are not tested
        // during a fade, so a trigger set meanwhile waits until the fade is over. At most one
        // transition is taken per layer and update.
        if (lr.Next is null && lr.Current is { } c2)
        {
            // If the current playback changed in this step, the earlier position belongs to
            // another state. Passing its present position as both ends keeps a loop boundary from
            // being inferred.
            var t = FindTransition(lr, c2, c2 == cur ? prevNorm : c2.Normalized);
            if (t is not null)
            {
                // Cleared before Enter, so a trigger that a callback sets again during the switch
                // keeps its new value.
                ConsumeTriggers(t);
                var dest = lr.Layer.FindState(t.Destination);
                if (dest is null)
                {
                    Log.Warning($"Animator on '{GameObject.Name}': transition to missing state '{t.Destination}'");
                }
                else
                {
                    Enter(li, dest, t.Offset, t.Duration);
                }
            }
        }
    }

    /// <summary>
    /// Moves one playback by dt times the state's speed and its speed parameter, then fires the
    /// events passed. A speed parameter that does not exist reads as 0 and holds the state still.
    /// </summary>
    private void Advance(int li, Playback p, float dt)
    {
        var speed = p.State.Speed;
        if (p.State.SpeedParameter.Length > 0)
        {
            speed *= Get(p.State.SpeedParameter);
        }

        var step = dt * Math.Max(0f, speed);
        // Returns without touching Fresh, so events at the start point of a state entered while
        // frozen fire on its first real step.
        if (step <= 0f)
        {
            return;
        }

        var t0 = p.Time;
        var t1 = t0 + step;
        // Written before the events fire, so a receiver that asks for the state info sees the time
        // reached by this step.
        p.Time = t1;
        if (FireEvents && p.Clip is { } clip && clip.EventList.Count > 0)
        {
            FireEventsBetween(li, p, clip, t0, t1, p.Fresh);
        }

        p.Fresh = false;
    }

    /// <summary>
    /// Fires the events in (t0, t1], so an event on the border of two steps fires once;
    /// includeStart also admits t0 for a new playback. For a 1 s loop from 0.75 to 2.25, cycles 0
    /// to 2 are walked and an event at 0.5 fires once, at 1.5. A clip that does not loop has one
    /// cycle, starting at 0.
    /// </summary>
    private void FireEventsBetween(int li, Playback p, AnimationClip clip, double t0, double t1, bool includeStart)
    {
        var len = (double)clip.Length;
        var events = clip.EventList;
        var version = clip.EventVersion;
        long first = 0, last = 0;
        if (clip.Loop && len > 0)
        {
            first = (long)Math.Floor(t0 / len);
            last = (long)Math.Floor(t1 / len);
            // With first 0 and last 100 the walk starts at cycle 36, so a single long step visits
            // at most 65 cycles.
            if (last - first > 64)
            {
                // a frame that spans very many loops: only the latest loops matter
                first = last - 64;
            }
        }

        for (var cycle = first; cycle <= last; cycle++)
        {
            var start = clip.Loop ? cycle * len : 0;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                // Clamping keeps a looping clip's event within its own cycle, so one placed past
                // the end fires at the loop point. Without looping the time is used as written.
                var at = start + (clip.Loop ? Math.Clamp(e.Time, 0f, (float)len) : e.Time);
                if ((at > t0 || (includeStart && at == t0)) && at <= t1)
                {
                    if (!Dispatch(li, p, e))
                    {
                        return;
                    }

                    // a receiver changed the clip's events: carry on with the new list after this moment
                    if (clip.EventVersion != version)
                    {
                        // The nested call takes the new version and list and covers the rest of
                        // the step, so this walk must stop or events would fire twice.
                        FireEventsBetween(li, p, clip, at, t1, includeStart: false);
                        return;
                    }
                }
            }
        }
    }

    /// <summary>Sends one event; false when the playback ended meanwhile (the event changed state).</summary>
    private bool Dispatch(int li, Playback p, AnimationEvent e)
    {
        AnimationEventDispatcher.Send(GameObject, e, p.Clip!);
        // The receiver may have installed a controller with fewer layers, so the index is checked
        // again before use.
        if (IsDestroyed || !initialised || li >= layers.Length)
        {
            return false;
        }

        var lr = layers[li];
        return lr.Current == p || lr.Next == p;
    }

    /// <summary>
    /// The first match wins: any-state transitions come before the state's own, each in list order.
    /// Exit times are considered for the state's own transitions alone.
    /// </summary>
    private AnimatorTransition? FindTransition(LayerRuntime lr, Playback cur, double prevNorm)
    {
        foreach (var t in lr.Layer.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && t.Destination == cur.State.Name)
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                return t;
            }
        }

        var norm = cur.Normalized;
        foreach (var t in cur.State.Transitions)
        {
            if (t.HasExitTime && !ExitReached(t.ExitTime, cur.Loop, prevNorm, norm))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Exit times of 1 or more count whole plays, so 2 means after two. Below 1, a looping state
    /// may leave from that point to the end of a loop, or when the step crossed a loop boundary:
    /// with exit 0.75, a step from 1.6 to 2.1 passes although its fraction is only 0.1.
    /// </summary>
    private static bool ExitReached(float exit, bool loop, double prev, double now)
    {
        if (now < exit)
        {
            return false;
        }

        if (!loop || exit >= 1f)
        {
            return true;
        }

        // a looping state may leave at its exit point in any loop
        var frac = now - Math.Floor(now);
        return frac >= exit || Math.Floor(now) > Math.Floor(prev);
    }

    /// <summary>
    /// Conditions are joined by "and", so an empty list holds at once. A condition on an unknown
    /// parameter fails without a warning.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (!values.TryGetValue(c.Parameter, out var p))
            {
                return false;
            }

            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => p.Value != 0f,
                AnimatorConditionMode.IfNot => p.Value == 0f,
                AnimatorConditionMode.Greater => p.Value > c.Threshold,
                AnimatorConditionMode.Less => p.Value < c.Threshold,
                AnimatorConditionMode.Equals => p.Value == c.Threshold,
                AnimatorConditionMode.NotEqual => p.Value != c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Resets the triggers named by the transition taken; other triggers stay set for later
    /// transitions.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (values.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
            {
                values[c.Parameter] = p with { Value = 0f };
            }
        }
    }

    private void CallBehaviours(Playback? p, int layer, Action<StateMachineBehaviour, Animator, AnimatorStateInfo, int> call)
    {
        if (p is null || p.State.Behaviours.Count == 0)
        {
            return;
        }

        // Taken once before the calls, so the behaviours of this round get the same snapshot even
        // if one of them switches state.
        var info = Info(p);

        // a behaviour may add or remove behaviours, or switch states (calling back in here), while it runs:
        // walk a pooled copy so the per-frame update allocates nothing
        var behaviours = p.State.Behaviours;
        var n = behaviours.Count;
        var copy = ArrayPool<StateMachineBehaviour>.Shared.Rent(n);
        behaviours.CopyTo(copy);
        try
        {
            // Bounded by n and not by the array's length, because a rented array may be longer
            // than asked for.
            for (var i = 0; i < n; i++)
            {
                var b = copy[i];
                try
                {
                    call(b, this, info, layer);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{b.GetType().Name} on state '{p.State.Name}'");
                }
            }
        }
        finally
        {
            // Cleared on return so the shared pool does not keep behaviours alive.
            ArrayPool<StateMachineBehaviour>.Shared.Return(copy, clearArray: true);
        }
    }

    /// <summary>
    /// The whole part of the normalised time counts finished plays: 2.25 is a quarter into the
    /// third. Speed is the state's own, without the speed parameter or the animator's Speed.
    /// </summary>
    private static AnimatorStateInfo Info(Playback p) =>
        new(p.State.Name, (float)p.Normalized, p.Length, p.Loop, p.State.Speed);

    // ---- pose

    private void ApplyPose()
    {
        // Layers are written in ascending order, and a partial weight blends with what the target
        // holds by then. If a lower layer wrote 2 and this one has 4 at weight 0.5, the result is
        // 3.
        for (var i = 0; i < layers.Length; i++)
        {
            var lr = layers[i];
            if (lr.Current is not { } cur || lr.Weight <= 0f)
            {
                continue;
            }

            pose.Clear();
            blendIndex.Clear();
            Sample(cur, 1f, blend: false);
            if (lr.Next is { } next)
            {
                var w = lr.FadeDuration <= 0f ? 1f : Math.Clamp(lr.FadeElapsed / lr.FadeDuration, 0f, 1f);
                Sample(next, w, blend: true);
            }

            foreach (var v in pose)
            {
                Write(v, lr.Weight);
            }
        }
    }

    /// <summary>
    /// Adds a playback's values to the pose or, when blending, mixes them into entries with the
    /// same key. A target animated by just one of the two clips keeps that clip's value at full
    /// strength during the fade.
    /// </summary>
    private void Sample(Playback p, float weight, bool blend)
    {
        if (p.Clip is not { } clip)
        {
            return;
        }

        var t = (float)ClipTime(p);

        // an indexed walk: a foreach over the read-only list would box its enumerator every frame
        var tracks = clip.Tracks;
        for (var ti = 0; ti < tracks.Count; ti++)
        {
            var track = tracks[ti];
            var key = (track.Path, track.Property, track.PropertyName);
            var value = new PoseValue(track, Vector4.Zero, Quaternion.Identity);
            switch (track.Property)
            {
                case AnimatedProperty.LocalRotation:
                    value = value with { Rotation = ((QuaternionTrack)track.Curve).Evaluate(t) };
                    break;
                case AnimatedProperty.Float:
                    value = value with { Vector = new Vector4(track.EvaluateFloat(t), 0, 0, 0) };
                    break;
                default:
                    var v = ((Vector3Track)track.Curve).Evaluate(t);
                    value = value with { Vector = new Vector4(v, 0) };
                    break;
            }

            if (blend && blendIndex.TryGetValue(key, out var idx))
            {
                var a = pose[idx];
                // The entry keeps its first track. Mixing both fields is harmless, since the one a
                // property does not use is zero or identity on both sides.
                pose[idx] = a with
                {
                    Vector = Vector4.Lerp(a.Vector, value.Vector, weight),
                    Rotation = Quaternion.Slerp(a.Rotation, value.Rotation, weight),
                };
            }
            else
            {
                blendIndex[key] = pose.Count;
                pose.Add(value);
            }
        }
    }

    /// <summary>
    /// Wraps looping time and holds other clips at their first or last moment. The remainder in C#
    /// keeps the sign, so -0.5 s on a 2 s loop becomes 1.5 s.
    /// </summary>
    private static double ClipTime(Playback p)
    {
        var len = (double)p.Length;
        if (len <= 0)
        {
            return 0;
        }

        if (p.Loop)
        {
            var t = p.Time % len;
            return t < 0 ? t + len : t;
        }

        return Math.Clamp(p.Time, 0, len);
    }

    private void Write(PoseValue v, float layerWeight)
    {
        var target = Bind(v.Track);
        if (target is null)
        {
            return;
        }

        var w = Math.Clamp(layerWeight, 0f, 1f);
        switch (v.Track.Property)
        {
            case AnimatedProperty.LocalPosition when target is Transform t:
                t.LocalPosition = w >= 1f ? AsV3(v.Vector) : Vector3.Lerp(t.LocalPosition, AsV3(v.Vector), w);
                break;
            case AnimatedProperty.LocalScale when target is Transform t:
                t.LocalScale = w >= 1f ? AsV3(v.Vector) : Vector3.Lerp(t.LocalScale, AsV3(v.Vector), w);
                break;
            case AnimatedProperty.LocalRotation when target is Transform t:
                t.LocalRotation = w >= 1f ? v.Rotation : Quaternion.Slerp(t.LocalRotation, v.Rotation, w);
                break;
            case AnimatedProperty.Float when target is FloatTarget f:
                try
                {
                    f.Set(w >= 1f ? v.Vector.X : f.Get() + ((v.Vector.X - f.Get()) * w));
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"animating '{v.Track.PropertyName}'");
                    // A failing property is switched off instead of logging an exception each
                    // frame; it stays off until Rebind or a controller assignment clears the
                    // bindings.
                    bindings[v.Track] = null;
                }

                break;
        }
    }

    private static Vector3 AsV3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Looks up a track's target once and caches it, failures included. An object that appears
    /// later at a failed path is therefore picked up only after Rebind or a controller assignment,
    /// while a target that left the hierarchy is searched for again.
    /// </summary>
    private object? Bind(ClipTrack track)
    {
        if (bindings.TryGetValue(track, out var cached))
        {
            if (cached is null || StillBelow(cached))
            {
                return cached;
            }
        }

        var tr = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
        object? made = null;
        if (tr is not null)
        {
            made = track.Property == AnimatedProperty.Float ? AnimationPropertyBindings.Resolve(tr.GameObject, track.PropertyName) : tr;
        }

        bindings[track] = made;
        return made;
    }

    // a part that was cut off (re-parented away) or destroyed is no longer animated
    private bool StillBelow(object target)
    {
        var t = target switch
        {
            Transform x => x,
            FloatTarget f => f.Owner.IsDestroyed ? null : f.Owner.Transform,
            _ => null,
        };
        return t is not null && !t.GameObject.IsDestroyed && (t == Transform || t.IsChildOf(Transform));
    }

    internal override void InvokeOnEnable() => GameObject.Engine.GetSystem<AnimatorSystem>().Register(this);

    internal override void InvokeOnDisable() => GameObject.Engine.FindSystem<AnimatorSystem>()?.Unregister(this);

    protected internal override void OnComponentDestroyed() => GameObject.Engine.FindSystem<AnimatorSystem>()?.Unregister(this);

    /// <summary>
    /// One float serves the four parameter types: bools and triggers are 0 or 1, and whole numbers
    /// are exact up to 16,777,216.
    /// </summary>
    private readonly record struct ParamValue(AnimatorParameterType Type, float Value);

    /// <summary>
    /// Vector holds position or scale in X, Y and Z, or a float property in X; Rotation matters for
    /// rotation tracks.
    /// </summary>
    private readonly record struct PoseValue(ClipTrack Track, Vector4 Vector, Quaternion Rotation);

    /// <summary>
    /// One run of a state. The clip is fixed at entry, so a later change to the state's clip or its
    /// override takes effect the next time the state is entered.
    /// </summary>
    private sealed class Playback(AnimatorState state, AnimationClip? clip, double time)
    {
        public AnimatorState State { get; } = state;

        /// <summary>The state's clip, or its replacement in an override controller.</summary>
        public AnimationClip? Clip { get; } = clip;

        public float Length => Clip?.Length ?? 1f;

        public bool Loop => Clip?.Loop ?? false;

        /// <summary>
        /// Seconds since the clip's start, growing without wrapping over loops; ClipTime maps it
        /// into the clip. A double keeps small steps accurate in long runs.
        /// </summary>
        public double Time { get; set; } = time;

        /// <summary>
        /// True until the first step that moves time; lets events exactly at the start point fire.
        /// </summary>
        public bool Fresh { get; set; } = true;

        public double Normalized => Length <= 0 ? 0 : Time / Length;
    }

    /// <summary>
    /// Playback state of one layer. A non-null Next means a fade is running, and the two fade
    /// fields have meaning only then.
    /// </summary>
    private sealed class LayerRuntime(AnimatorControllerLayer layer)
    {
        public AnimatorControllerLayer Layer { get; } = layer;

        public Playback? Current { get; set; }

        public Playback? Next { get; set; }

        public float FadeDuration { get; set; }

        public float FadeElapsed { get; set; }

        public float Weight { get; set; } = 1f;
    }
}

/// <summary>Steps every enabled animator once per frame, after Update and the tweens.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly RegisteredSet<Animator> animators = new();

    public int Count => animators.Count;

    internal void Register(Animator a) => animators.Add(a);

    internal void Unregister(Animator a) => animators.Remove(a);

    protected internal override void AfterUpdate(float dt, float unscaledDt)
    {
        if (animators.Count == 0)
        {
            return;
        }

        // Updates run game code that can enable, disable or destroy animators, so the walk uses a
        // snapshot and not the live set.
        var snapshot = animators.Snapshot();
        for (var i = 0; i < snapshot.Length; i++)
        {
            var a = snapshot[i];
            snapshot[i] = null!;
            // An animator updated earlier in this pass may have disabled or unregistered this one
            // since the snapshot was taken.
            if (!a.IsActiveAndEnabled || !animators.Contains(a))
            {
                continue;
            }

            // Caught per animator, so a failure in one does not stop the others from being
            // stepped.
            try
            {
                a.Update(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Animator on '{a.GameObject.Name}'");
            }
        }
    }
}
