/*
 * Ties each beast's name to the builder that fills its object and to its line-up demo; a scene
 * calls Register first, then loads a prefab by folder plus name.
 */
using TitanScope.Engine;
using TitanScope.Game.Creatures.Content;
using TitanScope.Game.Creatures.Fly;

namespace TitanScope.Game.Creatures.Ape;

/// <summary>The great ape and the winged monsters, registered under the names the maps place them by.</summary>
public static class BeastPrefabs
{
    /// <summary>
    /// Keeps its trailing slash because names are appended directly, giving
    /// "Entities/Prefabs/Character/great_ape".
    /// </summary>
    public const string Folder = "Entities/Prefabs/Character/";
    public const string GreatApe = "great_ape";
    public const string GreatApeBoss = "great_ape_boss";
    public const string WingedMonster = "winged_monster";
    public const string WingedMonsterBoss = "winged_monster_boss";

    public static IReadOnlyList<string> Names { get; } = [GreatApe, GreatApeBoss, WingedMonster, WingedMonsterBoss];

    public static void Register()
    {
        Resources.RegisterPrefab(Folder + GreatApe, go => GreatApePrefab.Build(go, boss: false));
        // Same builder as the plain ape; only the boss flag differs.
        Resources.RegisterPrefab(Folder + GreatApeBoss, go => GreatApePrefab.Build(go, boss: true));
        Resources.RegisterPrefab(Folder + WingedMonster, go => WingedMonsterPrefab.Build(go, boss: false));
        Resources.RegisterPrefab(Folder + WingedMonsterBoss, go => WingedMonsterPrefab.Build(go, boss: true));

        // what they do in the creature line-up
        CreatureDemos.Set(GreatApe, BeastDemos.Ape);
        // Demos are keyed by the bare name, without the folder; BeastDemos.Ape does nothing on an
        // object lacking a CharacterGreatApe.
        CreatureDemos.Set(GreatApeBoss, BeastDemos.Ape);
        CreatureDemos.Set(WingedMonster, BeastDemos.Fly);
        CreatureDemos.Set(WingedMonsterBoss, BeastDemos.Fly);
    }
}
