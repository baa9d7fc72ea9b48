using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Fly;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Flow;

/// <summary>Why a level was lost, in the words the lose screen says it.</summary>
public enum LoseCause
{
    /// <summary>Nothing is known (a lose screen opened by hand).</summary>
    Unknown,

    /// <summary>A giant's attack took the humans' last life.</summary>
    Giant,

    /// <summary>The great ape's attack took the humans' last life.</summary>
    GreatApe,

    /// <summary>A winged monster's attack took the humans' last life.</summary>
    WingedMonster,

    /// <summary>The level's bullets ran out with a creature still alive.</summary>
    BulletsRanOut,
}

public static class LoseCauses
{
    /// <summary>The cause of a level lost now: the humans' lives ran out to the creature that struck last, or else the bullets did.</summary>
    public static LoseCause Of(MapController? map)
    {
        if (map is null)
        {
            return LoseCause.Unknown;
        }

        var humansFell = map.MaxHp <= 0 || map.GetLiveSmallHuman() is null;
        if (!humansFell)
        {
            return LoseCause.BulletsRanOut;
        }

        return map.LastBlow switch
        {
            CharacterGreatApe => LoseCause.GreatApe,
            CharacterFly => LoseCause.WingedMonster,
            CharacterController => LoseCause.Giant,
            null => LoseCause.Unknown,
        };
    }

    /// <summary>The string-table key of the screen's title for the cause.</summary>
    public static string TitleKey(LoseCause cause) => cause == LoseCause.BulletsRanOut ? "@lose_title_bullets" : "@lose_title";

    /// <summary>The string-table key of the line under the title that names the cause.</summary>
    public static string LineKey(LoseCause cause) => cause switch
    {
        LoseCause.Giant => "@lose_cause_giant",
        LoseCause.GreatApe => "@lose_cause_ape",
        LoseCause.WingedMonster => "@lose_cause_fly",
        LoseCause.BulletsRanOut => "@lose_cause_bullets",
        _ => "@lvtip_6",
    };
}
