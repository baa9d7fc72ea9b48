namespace TitanScope.Game.Creatures;

/// <summary>A winged monster: flies its paths, hovers, lands and burns humans with its eye laser.</summary>
public class CharacterFly : CharacterController
{
}
