namespace TitanScope.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,

    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false);

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way out of a state: taken when every condition holds and, with an exit time, once the state's
/// normalised time has reached it. <see cref="Duration"/> seconds of cross-fade into the destination.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string destination) => Destination = destination;

    public string Destination { get; }

    public List<AnimatorCondition> Conditions { get; } = [];

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state (0.9 = 90 % through; 2 = after two plays).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade seconds; 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>Any-state transitions only: may it restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }
}

/// <summary>Code that runs as an animator enters, stays in and leaves a state (idle variations).</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}

public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/> (empty for none).</summary>
    public string SpeedParameter { get; set; } = "";

    public List<AnimatorTransition> Transitions { get; } = [];

    public List<StateMachineBehaviour> Behaviours { get; } = [];

    /// <summary>Seconds of one play: the clip's length, 1 s for a state without a clip.</summary>
    public float Length => Clip?.Length ?? 1f;

    public bool Loop => Clip?.Loop ?? false;

    public AnimatorTransition AddTransition(string destination, float duration = 0f)
    {
        var t = new AnimatorTransition(destination) { Duration = Math.Max(0f, duration) };
        Transitions.Add(t);
        return t;
    }

    public override string ToString() => $"AnimatorState '{Name}'";
}

public sealed class AnimatorControllerLayer
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);

    internal AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }

    /// <summary>0 leaves lower layers untouched, 1 overrides what this layer animates.</summary>
    public float DefaultWeight { get; set; } = 1f;

    public IReadOnlyCollection<AnimatorState> States => states.Values;

    /// <summary>The state entered at start; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public List<AnimatorTransition> AnyStateTransitions { get; } = [];

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(name, clip);
        states[name] = s;
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name) => states.GetValueOrDefault(name);

    public AnimatorTransition AddAnyStateTransition(string destination, float duration = 0f)
    {
        var t = new AnimatorTransition(destination) { Duration = Math.Max(0f, duration) };
        AnyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>Anything an animator can play: a controller or an override of one.</summary>
public abstract class RuntimeAnimatorController
{
    public abstract string Name { get; }

    public abstract AnimatorController Source { get; }

    /// <summary>Every clip used by the states, each once.</summary>
    public abstract IReadOnlyList<AnimationClip> AnimationClips { get; }

    /// <summary>The clip a state plays: its own, or what an override puts in its place.</summary>
    public virtual AnimationClip? ResolveClip(AnimationClip? clip) => clip;
}

/// <summary>
/// A state machine asset shared by animators: parameters with defaults, and layers of states and
/// transitions. Each animator keeps its own parameter values and current states.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorParameter> parameters = [];
    private readonly List<AnimatorControllerLayer> layers = [];

    public AnimatorController(string name = "Controller")
    {
        ControllerName = name;
        layers.Add(new AnimatorControllerLayer("Base Layer"));
    }

    public string ControllerName { get; set; }

    public override string Name => ControllerName;

    public override AnimatorController Source => this;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;

    public AnimatorControllerLayer BaseLayer => layers[0];

    public override IReadOnlyList<AnimationClip> AnimationClips =>
        [.. layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct()];

    public AnimatorControllerLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorControllerLayer(name) { DefaultWeight = weight };
        layers.Add(l);
        return l;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters.RemoveAll(p => p.Name == name);
        parameters.Add(new AnimatorParameter(name, type, defaultValue, (int)defaultValue, defaultValue != 0f));
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => BaseLayer.AddState(name, clip);

    public AnimatorTransition AddAnyStateTransition(string destination, float duration = 0f) => BaseLayer.AddAnyStateTransition(destination, duration);

    public AnimationClip? FindClip(string clipName) => AnimationClips.FirstOrDefault(c => c.Name == clipName);
}

/// <summary>
/// Wraps a controller and may swap its clips by name; used by game code to find a controller's clip
/// by its name.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController(RuntimeAnimatorController? controller) => RuntimeController = controller;

    public RuntimeAnimatorController? RuntimeController { get; set; }

    public override string Name => RuntimeController?.Name ?? "";

    private static readonly AnimatorController Empty = new("Empty");

    public override AnimatorController Source => RuntimeController?.Source ?? Empty;

    public override IReadOnlyList<AnimationClip> AnimationClips => RuntimeController?.AnimationClips ?? [];

    public override AnimationClip? ResolveClip(AnimationClip? clip) =>
        clip is not null && overrides.TryGetValue(clip.Name, out var o) ? o : RuntimeController?.ResolveClip(clip) ?? clip;

    /// <summary>The clip named <paramref name="clipName"/> (or its replacement); null when the controller has none.</summary>
    public AnimationClip? this[string clipName]
    {
        get
        {
            if (overrides.TryGetValue(clipName, out var o))
            {
                return o;
            }

            // an override of an override answers with what the inner one plays
            if (RuntimeController is AnimatorOverrideController inner)
            {
                return inner[clipName];
            }

            return AnimationClips.FirstOrDefault(c => c.Name == clipName);
        }
        set
        {
            if (value is null)
            {
                overrides.Remove(clipName);
            }
            else
            {
                overrides[clipName] = value;
            }
        }
    }
}
