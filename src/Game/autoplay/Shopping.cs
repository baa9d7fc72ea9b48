using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Screens;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// How a careful player spends gold on the home screen: the damage upgrade whenever its price can be
/// paid (it is what keeps rounds deadly as the chapters grow), and the other attributes only with gold
/// to spare beyond the next damage level. Reads the buttons as the screen shows them; the caller presses.
/// </summary>
public static class Shopping
{
    /// <summary>The upgrade button a careful player presses now, or null when nothing is worth buying.</summary>
    public static Selectable? NextPurchase(GameEngine engine, long gold)
    {
        var widgets = engine.Scenes.FindObjectsOfType<AttributeLevelUp>()
            .Where(w => w.IsActiveAndEnabled && w.btn_Gold is not null)
            .ToList();
        var damage = widgets.FirstOrDefault(w => w.en_ArchivesType == ArchivesType.RangeLevel);
        var damagePrice = AttributeLevelUp.Price(ArchivesType.RangeLevel, Archives.GetArchiveCount(ArchivesType.RangeLevel, 1));
        if (damage is not null && gold >= damagePrice && UiProbe.IsReachable(engine, damage.btn_Gold!))
            return damage.btn_Gold;

        foreach (var w in widgets.Where(w => w.en_ArchivesType != ArchivesType.RangeLevel).OrderBy(w => Price(w)))
        {
            if (gold - Price(w) >= damagePrice && UiProbe.IsReachable(engine, w.btn_Gold!))
                return w.btn_Gold;
        }

        return null;
    }

    private static int Price(AttributeLevelUp w) => AttributeLevelUp.Price(w.en_ArchivesType, Archives.GetArchiveCount(w.en_ArchivesType, 1));
}
