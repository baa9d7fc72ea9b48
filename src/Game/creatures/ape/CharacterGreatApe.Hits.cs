using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;

namespace TitanScope.Game.Creatures;

/// <summary>The great ape's hits and deaths: the shared damage rule, and the giant's deaths without a face.</summary>
public partial class CharacterGreatApe
{
    /// <summary>The limbs the ape tracks, each under the animator bool of the same name.</summary>
    public static readonly BodyPart[] TrackedLimbs = [BodyPart.LeftArm, BodyPart.RightArm, BodyPart.LeftThigh, BodyPart.RightThigh, BodyPart.Head];

    public override void DropOutBody(BodyPart bodyPart, int damage, Vector3 hitPos, Vector3 force)
    {
        if (b_IsDie)
        {
            return;
        }

        if (Array.IndexOf(TrackedLimbs, bodyPart) >= 0)
        {
            MarkLimb(bodyPart.ToString());
        }

        TakeDamage(damage, hitPos);
    }

    /// <summary>A blast kills the ape whatever its hit points.</summary>
    public override void DropOutBody(float force, Vector3 position, float radius, ForceMode forceMode)
    {
        if (b_IsDie)
        {
            return;
        }

        f_Hp = 0;
        CharacterDie(force, position, radius, forceMode);
    }

    public override void CharacterDie(Vector3 hitPos)
    {
        if (b_IsDie)
        {
            return;
        }

        StopJump();
        base.CharacterDie(hitPos);
        BeastFate.HitDeath(this, an_CharacterAn, sRagdollBehaviour);
    }

    public override void CharacterDie(float force, Vector3 hitPos, float radius, ForceMode forceMode)
    {
        if (b_IsDie)
        {
            return;
        }

        StopJump();
        base.CharacterDie(hitPos);
        BeastFate.ExplosionDeath(this, tran_Body, sRagdollBehaviour, force, hitPos, radius, forceMode);
    }

    // the first hit on a tracked limb slows the ape a little and flags the limb for the animator
    private void MarkLimb(string limb)
    {
        if (an_CharacterAn is null || !an_CharacterAn.HasParameter(limb) || an_CharacterAn.GetBool(limb))
        {
            return;
        }

        f_Speed -= 0.025f;
        an_CharacterAn.SetBool(limb, true);
    }

    private void TakeDamage(int damage, Vector3 hitPos)
    {
        if (BeastFate.TakeDamage(this, damage))
        {
            CharacterDie(hitPos);
        }
    }
}
