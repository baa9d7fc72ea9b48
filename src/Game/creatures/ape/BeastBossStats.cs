namespace TitanScope.Game.Creatures.Ape;

/// <summary>
/// A boss beast's own hit points and award flag. Its set-up pass runs after the creature's (it sits
/// after it on the same object), so a map that prepares the creature again keeps the boss a boss.
/// </summary>
public sealed class BeastBossStats : CommonInheritTool
{
    public int f_Hp = 220;
    public bool b_Award = true;

    public override void LoadState()
    {
        if (GetComponent<CharacterController>() is not { } creature)
        {
            return;
        }

        creature.f_Hp = creature.f_MaxHp = f_Hp;
        creature.b_Award = b_Award;
        creature.sHPHUD?.LoadHp(f_Hp, f_Hp);
    }
}
