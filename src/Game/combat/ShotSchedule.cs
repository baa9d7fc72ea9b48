using TitanScope.Game.Framework;



namespace TitanScope.Game.Combat;

/// <summary>
/// The timed steps of one shot: each delay (seconds of game time) with its callbacks in the order
/// they were gathered. Steps gathered for the same delay join one entry and run together.
/// </summary>
public sealed class ShotSchedule
{
    private readonly List<(float Delay, List<ED_Void> Steps)> entries = [];

    public int Count => entries.Count;

    public IEnumerable<float> Delays => entries.Select(e => e.Delay);

    public void Add(float delay, List<ED_Void> steps)
    {
        foreach (var (d, list) in entries)
        {
            if (d == delay)
            {
                list.AddRange(steps);
                return;
            }
        }

        entries.Add((delay, steps));
    }

    /// <summary>One timer per entry; each runs its steps in order.</summary>
    public void Start(TimerManager? timers)
    {
        if (timers is null)
        {
            return;
        }

        foreach (var (delay, steps) in entries)
        {
            var run = steps.ToArray();
            timers.DoTime(delay, () =>
            {
                foreach (var step in run)
                {
                    step();
                }
            });
        }
    }
}
