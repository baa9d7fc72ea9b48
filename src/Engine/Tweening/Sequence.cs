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

    protected override void Apply(float p)
    {
        var target = p * Duration;
        if (target < position)
        {
            // yoyo going back: replay positions without re-firing callbacks
            position = target;
        }

        position = target;
        for (var i = 0; i < items.Count; i++)
        {
            var (at, tween, callback) = items[i];
            if (position < at)
            {
                continue;
            }

            if (tween is not null)
            {
                if (tween.IsActive)
                {
                    tween.SeekNested(position - at);
                }
            }
            else if (!fired[i])
            {
                fired[i] = true;
                Invoke(callback);
            }
        }
    }
}
