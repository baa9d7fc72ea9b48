using Microsoft.Extensions.Time.Testing;
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Economy;

/// <summary>A fresh preference store in memory, no archive listeners, and a wall clock the test moves.</summary>
public abstract class EconomyFixture : IDisposable
{
    /// <summary>A local time zone eight hours ahead of UTC, so local and UTC days differ.</summary>
    protected static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("test+8", TimeSpan.FromHours(8), "test+8", "test+8");

    protected EconomyFixture()
    {
        Log.ConsoleEnabled = false;
        previous = PlayerPrefs.Store;
        Store = PreferenceStore.InMemory();
        PlayerPrefs.Use(Store);
        Archives.CleanAllEvent();
        Clock = new FakeTimeProvider(new DateTimeOffset(2020, 1, 1, 2, 0, 0, TimeSpan.Zero));
        Clock.SetLocalTimeZone(Zone);
        WallClock.Provider = Clock;
    }

    private readonly PreferenceStore previous;

    protected PreferenceStore Store { get; }

    protected FakeTimeProvider Clock { get; }

    private readonly LogCapture log = new();

    protected IReadOnlyList<LogEntry> Logged => log.Entries;

    /// <summary>Moves the clock (forward only) to a local wall-clock time.</summary>
    protected void SetLocal(int year, int month, int day, int hour = 10, int minute = 0, int second = 0) =>
        Clock.SetUtcNow(new DateTimeOffset(year, month, day, hour, minute, second, Zone.BaseUtcOffset).ToUniversalTime());

    public virtual void Dispose()
    {
        log.Dispose();
        Archives.CleanAllEvent();
        WallClock.Reset();
        Store.Dispose();
        PlayerPrefs.Use(previous);
        GC.SuppressFinalize(this);
    }
}
