using TitanScope.Engine;
using TitanScope.Game.Combat.Content.Bullets;
using TitanScope.Game.Combat.Content.FiringRange;

namespace TitanScope.Game.Combat.Content.Weapons;

/// <summary>Registers everything of the player's side of a fight: the rig, the aiming panel, the weapons and every projectile.</summary>
public static class CombatContent
{
    public static void Register(GameEngine engine)
    {
        PlayerRig.Register();
        TouchPanelContent.Register();
        WeaponContent.Register();
        BulletContent.Register();
        BlastEffect.Register();
        CombatRange.Register(engine);
        WeaponLineup.Register(engine);
    }
}
