/*
 * Runs the sign-in calendar on top of a set of SignInItem views. SuperOnStart loads the current
 * cycle's records, and UpdateTask pairs them with the views by position and remembers the one that
 * can be taken. Both take buttons go through TakeableNow, then DoSignIn, whose event comes back to
 * OnSignIn to store the progress, and last Close and Report. The closing flag stops a second
 * payout while the panel is on its way out.
 */
using System.Collections.Immutable;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Rules;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens;

/// <summary>
/// The seven-day calendar. One day may be taken per calendar day, in order; missed days are only
/// delayed. Gold days can be doubled by a video (not days 3 and 7, which give goods).
/// </summary>
public sealed class SignInPanel : UITool
{
    public const string PrefabPath = "UI/Prefabs/SignInPanel";
    public const int DaysPerCycle = 7;

    /// <summary>
    /// The position gives the day number, so the order matters and a label must equal the record's
    /// Name exactly: "第三天" sits at index 2 and yields "3".
    /// </summary>
    private static readonly ImmutableArray<string> DayLabels = ["第一天", "第二天", "第三天", "第四天", "第五天", "第六天", "第七天"];

    public Button? btn_Can;
    public Button? btn_No;
    public Button? btn_Ads;
    public Button? btn_Close;
    public List<SignInItem> lis_SignInItem = [];
    public List<SignInTemplate> lis_SignInTemplate = [];
    public SignInItem? CanSignInItem;

    private bool closing;

    /// <summary>The calendar's records of the current cycle, in table order.</summary>
    public static List<SignInTemplate> Window()
    {
        var cycle = Archives.GetArchiveCount(ArchivesType.SignIn, "level", 0);
        var from = DaysPerCycle * cycle;
        // The upper bound is exclusive: cycle 1 covers levels 7 to 13.
        return [.. GameManager.SignInTemp.Where(r => r.Level >= from && r.Level < from + DaysPerCycle)];
    }

    /// <summary>Whether the calendar should open by itself: from level 4 on, when a day is waiting to be taken today.</summary>
    public static bool PopupSignInPanel()
    {
        if (GameManager.Chapter <= 3)
        {
            return false;
        }

        var s = SignInItem.DaysTaken;
        // The next level must also lie in the current window: with 7 days taken and the cycle
        // still 0, the window ends at level 6 and the calendar stays shut.
        return SignInItem.TodayAllowed() && Window().Any(r => r.Level == s);
    }

    /// <summary>"1" … "7" for the day labels, "" for any other.</summary>
    public static string DayNumber(string label)
    {
        var i = DayLabels.IndexOf(label);
        return i >= 0 ? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
    }

    public override void SuperOnAwake()
    {
        lis_SignInItem = [.. GetComponentsInChildren<SignInItem>(includeInactive: true)];
        foreach (var item in lis_SignInItem)
        {
            // Removing first keeps a single subscription if this runs again; two would count one
            // take as two days.
            item.ED_OnSignIn -= OnSignIn;
            item.ED_OnSignIn += OnSignIn;
        }
    }

    public override void SuperOnStart()
    {
        ScreenTools.Bind(btn_Close, Close);
        ScreenTools.Bind(btn_No, Close);
        ScreenTools.Bind(btn_Can, OnClickCan);
        ScreenTools.Bind(btn_Ads, OnClickAds);
        lis_SignInTemplate = Window();
        ScreenTools.SetShown(btn_Ads, false);
        UpdateTask();
    }

    protected override void OnEnable()
    {
        var nuvo = ScreenTools.Nuvo;
        nuvo.OnHidePax();
        nuvo.OnHideMSG(AdPositions.LoadMsg);
        nuvo.isCanNotShowPax = true;
    }

    protected override void OnDisable()
    {
        // Undoes OnEnable, but only where a manager is still live; what is shown again depends on
        // its win and main panel flags.
        if (NuvoManager.Live is { } nuvo)
        {
            nuvo.isCanNotShowPax = false;
            if (nuvo.isWinPanel)
            {
                nuvo.OnShowMSG(AdPositions.LoadMsg);
            }

            if (nuvo.isMainPanel)
            {
                nuvo.OnShowPax();
            }
        }
    }

    protected override void OnDestroy()
    {
        // Clears the shared reference only if it points here, so another panel registered since is
        // kept.
        if (OffLinePanel.sSignInPanel == this)
        {
            OffLinePanel.sSignInPanel = null;
        }
    }

    private static bool HasDouble(SignInItem? day) => day?.sSignInTemplate is { } r && SignInRules.VideoDoubles(DayNumber(r.Name), r.RewardType == SignInItem.GoldDay);

    public void UpdateTask()
    {
        // Cleared first, so a day that is no longer takeable cannot stay remembered.
        CanSignInItem = null;
        for (var i = 0; i < lis_SignInItem.Count; i++)
        {
            if (i >= lis_SignInTemplate.Count)
            {
                // Views beyond the records are hidden: 7 views with 5 records leave the last two
                // out.
                ScreenTools.SetShown(lis_SignInItem[i], false);
                continue;
            }

            var can = lis_SignInItem[i].ShowSignIn(lis_SignInTemplate[i]);
            CanSignInItem ??= can;
        }

        if (CanSignInItem is not null)
        {
            ScreenTools.SetShown(btn_Ads, HasDouble(CanSignInItem) && ScreenTools.AdReady(AdPositions.Sign));
            ScreenTools.SetShown(btn_Can, true);
            ScreenTools.SetShown(btn_No, false);
        }
        else
        {
            ScreenTools.SetShown(btn_Ads, false);
            ScreenTools.SetShown(btn_Can, false);
            ScreenTools.SetShown(btn_No, true);
        }
    }

    /// <summary>A day was taken: the next waits until tomorrow.</summary>
    public void OnSignIn()
    {
        // Moves both halves of the state that StateOf reads: the mark shuts today, the count makes
        // the next level the candidate. With 2 days taken before, level 2 turns Taken and level 3
        // waits for tomorrow.
        Archives.SignArchive(ArchivesType.SignIn, ActionType.LastSignInTime, SKUtils.GetDateTodayAddDay(1));
        Archives.AddArchiveCount(ArchivesType.SignIn, "start_day", 1);
        GamePlayerPrefs.Save();
    }

    // the day is read again at the moment of taking: the view may be stale (the date moved, a double press)
    private SignInItem? TakeableNow() =>
        CanSignInItem?.sSignInTemplate is { } r && SignInItem.StateOf(r) == SignInItem.DayState.CanTake ? CanSignInItem : null;

    public void OnClickCan()
    {
        if (closing)
        {
            return;
        }

        var day = TakeableNow();
        if (day is null)
        {
            // The buttons were out of date, so they are redrawn before the player is told.
            UpdateTask();
            ScreenTools.Tip("@getfail");
            return;
        }

        day.DoSignIn(1);
        Close();
        Report(day, doubled: false);
    }

    public void OnClickAds()
    {
        if (closing)
        {
            return;
        }

        if (TakeableNow() is null)
        {
            UpdateTask();
            ScreenTools.Tip("@getfail");
            return;
        }

        ScreenTools.RewardedVideo(AdPositions.Sign, () =>
        {
            // Time passes while the video runs, so the day and the closing flag are checked again
            // before the double reward is paid.
            var day = TakeableNow();
            if (day is null || closing)
            {
                // A destroyed panel has no views to redraw; the tip is still shown.
                if (!IsDestroyed)
                {
                    UpdateTask();
                }

                ScreenTools.Tip("@getfail");
                return;
            }

            day.DoSignIn(2);
            Close();
            Report(day, doubled: true);
        });
    }

    private static void Report(SignInItem day, bool doubled)
    {
        var label = day.sSignInTemplate?.Name ?? string.Empty;
        TjEvents.SignInCollected(DayNumber(label), doubled, label);
    }

    public void Close()
    {
        if (closing || IsDestroyed)
        {
            return;
        }

        // Set before the closing is handed over, so presses that arrive until the panel is gone
        // are ignored.
        closing = true;
        UIManager.Instance?.Close(this, UIManager.CloseType.None, null, 0.3f, Ease.Linear);
        if (OffLinePanel.sSignInPanel == this)
        {
            OffLinePanel.sSignInPanel = null;
        }
    }
}
