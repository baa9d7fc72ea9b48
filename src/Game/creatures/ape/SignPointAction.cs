using System.Numerics;
using TitanScope.Engine;

namespace TitanScope.Game.Creatures.Ape;

/// <summary>
/// One stop on the great ape's chain of sign points: what the ape does to get there (walk, run, jump
/// onto a tower, jump to a spot, lunge, attack the humans listed here) and the show it puts on when
/// it is done (a roar, a rage, or nothing).
/// </summary>
public class SignPointAction : GameBehaviour
{
    /// <summary>How the ape reaches this point.</summary>
    public enum SignPointType
    {
        Walk = 0,
        Run = 1,
        JumpTower = 2,
        JumpToPoint = 3,
        SuddenAttack = 4,
        Attack = 5,
    }

    /// <summary>The show the ape puts on when it has finished the point.</summary>
    public enum AnimatorAction
    {
        None = 0,
        Roar = 1,
        Angry = 2,
    }

    /// <summary>Name of the look-at marker the content tools put under a point that has none.</summary>
    public const string DirectionName = "direction";

    public int i_Index;
    public SignPointType en_SignPointType;
    public AnimatorAction en_AnimatorAction;
    public float f_MoveSpeed = 0.6f;
    public Transform? tran_LookAt;
    public bool b_Skip;
    public List<SmallHumanController> lis_SmallHumanController = [];

    /// <summary>
    /// Content tool: makes sure the point has a look-at marker, creating a "direction" child three
    /// units along the point's right when it has none.
    /// </summary>
    public Transform EnsureLookAt()
    {
        if (tran_LookAt is not null && !tran_LookAt.GameObject.IsDestroyed)
        {
            return tran_LookAt;
        }

        var existing = Transform.Find(DirectionName);
        if (existing is null)
        {
            var marker = new GameObject(DirectionName);
            marker.Transform.SetParent(Transform, worldPositionStays: false);
            marker.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            marker.Transform.LocalRotation = Quaternion.Identity;
            marker.Transform.LocalScale = Vector3.One;
            existing = marker.Transform;
        }

        tran_LookAt = existing;
        return existing;
    }
}
