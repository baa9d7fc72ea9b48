using TitanScope.Engine;
using TitanScope.Game.Data;

namespace TitanScope.Game.Screens;

/// <summary>
/// The time the game was closed, settled once when it starts again, so it is paid exactly once: as
/// offline gold, never also as online income. Quitting records the absence as a focus loss does. A game
/// that was killed recorded nothing; for it the last moment it was seen alive (refreshed about once a
/// minute while it runs) stands in for the absence's start, so it is not paid for the time it was played.
/// </summary>
public static class Absence
{
    public const string LastAliveKey = "LastAliveTime";

    /// <summary>Seconds between two refreshes of the last-alive instant.</summary>
    public const double AliveEverySeconds = 60;

    /// <summary>
    /// The game has just started: the desktop sends no "focus gained" at start, so this is where the time
    /// away is settled. The absence (or the last-alive instant) becomes the pending offline absence, and the
    /// online accrual resumes where it stopped before the game closed.
    /// </summary>
    public static void AtStart()
    {
        if (GamePlayerPrefs.HasKey(LastAliveKey))
        {
            var lastAlive = GamePlayerPrefs.GetDouble(LastAliveKey, SKUtils.CurrentTime());
            if (!GamePlayerPrefs.HasKey(OffLinePanel.OfflineEarningsKey))
            {
                GamePlayerPrefs.SetDouble(OffLinePanel.OfflineEarningsKey, lastAlive);
            }

            if (!GamePlayerPrefs.HasKey(OnlineGold.FrozenKey) && GamePlayerPrefs.HasKey(OnlineGold.EarningsKey))
            {
                // accrual up to the last moment the game was alive; the rest is offline time
                var accrued = Math.Max(0, lastAlive - GamePlayerPrefs.GetDouble(OnlineGold.EarningsKey, lastAlive));
                OnlineGold.Freeze(accrued);
            }
        }

        OnlineGold.OnlineRestTime();
        StillAlive();
    }

    /// <summary>Quitting: the same as losing focus, so the closed time is offline time.</summary>
    public static void AtQuit()
    {
        OnlineGold.OfflineRestTime();
        OffLinePanel.CloseGame();
    }

    /// <summary>Marks now as the last moment the game was seen running.</summary>
    public static void StillAlive() => GamePlayerPrefs.SetActionTimer(LastAliveKey);
}
