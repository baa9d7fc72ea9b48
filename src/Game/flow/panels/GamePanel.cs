using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Flow.Panels;

/// <summary>
/// The overlay of a level in play: the row of the bullets the level still allows, the aiming hint of
/// the first levels and the restart button. When the last allowed bullet is fired while a creature still
/// lives, the level is lost.
/// </summary>
public class GamePanel : UITool
{
    public Button? btn_rest;
    public Text? tip;
    public const string BulletIconPath = "UI/Prefabs/BulletNumItem";

    /// <summary>Template of one bullet icon of the row.</summary>
    public string bulletNumItemTemp = BulletIconPath;
    public Transform? bulletNumItemParent;
    public List<BulletNumItem> bulletNumItems = [];
    public GameObject? rpgBtn;

    /// <summary>Bullets left in this level.</summary>
    public int bulletNum;

    /// <summary>False when the level row gives no usable allowance: shots are then not counted.</summary>
    public bool b_HasAllowance = true;

    public ED_Void? ED_OnNext;

    private GameController? controller;

    public override void SuperOnAwake() => btn_rest?.OnClick.AddListener(OnClickRest);

    public override void SuperOnStart()
    {
    }

    protected override void OnEnable()
    {
        controller = GameController.Instance;

        // the hint is the aiming panel's own guide line when the rifle has one; it teaches the first two levels
        var teach = GameManager.Chapter <= 2;
        if (controller?.playerView?.sTouchPanel is { guideTip: not null } touch)
        {
            tip?.GameObject.SetActive(false);
            tip = null;
            touch.ShowGuide(teach);
        }

        tip?.GameObject.SetActive(teach);
        if (controller is not null)
        {
            controller.OnClickBullet -= RemoveBulletNumItem;
            controller.OnClickBullet += RemoveBulletNumItem;
        }

        BuildBulletRow(controller?.temp_map);
    }

    protected override void OnDisable()
    {
        tip?.GameObject.SetActive(false);
        controller?.playerView?.sTouchPanel?.ShowGuide(false);
        if (controller is not null)
            controller.OnClickBullet -= RemoveBulletNumItem;
        bulletNumItems.Clear();
    }

    private void BuildBulletRow(MapTemplate? map)
    {
        foreach (var old in bulletNumItems)
        {
            if (old.Exists())
                GameObject.Destroy(old.GameObject);
        }

        bulletNumItems.Clear();
        var count = map?.BulletNum ?? 0;
        b_HasAllowance = map is not null;
        if (map is not null && count < 0)
        {
            // the content check names the row; the level is played as one that allows none
            LevelMapChoice.ReportOnce("bullets:" + map.key, $"map {map.key} allows {count} bullets; the level is played with none");
            count = 0;
        }

        bulletNum = count;
        if (bulletNumItemParent is null)
            return;
        for (var k = 1; k <= count; k++)
        {
            var icon = Resources.Instantiate(bulletNumItemTemp, bulletNumItemParent)?.GetComponent<BulletNumItem>();
            if (icon is null)
                break;
            icon.GameObject.Name = "bullet_" + k;
            icon.Init(k);
            bulletNumItems.Add(icon);
        }
    }

    public void OnClickRest()
    {
        AdManager.Instance?.PlayInterstitial(null);
        var next = ED_OnNext;
        ED_OnNext = null;
        next?.Invoke();
    }

    /// <summary>One allowed bullet was fired: its icon goes dark, and with none left a living creature wins the level.</summary>
    public void RemoveBulletNumItem()
    {
        if (!b_HasAllowance)
            return;
        if (bulletNum == bulletNumItems.Count)
            RpgGuideHooks.StartGuideRPG?.Invoke();
        if (bulletNum > 0)
        {
            bulletNum--;
            if (bulletNum < bulletNumItems.Count)
                bulletNumItems[bulletNum].RemoveBullet();
            if (bulletNum > 0)
                return;
        }

        if (controller is not null && controller.HasLiveAI())
            controller.GameLose();
    }
}
