using TitanScope.Engine;

namespace TitanScope.Game.Creatures;

/// <summary>On creature body colliders: hard contact with the ground shakes the camera.</summary>
public class BodyCollision : GameBehaviour
{
    public bool b_needShake;
    public bool b_border;
}
