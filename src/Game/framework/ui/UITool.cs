using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Animation;

namespace TitanScope.Game.Framework.UI;

/// <summary>
/// Base of every panel: its group (alpha and input), the main canvas's rectangle (whose height is the
/// slide distance), the cut-screen cover, and the open and close animations. Each animation first
/// kills the running one of the same id: the group, or the panel object for the cut-screen ones.
/// </summary>
public abstract class UITool : GameBehaviour
{
    public CanvasGroup mGroup = null!;
    public RectTransform? mScaler;
    public CanvasGroup? mCutScreen;
    public Animator? animator;
    public UIAnimationEvent? mAnEvent;

    /// <summary>The main canvas's height in canvas units: how far panels slide.</summary>
    protected float CanvasHeight => mScaler?.Rect.Height ?? GameObject.Engine.ScreenHeight;

    /// <summary>The authoring pass: gathers references from the panel's children. Empty by default.</summary>
    public virtual void LoadState()
    {
    }

    public void DoLoad() => LoadState();

    public abstract void SuperOnAwake();

    public abstract void SuperOnStart();

    protected override void Awake()
    {
        var canvas = GameObject.Find("Canvas");
        mScaler = canvas?.Transform as RectTransform;
        mCutScreen = YxUtils.FindObjectByNameInAllChildren(canvas, "CutScreen")?.GetComponent<CanvasGroup>();
        mGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        Transform.LocalPosition = Vector3.Zero;
        animator = GetComponent<Animator>();
        if (animator is not null)
        {
            mAnEvent = GetComponent<UIAnimationEvent>() ?? GameObject.AddComponent<UIAnimationEvent>();
        }

        SuperOnAwake();
    }

    protected override void Start() => SuperOnStart();

    public void OpenByUp(float duration, Ease ease, ED_1Param<UITool>? callback, float delay) => Slide(CanvasHeight, duration, ease, callback, delay);

    public void OpenByDown(float duration, Ease ease, ED_1Param<UITool>? callback, float delay) => Slide(-CanvasHeight, duration, ease, callback, delay);

    private void Slide(float fromY, float duration, Ease ease, ED_1Param<UITool>? callback, float delay)
    {
        Tweens.Kill(mGroup);
        Transform.LocalPosition = new Vector3(0, fromY, 0);
        Transform.TweenLocalPosition(Vector3.Zero, duration).SetEase(ease).SetDelay(delay).SetId(mGroup)
            .OnComplete(() => callback?.Invoke(this));
    }

    public void OpenByFade(float duration, Ease ease, ED_1Param<UITool>? callback, float delay)
    {
        Tweens.Kill(mGroup);
        mGroup.Alpha = 0;
        mGroup.TweenAlpha(1, duration).SetEase(ease).SetDelay(delay).SetUpdate(unscaled: true).SetId(mGroup)
            .OnComplete(() => callback?.Invoke(this));
    }

    public void OpenByBlankScreen(float duration, Ease ease, ED_1Param<UITool>? callback, float delay)
    {
        Tweens.Kill(GameObject);
        var cover = mCutScreen;
        if (cover is null || cover.IsDestroyed)
        {
            Tweens.Delay(delay + duration, () => callback?.Invoke(this)).SetId(GameObject).SetTarget(GameObject);
            return;
        }

        cover.Alpha = 1;
        cover.GameObject.SetActive(true);
        cover.TweenAlpha(0, duration).SetEase(ease).SetDelay(delay).SetId(GameObject)
            .OnComplete(() =>
            {
                if (cover.Exists())
                {
                    cover.GameObject.SetActive(false);
                }

                callback?.Invoke(this);
            });
    }

    /// <summary>Scale 1.1 → 1.2 in 0.07 s → 1.0 in 0.1 s; the duration argument only sets how long input is masked.</summary>
    public void OpenByPopup(float duration, Ease ease, ED_1Param<UITool>? callback, float delay)
    {
        Tweens.Kill(mGroup);
        Transform.LocalScale = new Vector3(1.1f);
        var seq = Tweens.Sequence();
        seq.Append(Transform.TweenScale(1.2f, 0.07f).SetEase(ease));
        seq.Append(Transform.TweenScale(1.0f, 0.1f).SetEase(ease));
        seq.SetDelay(delay).SetId(mGroup).SetTarget(GameObject).OnComplete(() => callback?.Invoke(this));
    }

    /// <summary>Calls back at <paramref name="percent"/> of the clip "open"; returns the clip's length (or the percent without an animator).</summary>
    public float OpenByAnimator(string clip, float percent, ED_1Param<UITool>? callback)
    {
        if (animator is null || mAnEvent is null || callback is null)
        {
            return percent;
        }

        var events = mAnEvent;
        return events.AddAnimatorEvent(clip, clip, () =>
        {
            callback(this);
            events.RemoveAnimatorEvent(clip, clip);
        }, percent, UIAnimationEvent.TimeAdd.Percent);
    }

    public void CloseByUpAndDestroy(ED_Void? callback, float duration, Ease ease, float delay) => SlideOut(CanvasHeight, callback, duration, ease, delay);

    public void CloseBgDownAndDestroy(ED_Void? callback, float duration, Ease ease, float delay) => SlideOut(-CanvasHeight, callback, duration, ease, delay);

    private void SlideOut(float toY, ED_Void? callback, float duration, Ease ease, float delay)
    {
        Tweens.Kill(mGroup);
        SetTouchSwitch(false);
        Transform.TweenLocalPosition(new Vector3(Transform.LocalPosition.X, toY, 0), duration).SetEase(ease).SetDelay(delay).SetId(mGroup)
            .OnComplete(ThenDestroy(callback));
    }

    /// <summary>Fades out in real time and destroys; takes no delay. A held game (the pause menu) still closes its screens.</summary>
    public void CloseByFadeOutAndDestroy(ED_Void? callback, float duration, Ease ease)
    {
        Tweens.Kill(mGroup);
        SetTouchSwitch(false);
        mGroup.Alpha = 1;
        mGroup.TweenAlpha(0, duration).SetEase(ease).SetUpdate(unscaled: true).SetId(mGroup).OnComplete(ThenDestroy(callback));
    }

    /// <summary>Fades the cover in over the panel and destroys it; the cover stays up for the next cut-screen open.</summary>
    public void CloseByBlankScreenAndDestroy(ED_Void? callback, float duration, Ease ease, float delay)
    {
        Tweens.Kill(GameObject);
        SetTouchSwitch(false);
        var cover = mCutScreen;
        if (cover is null || cover.IsDestroyed)
        {
            Tweens.Delay(delay + duration, ThenDestroy(callback)).SetId(GameObject);
            return;
        }

        cover.Alpha = 0;
        cover.GameObject.SetActive(true);

        // the cover outlives the panel, so the tween must not die with the panel
        cover.TweenAlpha(1, duration).SetEase(ease).SetDelay(delay).SetId(GameObject).OnComplete(ThenDestroy(callback));
    }

    /// <summary>Swells to 1.2 in 0.07 s, then shrinks to 0 and fades out in 0.1 s; input stays on.</summary>
    public void CloseByPopup(float duration, Ease ease, ED_Void? callback, float delay)
    {
        Tweens.Kill(mGroup);
        var seq = Tweens.Sequence();
        seq.Append(Transform.TweenScale(1.2f, 0.07f).SetEase(ease));
        seq.Append(mGroup.TweenAlpha(0, 0.1f));
        seq.Join(Transform.TweenScale(0f, 0.1f).SetEase(ease).OnComplete(ThenDestroy(callback)));
        seq.SetDelay(delay).SetId(mGroup).SetTarget(GameObject);
    }

    /// <summary>Sets the trigger <paramref name="clipname"/> and destroys the panel at <paramref name="percent"/> of that clip.</summary>
    public float CloseByAnimator(string clipname, float percent, ED_Void? callback)
    {
        if (animator is null || mAnEvent is null)
        {
            return percent;
        }

        var events = mAnEvent;
        var length = events.AddAnimatorEvent(clipname, clipname, () =>
        {
            callback?.Invoke();
            events.RemoveAnimatorEvent(clipname, clipname);
            DirectDestroy();
        }, percent, UIAnimationEvent.TimeAdd.Percent);
        animator.SetTrigger(clipname);
        return length;
    }

    // the end of every closing animation: tell the caller, then the panel goes
    private Action ThenDestroy(ED_Void? callback) => () =>
    {
        callback?.Invoke();
        DirectDestroy();
    };

    public void DirectDestroy()
    {
        if (!IsDestroyed && GameObject.Exists())
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>Places the panel at a share of the canvas height above (or below, negative) its resting place.</summary>
    public void SetStartPosition(float StartPos) => Transform.LocalPosition = new Vector3(0, CanvasHeight * StartPos, 0);

    /// <summary>Whether the panel catches the pointer.</summary>
    public void SetTouchSwitch(bool isOpen)
    {
        if (mGroup.Exists())
        {
            mGroup.BlocksRaycasts = isOpen;
        }
    }
}
