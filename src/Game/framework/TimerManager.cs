using TitanScope.Engine;

namespace TitanScope.Game.Framework;

/// <summary>One scheduled call of the timer service.</summary>
public sealed class TimerHandler
{
    /// <summary>Due time in scaled game seconds.</summary>
    public float time;

    /// <summary>Period in seconds; 0 for a one-shot timer.</summary>
    public float repeatRate;

    public bool repeat;

    public Delegate? method;

    public object?[] args = [];

    public object? id;

    /// <summary>Serial number given at creation.</summary>
    public int index;

    // Bumped each time the record is reused, so a pass can tell its handler was recycled meanwhile.
    internal int generation;

    internal Action<Delegate, object?[]>? invoker;

    /// <summary>Tags the handler (a constant text or a scene object) and returns it.</summary>
    public TimerHandler SetId(object? newId)
    {
        id = newId;
        return this;
    }
}

/// <summary>
/// Delayed and repeating calls on scaled game time, advanced once per physics step, so slow motion
/// and pause stretch every delay. Records are reused so scheduling in play allocates no new ones.
/// </summary>
public sealed class TimerManager : Singleton<TimerManager>
{
    private readonly List<TimerHandler> _pool = [];
    private readonly List<TimerHandler> _handlers = [];
    private readonly List<TimerHandler> killScratch = [];
    private int i_TimerId;
    private int cursor = -1;

    public int ActiveCount => _handlers.Count;

    public TimerHandler? DoTime(float time, ED_Void? method) =>
        Create(time, 0f, method, [], static (d, _) => ((ED_Void)d)());

    public TimerHandler? DoTime<T1>(float time, ED_1Param<T1>? method, T1 a) =>
        Create(time, 0f, method, [a], static (d, x) => ((ED_1Param<T1>)d)((T1)x[0]!));

    public TimerHandler? DoTime<T1, T2>(float time, ED_2Param<T1, T2>? method, T1 a, T2 b) =>
        Create(time, 0f, method, [a, b], static (d, x) => ((ED_2Param<T1, T2>)d)((T1)x[0]!, (T2)x[1]!));

    public TimerHandler? DoTime<T1, T2, T3>(float time, ED_3Param<T1, T2, T3>? method, T1 a, T2 b, T3 c) =>
        Create(time, 0f, method, [a, b, c], static (d, x) => ((ED_3Param<T1, T2, T3>)d)((T1)x[0]!, (T2)x[1]!, (T3)x[2]!));

    public TimerHandler? DoTime(float time, float repeatRate, ED_Void? method) =>
        Create(time, repeatRate, method, [], static (d, _) => ((ED_Void)d)());

    public TimerHandler? DoTime<T1>(float time, float repeatRate, ED_1Param<T1>? method, T1 a) =>
        Create(time, repeatRate, method, [a], static (d, x) => ((ED_1Param<T1>)d)((T1)x[0]!));

    public TimerHandler? DoTime<T1, T2>(float time, float repeatRate, ED_2Param<T1, T2>? method, T1 a, T2 b) =>
        Create(time, repeatRate, method, [a, b], static (d, x) => ((ED_2Param<T1, T2>)d)((T1)x[0]!, (T2)x[1]!));

    public TimerHandler? DoTime<T1, T2, T3>(float time, float repeatRate, ED_3Param<T1, T2, T3>? method, T1 a, T2 b, T3 c) =>
        Create(time, repeatRate, method, [a, b, c], static (d, x) => ((ED_3Param<T1, T2, T3>)d)((T1)x[0]!, (T2)x[1]!, (T3)x[2]!));

    private TimerHandler? Create(float delay, float repeatRate, Delegate? method, object?[] args, Action<Delegate, object?[]> invoker)
    {
        if (method is null)
        {
            return null;
        }

        TimerHandler h;
        if (_pool.Count > 0)
        {
            h = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else
        {
            h = new TimerHandler();
        }

        h.generation++;
        h.repeatRate = repeatRate;
        h.method = method;
        h.args = args;
        h.invoker = invoker;
        h.id = null;
        h.repeat = repeatRate > 0f;
        h.index = i_TimerId++;
        h.time = Time.Now + delay;
        _handlers.Add(h);
        return h;
    }

    /// <summary>Cancels every active handler tagged with this id.</summary>
    public void DoKill(object? id)
    {
        if (id is null)
        {
            return;
        }

        killScratch.Clear();
        foreach (var h in _handlers)
        {
            if (Equals(h.id, id))
            {
                killScratch.Add(h);
            }
        }

        foreach (var h in killScratch)
        {
            Cancel(h);
        }

        killScratch.Clear();
    }

    /// <summary>Cancels the first active handler with this serial number.</summary>
    public void DoKill(int index)
    {
        foreach (var h in _handlers)
        {
            if (h.index == index)
            {
                Cancel(h);
                return;
            }
        }
    }

    public void ClearAllTimer()
    {
        foreach (var h in _handlers)
        {
            Release(h);
        }

        _handlers.Clear();
        if (cursor >= 0)
        {
            cursor = 0;
        }
    }

    private void Cancel(TimerHandler h)
    {
        var at = _handlers.IndexOf(h);
        if (at < 0)
        {
            return;
        }

        _handlers.RemoveAt(at);
        if (cursor >= 0 && at < cursor)
        {
            // keep the pass on the handler it was about to look at
            cursor--;
        }

        Release(h);
    }

    /// <summary>Lets go of the callback and its arguments and puts the record back for reuse.</summary>
    private void Release(TimerHandler h)
    {
        h.method = null;
        h.args = [];
        h.invoker = null;
        _pool.Add(h);
    }

    protected override void FixedUpdate() => AdvanceTime();

    /// <summary>Runs every handler that is due; once per physics step.</summary>
    public void AdvanceTime()
    {
        var now = Time.Now;
        cursor = 0;
        try
        {
            while (cursor < _handlers.Count)
            {
                var h = _handlers[cursor];
                if (now < h.time)
                {
                    cursor++;
                    continue;
                }

                if (h.repeat)
                {
                    var gen = h.generation;
                    float before;
                    do
                    {
                        before = h.time;
                        h.time += h.repeatRate;
                        Invoke(h);
                    }
                    // a period too short to move the due time at this clock reading fires once per step
                    while (h.time <= now && h.time > before && h.generation == gen && h.method is not null);

                    if (h.generation == gen && cursor < _handlers.Count && _handlers[cursor] == h)
                    {
                        cursor++;
                    }
                }
                else
                {
                    // cancel first: the record is free again before the call, so the callback may schedule freely
                    var method = h.method!;
                    var args = h.args;
                    var invoker = h.invoker!;
                    if (h.id is not null)
                    {
                        DoKill(h.id);
                    }
                    else
                    {
                        Cancel(h);
                    }

                    Invoke(invoker, method, args);
                }
            }
        }
        finally
        {
            cursor = -1;
        }
    }

    private static void Invoke(TimerHandler h)
    {
        if (h.method is not null && h.invoker is not null)
        {
            Invoke(h.invoker, h.method, h.args);
        }
    }

    private static void Invoke(Action<Delegate, object?[]> invoker, Delegate method, object?[] args)
    {
        try
        {
            invoker(method, args);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "timer callback");
        }
    }
}
