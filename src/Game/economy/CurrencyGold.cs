using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;

namespace TitanScope.Game;

/// <summary>
/// The on-screen balance counter: follows one account and counts to each new balance over 0.3 s.
/// The screen binds <see cref="tx_Currency"/> to its text label (and <see cref="sp_Icon"/> to the icon).
/// </summary>
public sealed class CurrencyGold : MonoBehaviour
{
    public const float CountSeconds = 0.3f;

    /// <summary>Currency icon object; the screen layout sets it.</summary>
    public GameObject? sp_Icon;

    /// <summary>Writes the balance text into the screen's label.</summary>
    public Action<string>? tx_Currency;

    public MoneyType en_CurrencyType = MoneyType.Gold;

    /// <summary>The value shown now.</summary>
    public int i_GoldCount;

    public MoneyManager.MoneyData? c_CurrencyData;

    /// <summary>The most recently created counter.</summary>
    public static CurrencyGold? Instance { get; private set; }

    /// <summary>The text shown now.</summary>
    public string Text { get; private set; } = "0";

    protected override void Awake()
    {
        Instance = this;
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
        Text = value.ToString(CultureInfo.InvariantCulture);
        tx_Currency?.Invoke(Text);
    }
}
