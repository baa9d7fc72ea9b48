namespace TitanScope.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go forward and back.</summary>
    Yoyo,
}

/// <summary>
/// A timed change. Configure it fluently right after making it; it starts on the next tween update
/// (after its delay) and is removed when it completes or is killed.
/// </summary>
public abstract class Tween
{
    private float elapsed;
    private int completedLoops;
    private bool started;

    public object? Id { get; private set; }

    /// <summary>The object the tween animates; a tween whose target component or object is destroyed is killed.</summary>
    public object? Target { get; private set; }

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease EaseType { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopKind { get; private set; }

    public bool IsUnscaled { get; private set; }

    public bool IsActive { get; internal set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>True while the tween sits inside a sequence, which drives it instead of the manager.</summary>
    internal bool IsNested { get; set; }

    internal Action? CompleteCallback { get; private set; }

    internal Action? UpdateCallback { get; private set; }

    internal Action? KillCallback { get; private set; }

    internal Action? StartCallback { get; private set; }

    /// <summary>One loop's duration plus the delay, times the loops (infinite loops count once).</summary>
    public float TotalDuration => Delay + (Duration * Math.Max(1, Loops));

    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        EaseType = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopKind = type;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale (slow motion, pause).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        IsUnscaled = unscaled;
        return this;
    }

    public Tween OnComplete(Action? callback)
    {
        CompleteCallback = callback;
        return this;
    }

    public Tween OnUpdate(Action? callback)
    {
        UpdateCallback = callback;
        return this;
    }

    public Tween OnKill(Action? callback)
    {
        KillCallback = callback;
        return this;
    }

    public Tween OnStart(Action? callback)
    {
        StartCallback = callback;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && !IsComplete)
        {
            // finishing ends the tween and runs its kill callback itself
            Finish();
            return;
        }

        IsActive = false;
        Invoke(KillCallback);
    }

    /// <summary>Jumps to the end, runs the completion and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    internal bool TargetGone => Target switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    /// <summary>Advances by dt; returns false once the tween has finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
        {
            return false;
        }

        if (IsPaused)
        {
            return true;
        }

        if (TargetGone)
        {
            IsActive = false;
            return false;
        }

        elapsed += dt;
        if (elapsed < Delay)
        {
            return true;
        }

        Begin();
        var t = elapsed - Delay;
        if (Duration <= 0f)
        {
            Finish();
            return false;
        }

        while (t >= Duration * (completedLoops + 1))
        {
            completedLoops++;
            if (Loops >= 0 && completedLoops >= Loops)
            {
                Finish();
                return false;
            }

            // close the loop just played on its end (a yoyo's return loop ends at the start)
            OnLoopEnd(LoopKind == LoopType.Yoyo && (completedLoops % 2) == 0 ? 0f : 1f);
            if (!IsActive)
            {
                return false;
            }

            if (LoopKind == LoopType.Restart)
            {
                OnLoopRestart();
            }
        }

        ApplyInLoop(completedLoops, (t - (Duration * completedLoops)) / Duration);
        if (!IsActive)
        {
            return false;
        }

        Invoke(UpdateCallback);
        return IsActive;
    }

    /// <summary>Puts the tween at its end (the end of the last loop) and runs its completion.</summary>
    private void Finish()
    {
        if (!started)
        {
            started = true;
            Capture();
        }

        Apply(EndProgress);
        if (!IsActive)
        {
            // killed while taking its end value: the kill has had the last word
            return;
        }

        IsComplete = true;
        IsActive = false;
        Invoke(UpdateCallback);
        Invoke(CompleteCallback);
        Invoke(KillCallback);
    }

    /// <summary>Reads the start value when the tween begins (after its delay).</summary>
    protected virtual void Capture()
    {
    }

    protected virtual void OnLoopRestart()
    {
    }

    /// <summary>Called when a loop ends and another follows, with the progress that loop ended on.</summary>
    protected virtual void OnLoopEnd(float p)
    {
    }

    /// <summary>Sets the animated value for eased progress p (0 start, 1 end).</summary>
    protected abstract void Apply(float p);

    /// <summary>Seeks a nested tween: position in seconds from its own start, delay included.</summary>
    internal void SeekNested(float position)
    {
        if (position < Delay)
        {
            // a sequence playing back (or starting a loop again) puts a started part back on its start
            if (started)
            {
                IsComplete = false;
                Apply(Easing.Evaluate(EaseType, 0f));
                Invoke(UpdateCallback);
            }

            return;
        }

        Begin();
        var t = position - Delay;
        if (Duration <= 0f || t >= Duration * Math.Max(1, Loops))
        {
            if (!IsComplete)
            {
                Apply(EndProgress);
                IsComplete = true;
                Invoke(UpdateCallback);
                Invoke(CompleteCallback);
            }

            return;
        }

        IsComplete = false;
        var loop = (int)(t / Duration);
        ApplyInLoop(loop, (t - (loop * Duration)) / Duration);
        Invoke(UpdateCallback);
    }

    /// <summary>Progress of the end value: a yoyo with an even number of loops ends back at its start.</summary>
    private float EndProgress => LoopKind == LoopType.Yoyo && Loops > 0 && (Loops % 2) == 0 ? 0f : 1f;

    /// <summary>Reads the start value and reports the start, once, when the delay is over.</summary>
    private void Begin()
    {
        if (started)
        {
            return;
        }

        started = true;
        Capture();
        Invoke(StartCallback);
    }

    /// <summary>Applies linear progress within a loop; a yoyo's odd loops run backwards.</summary>
    private void ApplyInLoop(int loop, float local)
    {
        var backwards = LoopKind == LoopType.Yoyo && (loop % 2) == 1;
        Apply(Easing.Evaluate(EaseType, backwards ? 1f - local : local));
    }

    protected static void Invoke(Action? a)
    {
        if (a is null)
        {
            return;
        }

        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween callback");
        }
    }
}

/// <summary>Tweens a value through a setter, from a start value read when it begins.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly T end;
    private T start = default!;
    private bool hasFrom;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public ValueTween<T> From(T value)
    {
        start = value;
        hasFrom = true;
        return this;
    }

    protected override void Capture()
    {
        if (!hasFrom)
        {
            start = getter();
        }
    }

    protected override void Apply(float p) => setter(lerp(start, end, p));
}
