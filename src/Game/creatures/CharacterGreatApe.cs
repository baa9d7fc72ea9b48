namespace TitanScope.Game.Creatures;

/// <summary>The great ape: moves along its sign points, jumps, lunges and roars.</summary>
public class CharacterGreatApe : CharacterController
{
    public CharacterGreatApe() => f_Hp = 110;
}
