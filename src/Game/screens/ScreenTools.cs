using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Effects;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens;

/// <summary>What the progression and result screens share: paying gold with the coin flight, tips, child lookups.</summary>
public static class ScreenTools
{
    /// <summary>
    /// Pays <paramref name="amount"/> gold at once, then flies coins from <paramref name="from"/> into the gold
    /// counter and runs <paramref name="landed"/> when they land. The coins are only the picture: the gold is
    /// in the balance before they leave, so a game closed or killed during the flight keeps it (it is saved
    /// with the same write as whatever used up its source). <paramref name="coins"/> is how many coins fly
    /// when that differs from the gold paid now (part of a reward already paid).
    /// </summary>
    public static void FlyGold(Transform? from, int amount, string reason, Action? landed = null, int? coins = null)
    {
        if (amount != 0)
        {
            MoneyManager.Instance?.Add(MoneyType.Gold, amount, reason);
        }

        var top = UICanvasLayout.TopCanvas;
        var ui = UIManager.Instance;
        var shown = coins ?? amount;
        var fly = top is null || ui is null ? null : ui.Open<ParticleFly>(ParticleFly.PrefabPath, top, p =>
        {
            p.StartPoint = from?.Position ?? System.Numerics.Vector3.Zero;
            p.GoldCount = shown;
            if (landed is not null)
            {
                p.ED_OnEnd += () => landed();
            }
        }, UIManager.OpenType.None, 0.3f);
        if (fly is null)
        {
            landed?.Invoke();
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of game time unless <paramref name="owner"/> is
    /// gone by then. No timer id: a one-shot timer that fires cancels every other timer of its id.
    /// </summary>
    public static void Later(GameBehaviour owner, float seconds, Action action) =>
        TimerManager.Instance?.DoTime(seconds, () =>
        {
            if (!owner.IsDestroyed)
            {
                action();
            }
        });

    /// <summary>The string-table text of <paramref name="key"/> as a tip.</summary>
    public static void Tip(string key) => UITipsPanel.PopupForTemp(key);

    public static T? Find<T>(GameObject root, string name)
        where T : class => YxUtils.FindComponent<T>(root, name);

    public static GameObject? FindObject(GameObject root, string name) => YxUtils.FindObjectByNameInAllChildren(root, name);

    public static Button? FindButton(GameObject root, string name) => Find<Button>(root, name);

    public static void SetShown(Component? c, bool shown) => SetShown(c?.GameObject, shown);

    public static void SetShown(GameObject? go, bool shown)
    {
        if (go.Exists() && go!.ActiveSelf != shown)
        {
            go.SetActive(shown);
        }
    }

    /// <summary>Binds a click once (a panel woken twice must not pay twice).</summary>
    public static void Bind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static NuvoManager Nuvo => NuvoManager.instance;

    /// <summary>Whether the channel has a rewarded video ready for <paramref name="position"/>.</summary>
    public static bool AdReady(string position) => Nuvo.CheckAdReady(position);

    /// <summary>A rewarded video; <paramref name="granted"/> runs once, after "ad_video_ready" is reported.</summary>
    public static void RewardedVideo(string position, Action granted) => Nuvo.OnShowAd(position, () =>
    {
        TjEvents.AdVideoReady(position);
        granted();
    });

    public static string Text(string key) => SKUtils.GetTextFromTemp(key);
}
