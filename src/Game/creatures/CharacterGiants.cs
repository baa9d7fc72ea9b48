using TitanScope.Engine;

namespace TitanScope.Game.Creatures;

/// <summary>A humanoid giant: walks its route, chases humans, and attacks.</summary>
public class CharacterGiants : CharacterController
{
    public CharacterGiants() => f_Hp = 110;

    /// <summary>Attack <paramref name="target"/> (the intro hands the map's temporary target).</summary>
    public virtual void DoAttack(Transform? target)
    {
    }
}
