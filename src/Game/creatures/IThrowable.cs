using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;

namespace TitanScope.Game.Creatures;

/// <summary>
/// What a giant picks up and throws (the grenade-rigged helicopter of its pool): its body and
/// collider, held still while carried, the throw at a point, and the listeners told when it is gone.
/// </summary>
public interface IThrowable
{
    GameObject GameObject { get; }

    Transform Transform { get; }

    bool IsDestroyed { get; }

    Rigidbody? srigidbody { get; }

    Collider? sMeshCollider { get; }

    ED_Void? ED_OnDestroy { get; set; }

    void Shoot(Vector3 v);
}
