/*
 * Runs timed sequences written as iterators and defines the objects they can yield to wait on.
 * Start runs a sequence at once up to its first wait; from then on Step, called once per engine
 * tick, resumes it when IsWaiting says that the wait is over. Advance does the actual running and
 * stores the next wait on the Coroutine. Stopping only clears IsRunning, and the entry leaves the
 * list later in Step, so a sequence can be stopped while the list is being walked.
 */
using System.Collections;

namespace TitanScope.Engine;

/// <summary>Base of the things a timed sequence can wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of real seconds, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence; yield it from another sequence to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(GameBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public GameBehaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal Stack<IEnumerator> Stack { get; } = new();

    internal object? Waiting { get; set; }

    /// <summary>
    /// An absolute reading of the scaled or the real clock, depending on the type in Waiting; it
    /// has no meaning for other waits.
    /// </summary>
    internal double WaitUntilTime { get; set; }
}

/// <summary>Steps every running coroutine once per frame, after Update.</summary>
public sealed class CoroutineRunner
{
    private readonly GameEngine engine;
    private readonly List<Coroutine> running = [];

    internal CoroutineRunner(GameEngine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Coroutine Start(GameBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // The caller still gets a Coroutine, already marked as ended, and none of the routine's
        // code has run.
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because '{owner.GameObject.Name}' is inactive.");
            co.IsRunning = false;
            return co;
        }

        // listed before its first step (which runs at once, as a caller expects), so that step can stop it
        running.Add(co);
        Advance(co);
        if (!co.IsRunning)
        {
            // Finished in its first step. During a Step pass this entry lies past the counted
            // range, so removing it moves none of the entries still to be visited.
            running.Remove(co);
        }

        return co;
    }

    internal void Stop(Coroutine co) => co.IsRunning = false;

    internal void StopAll(GameBehaviour owner) => StopWhere(static (co, o) => co.Owner == o, owner);

    internal void StopAllOn(GameObject go)
    {
        if (running.Count > 0)
        {
            StopWhere(static (co, g) => co.Owner.GameObject == g, go);
        }
    }

    private void StopWhere<T>(Func<Coroutine, T, bool> match, T arg)
    {
        foreach (var co in running)
        {
            if (match(co, arg))
            {
                co.IsRunning = false;
            }
        }
    }

    internal void Step()
    {
        // coroutines started during this pass have had their first step and sit past the end
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.IsRunning && !IsWaiting(co))
            {
                Advance(co);
            }
        }

        running.RemoveAll(static c => !c.IsRunning);
    }

    private bool IsWaiting(Coroutine co)
    {
        // Deactivating the owner's object ends the sequence for good instead of pausing it.
        // Disabling just the component doesn't, since only the object's active state is tested.
        if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
        {
            co.IsRunning = false;
            return true;
        }

        switch (co.Waiting)
        {
            case null:
                return false;
            case WaitForSeconds:
                return engine.Clock.Time < co.WaitUntilTime;
            case WaitForSecondsRealtime:
                return engine.Clock.UnscaledTime < co.WaitUntilTime;
            case WaitUntil w:
                return !Check(w.Condition, co);
            case WaitWhile w:
                return Check(w.Condition, co);
            case AsyncOperation op:
                return !op.IsDone;
            case Coroutine other:
                // The wait also ends when the other sequence is stopped or fails, since only
                // IsRunning counts.
                return other.IsRunning;
            default:
                return false;
        }
    }

    private static bool Check(Func<bool> condition, Coroutine co)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "coroutine condition");
            co.IsRunning = false;
            return true;
        }
    }

    private void Advance(Coroutine co)
    {
        co.Waiting = null;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"coroutine on '{co.Owner.GameObject.Name}'");
                // An exception in a nested iterator ends the whole sequence; the outer ones aren't
                // resumed and can't catch it.
                co.IsRunning = false;
                return;
            }

            // The routine may have stopped itself during MoveNext, so whatever it yielded is
            // ignored.
            if (!co.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }

            var current = top.Current;
            if (current is IEnumerator nested)
            {
                // Runs in place of the outer iterator, and at once. A yielded Coroutine isn't an
                // IEnumerator, so it falls through and is waited on instead.
                co.Stack.Push(nested);
                continue;
            }

            co.Waiting = current;
            // With the clock at 2.0, a wait of 0.5 stores 2.5, and the first Step at or after 2.5
            // resumes. Overshoot isn't carried over: resuming at 2.51, the next wait counts from
            // 2.51.
            co.WaitUntilTime = current switch
            {
                WaitForSeconds w => engine.Clock.Time + w.Seconds,
                WaitForSecondsRealtime r => engine.Clock.UnscaledTime + r.Seconds,
                _ => 0,
            };
            return;
        }

        co.IsRunning = false;
    }
}
