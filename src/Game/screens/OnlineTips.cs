/*
 * Keeps the gift button in step with the first gift in table order that is not yet taken.
 * InitOnlineData stops any old timer, picks that gift and either starts Tick each second or goes
 * straight to the ready state. Tick switches to ready by itself when the countdown ends. A press
 * opens OnlinePanel, whose ED_OnClose runs InitOnlineData again, so the button moves on to the
 * next gift.
 */
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Screens;

/// <summary>The home-screen gift button: counts down to the next timed gift, then says "Collect" and bounces.</summary>
public sealed class OnlineTips : GameBehaviour
{
    public Animator? an_self;
    public Text? tx_time;
    public Button? btn_Panel;
    public string timekey = string.Empty;

    private Coroutine? ticking;

    /// <summary>Whether the gift it counts down to can be taken now.</summary>
    public bool IsTimeEnd { get; private set; }

    protected override void Start()
    {
        // Chapters up to 2 get neither a click handler nor a timer; the button works from chapter
        // 3 on.
        if (GameManager.Chapter <= 2)
        {
            GameObject.SetActive(false);
            return;
        }

        ScreenTools.Bind(btn_Panel, OpenPanel);
        InitOnlineData();
    }

    /// <summary>
    /// The bounce loops without end and carries this object as its target, so it has to be killed
    /// along with it.
    /// </summary>
    protected override void OnDestroy() => Tweens.KillTarget(this);

    public void InitOnlineData()
    {
        if (ticking is not null)
        {
            StopCoroutine(ticking);
            ticking = null;
        }

        var next = OnlineTemplate.Lis().FirstOrDefault(r => !Archives.IsHaveArchive(ArchivesType.Online, r.key));
        // Null means every gift in the table is taken, or the table is empty; the button then
        // hides.
        if (next is null)
        {
            GameObject.SetActive(false);
            return;
        }

        timekey = next.key;
        if (GamePlayerPrefs.IsCountdown(timekey))
        {
            SetTimeEnd(false);
            // Called once directly so the remaining time shows at once; the repeating call first
            // fires a second later.
            Tick();
            ticking = InvokeRepeating(Tick, 1f, 1f);
        }
        else
        {
            SKUtils.SetTextFromTemp(tx_time, "@receive");
            SetTimeEnd(true);
        }
    }

    private void Tick()
    {
        if (GamePlayerPrefs.IsCountdown(timekey))
        {
            SKUtils.SetTimeText(tx_time, GamePlayerPrefs.GetCountdownTime(timekey));
            return;
        }

        SKUtils.SetTextFromTemp(tx_time, "@receive");
        SetTimeEnd(true);
        if (ticking is not null)
        {
            StopCoroutine(ticking);
            ticking = null;
        }
    }

    private void SetTimeEnd(bool end)
    {
        IsTimeEnd = end;
        an_self?.SetBool("b_timeend", end);
        if (an_self is null && btn_Panel is not null)
        {
            // without an animator the ready gift bounces on its own
            Tweens.KillTarget(this);
            // Killing the tween can leave the button at a scale between 1 and 1.12, so it is set
            // back to 1 before a new bounce starts or the button rests.
            btn_Panel.Transform.LocalScale = System.Numerics.Vector3.One;
            if (end)
            {
                btn_Panel.Transform.TweenScale(1.12f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
            }
        }
    }

    private void OpenPanel() => UIManager.Instance?.Open<OnlinePanel>(OnlinePanel.PrefabPath, UICanvasLayout.MainCanvas, p => p.ED_OnClose += InitOnlineData, UIManager.OpenType.FadeIn, 0.3f);
}
