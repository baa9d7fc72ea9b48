namespace TitanScope.Engine.Tweening;

/// <summary>Tweens and callbacks placed on one timeline and played as one tween.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween? Tween, Action? Callback)> items = [];
    private readonly List<bool> fired = [];
    private float lastAppendStart;
    private float position;

    internal Sequence()
    {
        SetEase(Ease.Linear);
    }

    /// <summary>Adds a tween after everything placed so far.</summary>
    public Sequence Append(Tween tween)
    {
        lastAppendStart = Duration;
        return Insert(Duration, tween);
    }

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendStart, tween);

    public Sequence Insert(float at, Tween tween)
    {
        tween.IsNested = true;
        items.Add((at, tween, null));
        fired.Add(false);
        Duration = Math.Max(Duration, at + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastAppendStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        items.Add((at, null, callback));
        fired.Add(false);
        Duration = Math.Max(Duration, at);
        return this;
    }

    protected override void OnLoopRestart()
    {
        position = 0;
        for (var i = 0; i < fired.Count; i++)
        {
            fired[i] = false;
        }
    }

    protected override void OnLoopEnd(float p) => Apply(p);

    protected override void Apply(float p)
    {
        // going back (yoyo) replays positions without firing callbacks again
        position = p * Duration;
        for (var i = 0; i < items.Count; i++)
        {
            var (at, tween, callback) = items[i];
            if (tween is not null)
            {
                // parts not reached yet stay untouched; started ones the play head went back past return to their start
                if (tween.IsActive)
                {
                    tween.SeekNested(position - at);
                }
            }
            else if (position < at)
            {
                continue;
            }
            else if (!fired[i])
            {
                fired[i] = true;
                Invoke(callback);
            }

            if (!IsActive)
            {
                // killed by one of its own parts: nothing after it plays
                return;
            }
        }
    }
}
