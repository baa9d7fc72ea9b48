using TitanScope.Game.Economy;



namespace TitanScope.Game.Autoplay;

/// <summary>What the player's purse shows, read without creating the money manager as a side effect.</summary>
internal static class Money
{
    public static long Gold() =>
        MoneyManager.HasInstance ? MoneyManager.Instance!.GetMoney(MoneyType.Gold).i_Count : 0;
}
