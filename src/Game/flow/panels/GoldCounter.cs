/*
 * Listens to the gold account while enabled and writes each balance into the label; the account
 * found on enable is kept so that disabling unsubscribes from that same one.
 */
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Economy;

namespace TitanScope.Game.Flow.Panels;

/// <summary>Shows the player's gold in thousands-group letters and follows every change of the balance.</summary>
public class GoldCounter : GameBehaviour
{
    public Text? label;

    private MoneyManager.MoneyData? account;

    protected override void OnEnable()
    {
        account = MoneyManager.Instance?.GetMoney(MoneyType.Gold);
        if (account is null)
            return;
        account.ED_OnBalanceChanged += Show;
        // Subscribing draws nothing by itself, so the current balance is shown once here.
        Show(account.i_Count);
    }

    protected override void OnDisable()
    {
        if (account is not null)
            account.ED_OnBalanceChanged -= Show;
        account = null;
    }

    private void Show(int balance)
    {
        if (label is not null)
            label.Value = LargeNumberController.ToText(LargeNumberController.ToScientificCountForFloat(balance));
    }
}
