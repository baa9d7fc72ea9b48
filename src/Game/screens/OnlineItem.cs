/*
 * Shows one OnlineTemplate record as waiting, ready or received, and pays it out. LoadTemp picks
 * the state from the Archives entry and the countdown stored under the record's key, and runs Tick
 * each second only while waiting. Tick calls LoadTemp again once the countdown is over. Take
 * records and pays the gift, then leaves the redraw to ED_DoUpdateList, through which OnlinePanel
 * reorders and refreshes its rows.
 */
using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Screens;

/// <summary>One timed gift of the day: a countdown, then take it (or take it doubled), then "received" until tomorrow.</summary>
public sealed class OnlineItem : GameBehaviour
{
    public OnlineTemplate? temp_Online;
    public Button? btn_get;
    public Button? btn_ad;
    public Button? btn_time;
    public Button? btn_received;
    public Text? tx_time;
    public Text? tx_count;
    public ED_Void? ED_DoUpdateList;

    private Coroutine? ticking;

    protected override void Awake()
    {
        // References that are already set are kept; only null ones are looked up by child name.
        btn_get ??= ScreenTools.FindButton(GameObject, "btn_get");
        btn_ad ??= ScreenTools.FindButton(GameObject, "btn_ad");
        btn_time ??= ScreenTools.FindButton(GameObject, "btn_time");
        btn_received ??= ScreenTools.FindButton(GameObject, "btn_received");
        tx_time ??= ScreenTools.Find<Text>(GameObject, "tx_time");
        tx_count ??= ScreenTools.Find<Text>(GameObject, "tx_count");
        ScreenTools.Bind(btn_get, () => Take(1, "OnlineX1"));
        ScreenTools.Bind(btn_ad, () => Take(2, "OnlineX2"));
        ScreenTools.Bind(btn_time, () => ScreenTools.Tip("@daojishi"));
        ScreenTools.Bind(btn_received, () => { });
    }

    protected override void OnEnable() => NuvoManagerHidePax(true);

    protected override void OnDisable() => NuvoManagerHidePax(false);

    /// <summary>
    /// The argument tells whether this item is shown, not the pax: true hides the pax, false brings
    /// it back, but only while isMainPanel is set.
    /// </summary>
    private static void NuvoManagerHidePax(bool shown)
    {
        if (Services.NuvoManager.Live is not { } nuvo)
        {
            return;
        }

        if (shown)
        {
            nuvo.OnHidePax();
        }
        else if (nuvo.isMainPanel)
        {
            nuvo.OnShowPax();
        }
    }

    public void LoadTemp(OnlineTemplate record)
    {
        // A view can be loaded again with another record, so the old timer goes first; otherwise
        // each reload of a waiting row would leave one more Tick running.
        StopTicking();
        temp_Online = record;
        if (tx_count is not null)
        {
            tx_count.Value = record.AwardGold.ToString(CultureInfo.InvariantCulture);
        }

        var taken = Archives.IsHaveArchive(ArchivesType.Online, record.key);
        // Taken wins over a countdown that is still running, so just one state holds; btn_get and
        // btn_ad share the ready state.
        var waiting = !taken && GamePlayerPrefs.IsCountdown(record.key);
        ScreenTools.SetShown(btn_received, taken);
        ScreenTools.SetShown(btn_time, waiting);
        ScreenTools.SetShown(btn_get, !taken && !waiting);
        ScreenTools.SetShown(btn_ad, !taken && !waiting);
        if (waiting)
        {
            ShowTime();
            ticking = InvokeRepeating(Tick, 1f, 1f);
        }
    }

    private void Tick()
    {
        if (temp_Online is null)
        {
            return;
        }

        if (!GamePlayerPrefs.IsCountdown(temp_Online.key))
        {
            // This reload stops the very timer that called it and, with the countdown over, starts
            // no new one.
            LoadTemp(temp_Online);
            return;
        }

        ShowTime();
    }

    private void ShowTime()
    {
        if (temp_Online is not null)
        {
            SKUtils.SetTimeText(tx_time, GamePlayerPrefs.GetCountdownTime(temp_Online.key));
        }
    }

    private void StopTicking()
    {
        if (ticking is not null)
        {
            StopCoroutine(ticking);
            ticking = null;
        }
    }

    private void Take(int times, string reason)
    {
        var record = temp_Online;
        // The state is read afresh from storage instead of from the visible buttons, so a second
        // tap finds the entry written by the first and pays nothing.
        if (record is null || Archives.IsHaveArchive(ArchivesType.Online, record.key) || GamePlayerPrefs.IsCountdown(record.key))
        {
            return;
        }

        SoundManager.Instance?.PlayEffect("gold_get");
        // Written before the payment and before ED_DoUpdateList, because OnlinePanel.Ordered reads
        // this entry to move the gift to the taken part. With AwardGold 200, times 2 pays 400.
        Archives.AddArchive(ArchivesType.Online, record.key);
        ScreenTools.FlyGold(Transform, record.AwardGold * times, reason);
        ED_DoUpdateList?.Invoke();
    }
}
