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
    /// Flies <paramref name="amount"/> coins from <paramref name="from"/> into the gold counter and adds the gold
    /// when they land, then runs <paramref name="landed"/>. The gold is added exactly once: at once when there
    /// is no interface to fly through, and when the flight is cut short (the scene reloads under it).
    /// </summary>
    public static void FlyGold(Transform? from, int amount, string reason, Action? landed = null)
    {
        var top = UICanvasLayout.TopCanvas;
        var ui = UIManager.Instance;
        GoldInFlight? carried = null;
        var fly = top is null || ui is null ? null : ui.Open<ParticleFly>(ParticleFly.PrefabPath, top, p =>
        {
            p.StartPoint = from?.Position ?? System.Numerics.Vector3.Zero;
            p.GoldCount = amount;
            carried = p.GameObject.AddComponent<GoldInFlight>();
            carried.Carry(amount, reason);
            var gold = carried;
            p.ED_OnEnd += () =>
            {
                gold.Land();
                landed?.Invoke();
            };
        }, UIManager.OpenType.None, 0.3f);
        if (fly is null || carried is null)
        {
            MoneyManager.Instance?.Add(MoneyType.Gold, amount, reason);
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

/// <summary>The gold a coin flight carries: added when the coins land, or when the flight is destroyed first.</summary>
public sealed class GoldInFlight : GameBehaviour
{
    private int amount;
    private string reason = string.Empty;
    private bool carrying;

    public bool IsCarrying => carrying;

    public void Carry(int gold, string why)
    {
        amount = gold;
        reason = why;
        carrying = true;
    }

    public void Land()
    {
        if (!carrying)
        {
            return;
        }

        carrying = false;
        MoneyManager.Instance?.Add(MoneyType.Gold, amount, reason);
    }

    protected override void OnDestroy() => Land();
}
