using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Core;

namespace TitanScope.Game.Economy;

/// <summary>
/// The on-screen balance counter: follows one account and counts to each new balance over 0.3 s.
/// The screen layout sets <see cref="tx_Currency"/> (the label) and <see cref="sp_Icon"/> (the icon).
/// </summary>
public sealed class CurrencyGold : GameBehaviour
{
    public const float CountSeconds = 0.3f;

    public Image? sp_Icon;

    /// <summary>Label of the balance; when the layout leaves it empty, a Text on this object is used.</summary>
    public Text? tx_Currency;

    public MoneyType en_CurrencyType = MoneyType.Gold;

    /// <summary>The value shown now.</summary>
    public int i_GoldCount;

    public MoneyManager.MoneyData? c_CurrencyData;

    /// <summary>The most recently created counter.</summary>
    public static CurrencyGold? Instance
    {
        get => Latest<CurrencyGold>.OfGame.Value;
        private set => Latest<CurrencyGold>.OfGame.Value = value;
    }

    /// <summary>The text shown now.</summary>
    public string ShownText { get; private set; } = "0";

    protected override void Awake()
    {
        Instance = this;
        tx_Currency ??= GetComponent<Text>();
        var manager = MoneyManager.Instance;
        if (manager is null)
        {
            return;
        }

        c_CurrencyData = manager.GetMoney(en_CurrencyType);
        c_CurrencyData.ED_OnBalanceChanged += OnBalanceChanged;
        OnBalanceChanged(c_CurrencyData.i_Count);
    }

    protected override void OnDestroy()
    {
        if (c_CurrencyData is not null)
        {
            c_CurrencyData.ED_OnBalanceChanged -= OnBalanceChanged;
        }

        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void OnBalanceChanged(int balance)
    {
        Tweens.Kill(this);
        Tweens.Int(i_GoldCount, balance, CountSeconds, Show).SetId(this).SetTarget(this);
    }

    private void Show(int value)
    {
        i_GoldCount = value;
        ShownText = value.ToString(CultureInfo.InvariantCulture);
        if (tx_Currency is not null)
        {
            tx_Currency.Value = ShownText;
        }
    }
}
