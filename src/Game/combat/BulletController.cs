using System.Numerics;
using TitanScope.Engine;

namespace TitanScope.Game.Combat;

/// <summary>A fired bullet: its damage, push and flight, handed to every prop and hit zone it reaches.</summary>
public class BulletController : GameBehaviour
{
    /// <summary>Damage before the hit zone scales it.</summary>
    public int f_Damage;

    /// <summary>The push the bullet gives what it hits (direction × force).</summary>
    public Vector3 v3_Force;

    /// <summary>Flight speed in metres per second of game time.</summary>
    public float f_Speed = 300f;

    /// <summary>The bullet goes on through what it hits.</summary>
    public bool b_Penetrate;
}
