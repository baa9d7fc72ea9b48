using System.Collections;
using System.Numerics;

namespace TitanScope.Engine;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public bool IsDestroyed { get; internal set; }

    internal bool IsDestroyPending { get; set; }

    internal void Bind(GameObject owner)
    {
        gameObject = owner;
        Bound();
    }

    /// <summary>Called once the component belongs to its object, before Awake.</summary>
    private protected virtual void Bound()
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called when the component leaves play (object destroyed or component removed).</summary>
    protected internal virtual void OnComponentDestroyed()
    {
    }

    public override string ToString() => $"{GetType().Name} on '{gameObject?.Name}'";
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!IsDestroyed)
            {
                GameObject.Engine.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal int ListedPhases { get; set; }

    internal virtual void InvokeAwake()
    {
    }

    internal virtual void InvokeOnEnable()
    {
    }

    internal virtual void InvokeOnDisable()
    {
    }

    internal virtual void InvokeOnDestroy()
    {
    }
}

/// <summary>
/// The base of game behaviour. Override the lifecycle methods you need; the engine calls only the
/// ones a type overrides, in the frame order: Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate,
/// OnDisable, OnDestroy. An exception in one of them is logged and the frame goes on.
/// </summary>
public abstract class GameBehaviour : Behaviour
{
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    internal override void InvokeAwake() => Awake();

    internal override void InvokeOnEnable() => OnEnable();

    internal override void InvokeOnDisable() => OnDisable();

    internal override void InvokeOnDestroy() => OnDestroy();

    internal void InvokeStart() => Start();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    /// <summary>Runs a timed sequence; it stops when this object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            GameObject.Engine.Coroutines.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => GameObject.Engine.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after a delay of scaled time.</summary>
    public Coroutine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeRoutine(action, delaySeconds));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public Coroutine InvokeRepeating(Action action, float delaySeconds, float repeatSeconds) =>
        StartCoroutine(InvokeRepeatingRoutine(action, delaySeconds, repeatSeconds));

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }

        action();
    }

    private static IEnumerator InvokeRepeatingRoutine(Action action, float delay, float repeat)
    {
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }

        while (true)
        {
            action();
            yield return new WaitForSeconds(Math.Max(repeat, 0.0001f));
        }
    }

    protected static Vector3 V3(float x, float y, float z) => new(x, y, z);
}
