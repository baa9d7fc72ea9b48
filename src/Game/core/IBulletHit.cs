using System.Numerics;

namespace TitanScope.Game.Core;

/// <summary>
/// What a struck prop needs to know about the bullet that reached it: the push it gives and the
/// damage it deals. Bullets of every kind carry these; props and creatures read them through here.
/// </summary>
public interface IBulletHit
{
    /// <summary>The push the bullet gives what it strikes, in world space.</summary>
    Vector3 Force { get; }

    /// <summary>The damage the bullet deals.</summary>
    int Damage { get; }
}
