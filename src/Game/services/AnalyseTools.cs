/*
 * Turns analytics calls into a name plus string parameters and hands them to whoever subscribed to
 * Sent. The public calls of AnalyseTools differ only in how they build the name; they all end in
 * Observe, which raises the event synchronously on the caller's thread. Subscribers live in a
 * SentWatchers object obtained from GameServices.State, not in a static field, so a handler must
 * subscribe before a call to see it; nothing is queued or replayed. YxAnalyticsCustom stands
 * apart: its methods have empty bodies and never reach Observe.
 */
using TitanScope.Game.Core;

namespace TitanScope.Game.Services;

/// <summary>
/// The framework's general analytics front. It accepts every call and sends nothing; the money
/// accounts report their flow ("lumo_game_moneyflow") through it. <see cref="Sent"/> lets tools and
/// tests watch what would have gone out.
/// </summary>
public static class AnalyseTools
{
    public static event Action<string, IReadOnlyDictionary<string, string>>? Sent
    {
        // Combining with null is valid, so the first subscriber needs no special case. Adding the
        // same handler twice makes it run twice per event.
        add => Watchers.Sent += value;
        // Takes out one matching handler, and does nothing if there is none. Removing the last one
        // leaves null, which Observe checks for.
        remove => Watchers.Sent -= value;
    }

    // who watches the running game's analytics
    private static SentWatchers Watchers => GameServices.State<SentWatchers>();

    /// <summary>
    /// Prefix "shop" with events "buy" and "gem" gives "shop_buy_gem". Null events give plain
    /// "shop", while an empty sequence still adds the separator and gives "shop_".
    /// </summary>
    public static void Send(string prefix, IEnumerable<string>? events, IReadOnlyDictionary<string, string>? parameters, bool isOnce) =>
        Observe(events is null ? prefix : prefix + "_" + string.Join("_", events), parameters);

    public static void Send(string prefix, IReadOnlyDictionary<string, string>? parameters, bool isOnce) => Observe(prefix, parameters);

    /// <summary>
    /// A bare null as second argument fits both this overload and the dictionary one, so the
    /// compiler rejects it until the null is cast.
    /// </summary>
    public static void Send(string prefix, IEnumerable<string>? events, bool isOnce) =>
        Observe(events is null ? prefix : prefix + "_" + string.Join("_", events), null);

    public static void AnalyticsCustom(string eventName, IReadOnlyDictionary<string, string>? parameters) => Observe(eventName, parameters);

    private static void Observe(string name, IReadOnlyDictionary<string, string>? parameters)
    {
        // Read once so that the null check and the call use the same delegate. Delegates are
        // immutable, so a handler that subscribes or unsubscribes during the call only affects
        // later events.
        var handlers = Watchers.Sent;
        if (handlers is null)
        {
            // With nobody subscribed the event is dropped, and no empty dictionary is allocated.
            return;
        }

        try
        {
            // Handlers never receive null parameters. A dictionary that was given is passed on as
            // it is, not copied.
            handlers(name, parameters ?? new Dictionary<string, string>());
        }
        catch (Exception ex)
        {
            // Keeps a subscriber's exception away from the game code that reported the event. The
            // try covers the whole multicast call, so handlers after the throwing one do not run
            // for this event.
            TitanScope.Engine.Log.Exception(ex, "analytics observer");
        }
    }
}

internal sealed class SentWatchers
{
    /// <summary>
    /// A plain property and not an event, because C# lets only the declaring type read or raise an
    /// event, and AnalyseTools has to do both.
    /// </summary>
    public Action<string, IReadOnlyDictionary<string, string>>? Sent { get; set; }
}

/// <summary>
/// Calls named after common game events, for a further analytics front. All of them are empty and
/// the game does not call them.
/// </summary>
public static class YxAnalyticsCustom
{
    public static void LevelStarted(IReadOnlyDictionary<string, string>? parameters) { }

    /// <summary>
    /// A literal null can only bind to the dictionary overload, since int does not accept it.
    /// </summary>
    public static void LevelStarted(int level) { }

    public static void LevelComplete(IReadOnlyDictionary<string, string>? parameters) { }

    public static void LevelComplete(int level) { }

    public static void LevelFailed(IReadOnlyDictionary<string, string>? parameters) { }

    public static void LevelFailed(int level) { }

    public static void LevelFinish(IReadOnlyDictionary<string, string>? parameters) { }

    public static void LevelFinish(int level, bool win) { }

    public static void LevelRestart(IReadOnlyDictionary<string, string>? parameters) { }

    public static void LevelRestart(int level) { }

    public static void LevelSkipped(IReadOnlyDictionary<string, string>? parameters) { }

    public static void LevelSkipped(int level) { }

    public static void AllLevelsComplete(IReadOnlyDictionary<string, string>? parameters) { }

    public static void AllLevelsComplete() { }

    public static void RoundStarted(IReadOnlyDictionary<string, string>? parameters) { }

    public static void RoundStarted(int round) { }

    public static void RoundComplete(IReadOnlyDictionary<string, string>? parameters) { }

    public static void RoundComplete(int round) { }

    public static void TutorialComplete(IReadOnlyDictionary<string, string>? parameters) { }

    /// <summary>
    /// Unlike the int pairs, string and dictionary both accept null, so a bare null argument does
    /// not compile without a cast.
    /// </summary>
    public static void TutorialComplete(string step) { }

    public static void UpgradePurchase(IReadOnlyDictionary<string, string>? parameters) { }

    public static void UpgradePurchase(string item, int level) { }

    public static void ContentUnlocked(IReadOnlyDictionary<string, string>? parameters) { }

    public static void ContentUnlocked(string content) { }

    public static void HighScoreUnlocked(IReadOnlyDictionary<string, string>? parameters) { }

    /// <summary>
    /// Takes a long, so int scores widen implicitly.
    /// </summary>
    public static void HighScoreUnlocked(long score) { }

    public static void HintUsage(IReadOnlyDictionary<string, string>? parameters) { }

    public static void HintUsage(string hint) { }

    public static void TrackSessions(IReadOnlyDictionary<string, string>? parameters) { }

    public static void TrackSessions(int count) { }

    public static void RewardedVideoShowRequest(IReadOnlyDictionary<string, string>? parameters) { }

    public static void RewardedVideoShowRequest(string position) { }

    public static void RewardedVideoStart(IReadOnlyDictionary<string, string>? parameters) { }

    public static void RewardedVideoStart(string position) { }

    public static void RewardedVideoEnd(IReadOnlyDictionary<string, string>? parameters) { }

    public static void RewardedVideoEnd(string position) { }

    public static void RewardedVideoClick(IReadOnlyDictionary<string, string>? parameters) { }

    public static void RewardedVideoClick(string position) { }

    public static void RewardedVideoFailToDisplay(IReadOnlyDictionary<string, string>? parameters) { }

    public static void RewardedVideoFailToDisplay(string position) { }

    public static void RewardedVideoReward(IReadOnlyDictionary<string, string>? parameters) { }

    public static void RewardedVideoReward(string position) { }

    public static void InterstitialShowRequest(IReadOnlyDictionary<string, string>? parameters) { }

    public static void InterstitialShowRequest(string position) { }

    public static void InterstitialStart(IReadOnlyDictionary<string, string>? parameters) { }

    public static void InterstitialStart(string position) { }

    public static void InterstitialEnd(IReadOnlyDictionary<string, string>? parameters) { }

    public static void InterstitialEnd(string position) { }

    public static void InterstitialClick(IReadOnlyDictionary<string, string>? parameters) { }

    public static void InterstitialClick(string position) { }

    public static void InterstitialFailToDisplay(IReadOnlyDictionary<string, string>? parameters) { }

    public static void InterstitialFailToDisplay(string position) { }
}
