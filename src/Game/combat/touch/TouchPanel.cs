using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Settings;

namespace TitanScope.Game.Combat.Touch;

/// <summary>
/// The full-screen aiming panel with the scope overlay: the weapon's sight picture faded in when the
/// scope is up, the guide text under it and a warning sign.
/// </summary>
public class TouchPanel : TouchController
{
    public const string SightFolder = "UI/Sprite/Sight/aim_";
    // the guide's words come from the string table in the player's language ("松手射击", "拖拽瞄准巨人" in Chinese)
    public const string ReleaseToFire = "@guide_release";
    public const string DragToAim = "@guide_drag";
    private const string OverlayTween = "TouchPanel.Sight";

    public RawImage? sp_Sight;
    public CanvasGroup? Group_Sight;
    public Animator? an_Animator;
    public GameObject? go_Warnings;
    public Text? guideTip;
    public ED_Void_B? ED_OnOpenSight;

    /// <summary>Raised once on the next press, then cleared.</summary>
    public ED_Void? ED_OnTouch;

    /// <summary>Whether the guide line teaches the player now (the first two levels, in play); the scope
    /// changes its words, never whether it shows.</summary>
    public bool b_GuideShown;

    /// <summary>Key of the sight shown.</summary>
    public string SightKey { get; private set; } = string.Empty;

    public override void SuperOnAwake()
    {
        base.SuperOnAwake();
        AimComfort.Reload();
        if (Group_Sight is not null)
        {
            Group_Sight.Alpha = 0f;
        }
    }

    public override void OnTouchDown(System.Numerics.Vector2 screen, System.Numerics.Vector2 uiPos)
    {
        base.OnTouchDown(screen, uiPos);
        var once = ED_OnTouch;
        ED_OnTouch = null;
        once?.Invoke();
    }

    public void OpenSightFinish()
    {
        SetGuide(ReleaseToFire);
        Tweens.Kill(OverlayTween);
        if (Group_Sight is { } g)
        {
            g.Alpha = 0f;
            Tweens.Float(0f, 1f, 0.3f, a => g.Alpha = a).SetId(OverlayTween);
        }

        b_CanDrag = true;
        ED_OnOpenSight?.Invoke(true);
    }

    public void CloseSightFinish()
    {
        SetGuide(DragToAim);
        b_CanDrag = false;
        ED_OnOpenSight?.Invoke(false);
        Tweens.Kill(OverlayTween);
        if (Group_Sight is { } g)
        {
            Tweens.Float(g.Alpha, 0f, 0.1f, a => g.Alpha = a).SetId(OverlayTween);
        }
    }

    /// <summary>The follow camera takes over: the overlay and the guide go at once (the guide comes back with the scope's closing).</summary>
    public void HideSightFinish()
    {
        Tweens.Kill(OverlayTween);
        guideTip?.GameObject.SetActive(false);
        if (Group_Sight is not null)
        {
            Group_Sight.Alpha = 0f;
        }
    }

    /// <summary>Shows or hides the guide line for this level (the in-game panel decides).</summary>
    public void ShowGuide(bool shown)
    {
        b_GuideShown = shown;
        guideTip?.GameObject.SetActive(shown);
    }

    public void ChangeSight(string key)
    {
        SightKey = key;
        var texture = Resources.Load<Texture>(SightFolder + key);
        if (texture is null)
        {
            Log.Warning($"没有瞄准镜 (no sight) '{SightFolder + key}'");
        }

        if (sp_Sight is not null)
        {
            sp_Sight.Texture = texture;
        }
    }

    public void SetWarnings(bool b)
    {
        if (go_Warnings is not null && go_Warnings.ActiveSelf != b)
        {
            go_Warnings.SetActive(b);
        }
    }

    public void DoShotShake() => an_Animator?.SetTrigger("t_shake");

    private void SetGuide(string text)
    {
        if (guideTip is not null)
        {
            guideTip.Value = Data.SKUtils.GetTextFromTemp(text);
            guideTip.GameObject.SetActive(b_GuideShown);
        }
    }
}
