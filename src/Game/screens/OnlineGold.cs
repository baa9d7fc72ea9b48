using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens;

/// <summary>
/// The home screen's idle-gold bar: while the game has focus, 50 gold accrue every 15 s up to a cap
/// that grows with the level; a tap collects it, larger amounts through a pop-up that doubles them
/// for a video. Time without focus does not count.
/// </summary>
public sealed class OnlineGold : GameBehaviour
{
    public const string EarningsKey = GameManager.OnlineEarningsKey;
    public const string FrozenKey = "OfflineRestTime";
    public const string LevelKey = GameManager.OnlineLevelKey;
    public const int PopupAbove = 5000;

    // whether the running game counts online gold
    private sealed class Run
    {
        public bool b_Online = true;
    }

    private static Run S => GameServices.State<Run>();

    public static bool b_Online { get => S.b_Online; set => S.b_Online = value; }

    public Button? btn_Get;
    public SliderProgressBars? progress_Max;
    public SliderProgressBars? progress_One;
    public Text? tx_Gold;
    public float f_OneTime = 15;
    public int i_MaxGoldCount = 24000;
    public int i_OneGoldCount = 50;
    public double time;
    public int timeOne;
    public float timeResidue;
    public int i_NowGold;
    public int i_OnlineLevel;

    private int layoutCap;
    private bool collecting;

    /// <summary>The cap in force.</summary>
    public int Cap { get; private set; }

    protected override void Awake() => layoutCap = i_MaxGoldCount;

    protected override void Start()
    {
        ScreenTools.Bind(btn_Get, OnClickGet);
        UpdateMaxValue();
        if (progress_One is not null)
        {
            progress_One.MaxValue = f_OneTime;
        }
    }

    public void UpdateMaxValue()
    {
        i_OnlineLevel = GamePlayerPrefs.GetInt(LevelKey, GameManager.Chapter);
        Cap = IdleIncome.KeepsLayoutCap ? layoutCap : IdleIncome.OnlineCap(i_OnlineLevel, GameManager.MapTemp.Count);
        i_MaxGoldCount = Cap;
        if (progress_Max is not null)
        {
            progress_Max.MaxValue = Math.Max(1, Cap);
        }
    }

    protected override void FixedUpdate()
    {
        if (!b_Online || collecting)
        {
            return;
        }

        if (i_NowGold >= Cap)
        {
            ShowFull();
            return;
        }

        time = GamePlayerPrefs.GetActionTimer(EarningsKey, 2);
        if (time < 0)
        {
            // the clock was moved back past the start of this accrual: start again from now, never below zero
            GamePlayerPrefs.SetActionTimer(EarningsKey);
            time = 0;
        }

        timeResidue = (float)(time % f_OneTime);
        timeOne = (int)Math.Floor(time / f_OneTime);
        i_NowGold = (int)Math.Min(Cap, (long)timeOne * i_OneGoldCount);
        if (progress_One is not null)
        {
            progress_One.Value = timeResidue;
        }

        if (progress_Max is not null)
        {
            progress_Max.Value = i_NowGold;
        }

        if (tx_Gold is not null)
        {
            tx_Gold.Value = i_NowGold.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowFull()
    {
        if (progress_One is not null)
        {
            progress_One.Value = progress_One.MaxValue;
        }

        if (progress_Max is not null)
        {
            progress_Max.Value = progress_Max.MaxValue;
        }

        if (tx_Gold is not null)
        {
            tx_Gold.Value = i_NowGold.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnClickGet()
    {
        if (i_NowGold <= 0 || collecting)
        {
            return;
        }

        var amount = i_NowGold;
        if (amount > PopupAbove || amount * 2 >= Cap)
        {
            collecting = true;
            var panel = UIManager.Instance?.Open<OnlineBPanel>(OnlineBPanel.PrefabPath, UICanvasLayout.MainCanvas, p =>
            {
                p.i_GoldCount = amount;
                p.ED_OnGet += RestTime;
            }, UIManager.OpenType.FadeIn, 0.3f);
            if (panel is null)
            {
                collecting = false;
            }

            return;
        }

        collecting = true;
        SoundManager.Instance?.PlayEffect("gold_get");
        ScreenTools.Nuvo.OnShowAdPlaque(AdPositions.ExtraFail, false, () =>
        {
            ScreenTools.FlyGold(progress_One?.Transform ?? Transform, amount, "OnlineBPanel_AdgetGold");
            RestTime();
        });
    }

    /// <summary>Starts a new accrual from zero at the current level.</summary>
    public void RestTime()
    {
        collecting = false;
        i_NowGold = 0;
        GamePlayerPrefs.SetInt(LevelKey, GameManager.Chapter);
        UpdateMaxValue();
        GamePlayerPrefs.SetActionTimer(EarningsKey);
        GamePlayerPrefs.Save();
    }

    /// <summary>Focus lost: the accrual stops where it is.</summary>
    public static void OfflineRestTime()
    {
        b_Online = false;

        // a second loss before the focus came back must not count the time between them
        if (!GamePlayerPrefs.HasKey(FrozenKey))
        {
            Freeze(GamePlayerPrefs.GetActionTimer(EarningsKey, 2));
        }
    }

    /// <summary>Stops the accrual at <paramref name="seconds"/>, to resume from there at the next focus gain.</summary>
    public static void Freeze(double seconds)
    {
        GamePlayerPrefs.SetString(FrozenKey, Math.Max(0, seconds).ToString("0.00", CultureInfo.InvariantCulture));
        GamePlayerPrefs.Save();
    }

    /// <summary>Focus gained: the accrual resumes from where it stopped.</summary>
    public static void OnlineRestTime()
    {
        b_Online = true;
        if (!GamePlayerPrefs.HasKey(FrozenKey))
        {
            return;
        }

        var text = GamePlayerPrefs.GetString(FrozenKey, "0");
        GamePlayerPrefs.DeleteKey(FrozenKey);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
        {
            seconds = 0;
        }

        GamePlayerPrefs.SetActionTimer(EarningsKey, -seconds);
        GamePlayerPrefs.Save();
    }
}
