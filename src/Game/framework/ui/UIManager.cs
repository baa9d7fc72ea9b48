using TitanScope.Engine;
using TitanScope.Engine.Tweening;

namespace TitanScope.Game.Framework.UI;

/// <summary>
/// Opens panels by resource path under a canvas with one of the opening animations, closes them with
/// one of the closing animations (closed panels are destroyed, never pooled), and blocks input with
/// the full-screen screen mask while a panel animates.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const float MaskTick = 0.05f;

    public enum OpenType
    {
        None = 0,
        CutScreen = 1,
        MoveInForUp = 2,
        MoveInForDown = 3,
        FadeIn = 4,
        Popup = 5,
        Animator = 6,
    }

    public enum CloseType
    {
        None = 0,
        BlankCutScreenDestroy = 1,
        FadeOutAndDestroy = 2,
        MoveOutToDownAndDestroy = 3,
        MoveOutToUpAndDestroy = 4,
        Animator = 5,
        PopupOutAndDestroy = 6,
    }

    public GameObject? go_ScreenMask;
    public float f_MaskTime;
    private bool b_Counting;
    private float maskClock;

    /// <summary>True while the mask countdown runs.</summary>
    public bool IsMasking => b_Counting;

    protected override void Awake() => FindMask();

    protected override void OnDisable() => b_Counting = false;

    private GameObject? FindMask()
    {
        if (!go_ScreenMask.Exists())
        {
            go_ScreenMask = YxUtils.FindObjectByNameInAllChildren(GameObject.Find("UICanva"), "ScreenMask");
        }

        return go_ScreenMask;
    }

    /// <summary>
    /// Takes the panel <paramref name="path"/> from the pool under <paramref name="parent"/>, runs
    /// <paramref name="callback"/> at once, starts the opening animation (<paramref name="tweencallback"/>
    /// when it ends) and masks input for the duration. Null when the panel cannot be made.
    /// </summary>
    public T? Open<T>(string path, GameObject? parent, ED_1Param<T>? callback = null, OpenType type = OpenType.None, float duration = 0.3f, Ease ease = Ease.InOutSine, ED_1Param<T>? tweencallback = null, float delay = 0f)
        where T : UITool, new()
    {
        if (parent is null)
        {
            Log.Error($"打开面板 <{path}> 失败: 没有父物体 (no parent given)");
            return null;
        }

        var pool = PoolManager.Instance;
        var go = pool?.CreatePool(path, parent.Transform);
        if (go is null)
        {
            return null;
        }

        var panel = go.GetComponent<T>() ?? go.AddComponent<T>();
        callback?.Invoke(panel);
        ED_1Param<UITool> done = _ => tweencallback?.Invoke(panel);
        switch (type)
        {
            case OpenType.CutScreen:
                panel.OpenByBlankScreen(duration, ease, done, duration);
                break;
            case OpenType.MoveInForUp:
                panel.OpenByUp(duration, ease, done, delay);
                break;
            case OpenType.MoveInForDown:
                panel.OpenByDown(duration, ease, done, delay);
                break;
            case OpenType.FadeIn:
                panel.OpenByFade(duration, ease, done, delay);
                break;
            case OpenType.Popup:
                panel.OpenByPopup(duration, ease, done, delay);
                break;
            case OpenType.Animator:
                duration = panel.OpenByAnimator("open", duration, done);
                break;
        }

        if (duration != 0)
        {
            ShowMaskTime(duration);
        }

        return panel;
    }

    /// <summary>Closes <paramref name="t"/> with its closing animation (<paramref name="tweencallback"/> just before it is destroyed) and masks input meanwhile.</summary>
    public void Close(UITool? t, CloseType type = CloseType.None, ED_Void? tweencallback = null, float duration = 0.3f, Ease ease = Ease.Linear, float delay = 0f)
    {
        if (!t.Exists())
        {
            return;
        }

        switch (type)
        {
            case CloseType.BlankCutScreenDestroy:
                t!.CloseByBlankScreenAndDestroy(tweencallback, duration, ease, delay);
                break;
            case CloseType.FadeOutAndDestroy:
                t!.CloseByFadeOutAndDestroy(tweencallback, duration, ease);
                break;
            case CloseType.MoveOutToDownAndDestroy:
                t!.CloseBgDownAndDestroy(tweencallback, duration, ease, delay);
                break;
            case CloseType.MoveOutToUpAndDestroy:
                t!.CloseByUpAndDestroy(tweencallback, duration, ease, delay);
                break;
            case CloseType.Animator:
                duration = t!.CloseByAnimator("close", duration, tweencallback);
                break;
            case CloseType.PopupOutAndDestroy:
                t!.CloseByPopup(duration, ease, tweencallback, delay);
                break;
            default:
                t!.DirectDestroy();
                tweencallback?.Invoke();
                break;
        }

        ShowMaskTime(duration);
    }

    /// <summary>Blocks input for <paramref name="time"/> seconds of game time (real time while paused); a running mask only ever lengthens.</summary>
    public void ShowMaskTime(float time)
    {
        if (b_Counting)
        {
            f_MaskTime = Math.Max(f_MaskTime, time);
            return;
        }

        f_MaskTime = time;
        FindMask()?.SetActive(true);
        b_Counting = true;
        maskClock = 0;
        MaskTickStep();
    }

    // The countdown ticks every 0.05 s of game time on its own schedule, however long the frames are.
    // While the game is paused (a dialog stopped time) it runs on real time: the mask sorts above every
    // dialog, so a mask frozen with the game would swallow the only clicks that could unpause it.
    protected override void Update()
    {
        if (!b_Counting)
        {
            return;
        }

        maskClock += Time.TimeScale > 0f ? Time.DeltaTime : Time.UnscaledDeltaTime;
        while (b_Counting && maskClock >= MaskTick - 1e-5f)
        {
            maskClock -= MaskTick;
            MaskTickStep();
        }
    }

    private void MaskTickStep()
    {
        f_MaskTime -= MaskTick;

        // a hair of float error must not cost a whole extra tick
        if (f_MaskTime <= 1e-4f)
        {
            f_MaskTime = 0;
            b_Counting = false;
            if (FindMask() is { } mask)
            {
                mask.SetActive(false);
            }
        }
    }
}
