using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Flow.Panels;

/// <summary>A page of the shop (the weapon or the bullet collection) that can ask to close the shop.</summary>
public interface IShopPage
{
    void AddCloseListener(ED_Void listener);
}

/// <summary>
/// The shop opened from the home screen: a weapons tab and a bullets tab, each page filled by its
/// collection screen, and the home button that closes it.
/// </summary>
public class ItemPanel : UITool
{
    public Toggle? toggle_Weapon;
    public Toggle? toggle_Bullet;
    public Button? btn_Home;
    public GameBehaviour? sWeaponPanel;
    public GameBehaviour? sBulletPanel;
    public GameObject? go_Weapon;
    public GameObject? go_Bullet;
    public ED_Void? ED_OnCloseRewardPanel;

    /// <summary>The tab shown first: 0 weapons, 1 bullets.</summary>
    public int b_Pendant;
    public HomePanel? hp;

    private bool closing;

    public override void SuperOnAwake() => btn_Home?.OnClick.AddListener(OnClosePanel);

    public override void SuperOnStart()
    {
        ShowTab(b_Pendant == 1);
        if (toggle_Weapon is not null)
        {
            toggle_Weapon.IsOn = b_Pendant != 1;
            toggle_Weapon.OnValueChanged.AddListener(on =>
            {
                if (on)
                    ShowTab(false);
            });
        }

        if (toggle_Bullet is not null)
        {
            toggle_Bullet.IsOn = b_Pendant == 1;
            toggle_Bullet.OnValueChanged.AddListener(on =>
            {
                if (on)
                    ShowTab(true);
            });
        }

        (sWeaponPanel as IShopPage)?.AddCloseListener(OnClosePanel);
        (sBulletPanel as IShopPage)?.AddCloseListener(OnClosePanel);
    }

    /// <summary>Shows the bullets page (<paramref name="bullets"/>) or the weapons page, and hides the other.</summary>
    public void ShowTab(bool bullets)
    {
        go_Weapon?.SetActive(!bullets);
        go_Bullet?.SetActive(bullets);
    }

    protected override void OnEnable()
    {
        var adapter = NuvoManager.instance;
        adapter.OnHidePax();
        adapter.isMainPanel = false;
    }

    protected override void OnDisable()
    {
        if (NuvoManager.Live is { } adapter)
        {
            adapter.isMainPanel = true;
            adapter.OnShowPax();
        }

        hp ??= GameObject.Engine.Scenes.FindObjectOfType<HomePanel>();
        if (hp is { IsDestroyed: false })
            hp.CheckShopTip();
    }

    public void OnClosePanel()
    {
        if (closing)
            return;
        closing = true;
        ED_OnCloseRewardPanel?.Invoke();
        PlayerViewOf()?.LoadWeapon(true);
        UIManager.Instance?.Close(this, UIManager.CloseType.None, null, 0.3f, Ease.Linear);
    }

    private static PlayerView? PlayerViewOf() => GameController.Instance?.playerView;
}
