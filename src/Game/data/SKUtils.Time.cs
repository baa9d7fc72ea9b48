using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Data;

/// <summary>Wall-clock time, date texts of the sign-in calendar, countdown texts and slow motion.</summary>
public static partial class SKUtils
{
    /// <summary>Tween id of the time-scale tween.</summary>
    public const string TimeSlowId = "TimeSlow";

    /// <summary>The physics step at normal speed; it shrinks with the time scale.</summary>
    public const float BaseFixedDeltaTime = 0.02f;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Seconds (with fraction) from 1970-01-01 00:00:00 to the local wall-clock time (local, not UTC).</summary>
    public static double CurrentTime() => SecondsAt(WallClock.Now);

    /// <summary>Seconds (with fraction) from 1970-01-01 00:00:00 to the local time <paramref name="local"/>, as the timers store them.</summary>
    public static double SecondsAt(DateTime local) => (DateTime.SpecifyKind(local, DateTimeKind.Unspecified) - Epoch).TotalSeconds;

    /// <summary>Today's local date as eight digits, 20240307; such texts compare in date order as numbers.</summary>
    public static string GetDateToday() => GetDateTodayAddDay(0);

    /// <summary>The local date <paramref name="days"/> days from today, as eight digits.</summary>
    public static string GetDateTodayAddDay(int days) =>
        WallClock.Now.Date.AddDays(days).ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>"mm:ss" of a duration: whole hours dropped, fractions of a second cut (3725 s → 02:05).</summary>
    public static string TimeText(double seconds)
    {
        var total = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Floor(seconds) : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", total / 60 % 60, total % 60);
    }

    public static void SetTimeText(Text? label, double seconds)
    {
        if (label is not null)
        {
            label.Value = TimeText(seconds);
        }
    }

    public static void SetTimeText(Action<string> label, double seconds) => label(TimeText(seconds));

    /// <summary>
    /// Tweens the engine time scale to <paramref name="target"/> over <paramref name="duration"/> real
    /// seconds (linear, after <paramref name="delay"/> real seconds), keeping the physics step at
    /// 0.02 s × time scale. With <paramref name="kill"/>, running time-scale tweens stop first.
    /// </summary>
    public static Tween TimeSlow(float target, float duration, float delay = 0, bool kill = true)
    {
        if (kill)
        {
            Tweens.Kill(TimeSlowId);
        }

        return Tweens.To(() => Time.TimeScale, SetTimeScale, target, duration)
            .SetEase(Ease.Linear)
            .SetDelay(delay)
            .SetUpdate(unscaled: true)
            .SetId(TimeSlowId);
    }

    /// <summary>Sets the time scale and the physics step that goes with it.</summary>
    public static void SetTimeScale(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = BaseFixedDeltaTime * Time.TimeScale;
    }
}
