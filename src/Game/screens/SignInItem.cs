/*
 * Shows one day of the sign-in calendar and pays out its reward. ShowSignIn stores the record,
 * derives its state from the archive's taken-day count and date mark, and fills the view. DoSignIn
 * later pays whatever record was stored last without looking at the state, so callers ask StateOf
 * first. It leaves the count and the mark to the listeners of ED_OnSignIn, which SignInPanel uses
 * to move on to the next day.
 */
using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Screens;

/// <summary>One day of the sign-in calendar: taken, can be taken today, or waiting.</summary>
public sealed class SignInItem : GameBehaviour
{
    public const string GoldDay = "Gold";

    public ED_Void? ED_OnSignIn;
    public GameObject? go_end;
    public GameObject? go_can;
    public GameObject? go_wait;
    public Text? tx_time;
    public Text? tx_description;
    public Text? tx_goods_name;
    public Image? sp_icon;
    public SignInTemplate? sSignInTemplate;

    private ModelPortrait? portrait;

    /// <summary>The day's state the last time it was shown.</summary>
    public enum DayState
    {
        Taken,
        CanTake,
        Waiting,
    }

    public DayState State { get; private set; } = DayState.Waiting;

    protected override void Awake()
    {
        // A reference already assigned is kept; only the missing ones are searched for by object
        // name.
        go_end ??= ScreenTools.FindObject(GameObject, "go_end");
        go_can ??= ScreenTools.FindObject(GameObject, "go_can");
        go_wait ??= ScreenTools.FindObject(GameObject, "go_wait");
        tx_time ??= ScreenTools.Find<Text>(GameObject, "tx_time");
        tx_description ??= ScreenTools.Find<Text>(GameObject, "tx_description");
        tx_goods_name ??= ScreenTools.Find<Text>(GameObject, "tx_goods_name");
        sp_icon ??= ScreenTools.Find<Image>(GameObject, "sp_icon");
    }

    /// <summary>Days taken so far.</summary>
    public static int DaysTaken => Archives.GetArchiveCount(ArchivesType.SignIn, "start_day", 0);

    /// <summary>Whether the next day may be taken today: today's date is not before the stored mark.</summary>
    public static bool TodayAllowed()
    {
        var today = SKUtils.GetDateToday();
        var mark = Archives.GetSignArchive(ArchivesType.SignIn, ActionType.LastSignInTime, today);
        // The dates are compared as whole numbers, so their text must be digits whose size follows
        // the calendar. After a take the stored mark is tomorrow, which keeps this false until
        // that date is reached.
        return DateNumber(today) >= DateNumber(mark);
    }

    /// <summary>
    /// Text that is not a whole number, or is null, gives 0 instead of throwing.
    /// </summary>
    private static long DateNumber(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// Level counts from 0. With 2 days taken, levels 0 and 1 are Taken, level 2 is CanTake if the
    /// date allows it and Waiting if not, and level 3 onwards is Waiting.
    /// </summary>
    public static DayState StateOf(SignInTemplate record)
    {
        var s = DaysTaken;
        if (record.Level < s)
        {
            return DayState.Taken;
        }

        return record.Level == s && TodayAllowed() ? DayState.CanTake : DayState.Waiting;
    }

    /// <summary>Shows the day; returns this view when the day can be taken now.</summary>
    public SignInItem? ShowSignIn(SignInTemplate record)
    {
        sSignInTemplate = record;
        State = StateOf(record);
        SKUtils.SetTextFromTemp(tx_time, record.Name);
        var gold = record.RewardType == GoldDay;
        if (gold)
        {
            if (tx_description is not null)
            {
                tx_description.Value = record.RewardCount.ToString(CultureInfo.InvariantCulture);
            }

            SetIcon("jinbi");
        }
        else
        {
            SKUtils.SetTextFromTemp(tx_goods_name, "@signin_" + record.RewardKey);
            SetIcon("signin_icon_" + record.RewardKey);

            // a weapon prize turns as a model where the weapon has one, else shows its collection picture
            if (sp_icon is not null && record.RewardType == "Weapon")
            {
                // Built on the first show that needs it and kept for later ones. If no model comes
                // back, the field stays null and the picture stays visible.
                portrait ??= ModelPortrait.Create(WeaponItem.WeaponFolder + record.RewardKey, sp_icon.Transform.Parent!, "sp_model");
                if (portrait is not null)
                {
                    ScreenTools.SetShown(sp_icon, false);
                    var rt = (RectTransform)portrait.Transform;
                    rt.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, 10), new System.Numerics.Vector2(((RectTransform)Transform).Rect.Width - 20, 180));
                }
                else if (sp_icon.Sprite is null)
                {
                    // SetIcon has just run, so a null sprite here means the Game atlas gave none
                    // for this prize.
                    sp_icon.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Weapon, record.RewardKey);
                }
            }
        }

        ScreenTools.SetShown(tx_description, gold);
        ScreenTools.SetShown(tx_goods_name, !gold);
        ScreenTools.SetShown(go_end, State == DayState.Taken);
        ScreenTools.SetShown(go_can, State == DayState.CanTake);
        ScreenTools.SetShown(go_wait, State == DayState.Waiting);
        return State == DayState.CanTake ? this : null;
    }

    private void SetIcon(string sprite)
    {
        if (sp_icon is not null)
        {
            sp_icon.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, sprite);
        }
    }

    /// <summary>Takes the day's reward: gold times <paramref name="v"/>, or the weapon or bullet (owned and put in use).</summary>
    public void DoSignIn(int v)
    {
        var record = sSignInTemplate;
        if (record is null)
        {
            return;
        }

        if (record.RewardType == GoldDay)
        {
            SoundManager.Instance?.PlayEffect("gold_get");
            // The multiplier only reaches gold: a RewardCount of 100 with v = 2 passes 200. The
            // other branch gives one item whatever v is.
            ScreenTools.FlyGold(Transform, record.RewardCount * v, "SignIn_getGold");
        }
        else
        {
            // A reward type other than gold and weapon ends up as a bullet.
            var type = record.RewardType == "Weapon" ? ArchivesType.Weapon : ArchivesType.Bullet;
            Archives.AddArchive(type, record.RewardKey, "SignIn");
            Archives.UseArchiveItem(type, record.RewardKey);
            GamePlayerPrefs.Save();
            // Comes after the archive change and the save, so the new item is already the one in
            // use when the view reloads.
            GameController.Instance?.playerView?.LoadWeapon(true);
        }

        // SignInPanel stores the progress here. State on this view keeps its old value until the
        // next ShowSignIn.
        ED_OnSignIn?.Invoke();
        ScreenTools.Tip("@getsuccess");
    }
}
