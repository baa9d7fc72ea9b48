using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Animation;

namespace TitanScope.Game.Framework.UI;

/// <summary>
/// Short floating messages on the top canvas: a text tip and the hit-zone banner. At most one of each
/// is alive; a new request replaces the text and restarts its time, and each leaves by its own exit
/// animation ("outtips") some time after the last request.
/// </summary>
public sealed class UITipsPanel : GameBehaviour
{
    public const string TipsPath = "UI/Prefabs/PopupTipsPanel";
    public const string HeadShotPath = "UI/Prefabs/PopupHeadShotPanel";
    public const float TipSeconds = 1f;
    public const float ShotTipSeconds = 1.6f;
    public const float OutTipsSeconds = 0.35f;

    public static UITipsPanel? mPopupTipsPanel { get => S.Tips; set => S.Tips = value; }
    public static UITipsPanel? mPopupHeadShotPanel { get => S.HeadShot; set => S.HeadShot = value; }

    private static TipSlots S => GameServices.State<TipSlots>();

    public const string ShownState = "NoState";
    public const string LeavingState = "outtips";
    public const string DestroyKey = "DestroyTips";

    /// <summary>The tip's animator, when its template has one (states "NoState" and "outtips"); without it the exit is a built-in rise and fade.</summary>
    public Animator? mAnimator;

    private CanvasGroup? group;

    private RectTransform Rect => (RectTransform)Transform;
    private Vector2 restPosition;
    private bool leaving;

    /// <summary>Shows the string-table text of <paramref name="key"/> (the key itself when it has none), in white.</summary>
    public static void PopupForTemp(string key) => PopupTips(SKUtils.GetTextFromTemp(key), Color.White);

    public static void PopupUI(string txt) => PopupTips(txt, Color.White);

    /// <summary>A warning tip in red; written to the log when no game is running to show it.</summary>
    public static void PopupRed(string txt)
    {
        if (GameEngine.Current is null)
        {
            Log.Warning(txt);
            return;
        }

        PopupTips(txt, Color.Red);
    }

    public static void PopupTips(string txt, Color color)
    {
        var tip = Ensure(ref S.Tips, TipsPath);
        if (tip is null)
        {
            return;
        }

        tip.PlayShown(TipSeconds);
        if (YxUtils.FindComponent<Text>(tip.GameObject, "Text") is { } text)
        {
            text.Color = color;
            text.Value = txt;
        }
    }

    /// <summary>The hit-zone banner for a hit code ("@HeadShot", "@EyeShot", "@armshot" …); "head" shows only for a head shot.</summary>
    public static void PopupShotTips(string key, bool head)
    {
        var tip = Ensure(ref S.HeadShot, HeadShotPath);
        if (tip is null)
        {
            return;
        }

        var go = tip.GameObject;
        if (YxUtils.FindComponent<Image>(go, "icon") is { } icon)
        {
            icon.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, key);
        }

        // the table gives several wordings of each hit ("|||"); one is picked each time
        if (YxUtils.FindComponent<Text>(go, "tx_tips") is { } text)
        {
            SKUtils.SetTextFromTemp(v => text.Value = v, key, random: true);
        }

        YxUtils.FindObjectByNameInAllChildren(go, "head")?.SetActive(head);
        tip.PlayShown(ShotTipSeconds);
    }

    private static UITipsPanel? Ensure(ref UITipsPanel? slot, string path)
    {
        if (slot.Exists() && slot!.GameObject.Engine == GameEngine.Current)
        {
            return slot;
        }

        slot = null;
        var parent = GameObject.Find("UICanva/Canvas_Top");
        if (parent is null)
        {
            Log.Warning("no UICanva/Canvas_Top for tips");
            return null;
        }

        var go = YxUtils.InstantiateDump(path, parent.Transform);
        if (go is null)
        {
            return null;
        }

        slot = go.AddComponent<UITipsPanel>();
        return slot;
    }

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

        // tips never take the pointer away from the game
        group.BlocksRaycasts = false;
        restPosition = Rect.AnchoredPosition;
        mAnimator = GetComponent<Animator>();
    }

    protected override void Start()
    {
        // the end of the "outtips" clip calls back through the object's animation-event switchboard
        if (mAnimator is not null)
        {
            var events = GetComponent<UIAnimationEvent>() ?? GameObject.AddComponent<UIAnimationEvent>();
            events.SetCallBackEvent(DestroyKey, DestroyTipsUI);
        }
    }

    /// <summary>Plays the shown state from its start and moves the exit to <paramref name="seconds"/> from now.</summary>
    private void PlayShown(float seconds)
    {
        Tweens.Kill(this);
        leaving = false;
        mAnimator?.Play(ShownState, 0, 0f);
        Rect.AnchoredPosition = restPosition;
        if (group is not null)
        {
            group.Alpha = 1;
        }

        var timers = TimerManager.Instance;
        timers?.DoKill(this);
        timers?.DoTime(seconds, OpenAnimator)?.SetId(this);
    }

    /// <summary>Starts the exit ("outtips"); its end removes the tip.</summary>
    public void OpenAnimator()
    {
        if (leaving || IsDestroyed)
        {
            return;
        }

        leaving = true;
        if (mAnimator is not null && mAnimator.HasState(0, LeavingState))
        {
            mAnimator.Play(LeavingState, 0, 0f);
            return;
        }

        var seq = Tweens.Sequence();
        seq.Append(Rect.TweenAnchorPos(restPosition + new Vector2(0, 60), OutTipsSeconds).SetEase(Ease.InQuad));
        if (group is not null)
        {
            seq.Join(group.TweenAlpha(0, OutTipsSeconds).SetEase(Ease.InQuad));
        }

        seq.SetId(this).SetTarget(GameObject).OnComplete(DestroyTipsUI);
    }

    /// <summary>The end of the exit: forgets this tip and destroys it; the next request makes a fresh one.</summary>
    public void DestroyTipsUI()
    {
        ForgetSlot();
        TimerManager.Instance?.DoKill(this);
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy() => ForgetSlot();

    // only this tip's own slot: the other kind of tip may still be showing
    private void ForgetSlot()
    {
        if (mPopupTipsPanel == this)
        {
            mPopupTipsPanel = null;
        }

        if (mPopupHeadShotPanel == this)
        {
            mPopupHeadShotPanel = null;
        }
    }
}

/// <summary>The two tips of one running game, made on first use.</summary>
internal sealed class TipSlots
{
    // fields, so a tip can be made into its slot by reference
    public UITipsPanel? Tips;
    public UITipsPanel? HeadShot;
}
