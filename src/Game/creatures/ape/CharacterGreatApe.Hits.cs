using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Creatures.Ape;

/// <summary>The great ape's hits and deaths: the shared damage rule, and the giant's deaths without a face.</summary>
public partial class CharacterGreatApe
{
    /// <summary>How long after a shot kill the body splits up or goes limp.</summary>
    public const float DeathSplitDelay = 0.7f;

    public override void DropOutBody(BodyPart bodyPart, int damage, Vector3 hitPos, Vector3 force) =>
        ApplySharedDamage(bodyPart, damage, hitPos, force);

    /// <summary>A blast kills the ape whatever its hit points.</summary>
    public override void DropOutBody(float force, Vector3 position, float radius, ForceMode forceMode) =>
        base.DropOutBody(force, position, radius, forceMode);

    /// <summary>Killed by a shot: limp, in the death material, paid for, and split up a moment later.</summary>
    public override void CharacterDie(Vector3 hitPos)
    {
        if (b_IsDie)
        {
            return;
        }

        StopJump();
        base.CharacterDie(hitPos);
        RecycleHud();
        if (sRagdollBehaviour is not null)
        {
            sRagdollBehaviour.Enabled = false;
        }

        DisableOutlines();
        ApplyDeathMaterial();
        PayHitDeathFragments();
        if (TimerManager.Instance is { } timers)
        {
            timers.DoTime(DeathSplitDelay, DeathSplit);
        }
        else
        {
            DeathSplit();
        }
    }

    /// <summary>Killed by a blast: thrown apart at once; a blast pays no fragments.</summary>
    public override void CharacterDie(float force, Vector3 hitPos, float radius, ForceMode forceMode)
    {
        if (b_IsDie)
        {
            return;
        }

        StopJump();
        base.CharacterDie(force, hitPos, radius, forceMode);
        RecycleHud();
        if (sRagdollBehaviour is not null)
        {
            sRagdollBehaviour.Enabled = false;
        }

        BreakApartAllZones(force, hitPos, radius, 0.5f, forceMode);
        DetachBodyAndHide(tran_Body);
        CleanHeldProps();
    }

    /// <summary>After a shot kill: broken into pieces (31 in 100, always for an award ape) or left a limp ragdoll.</summary>
    public void DeathSplit()
    {
        if (IsDestroyed)
        {
            return;
        }

        sRagdoll?.SetDead();
        if (GameRandom.Range(0, 100) <= 30 || b_Award)
        {
            BreakApartAllZones();
            DetachBodyAndHide(tran_Body);
        }
        else
        {
            StumpAllZones();
            if (an_CharacterAn is not null)
            {
                an_CharacterAn.Enabled = false;
            }
        }

        CleanHeldProps();
    }

    // armour and anything else the ape carries falls apart with it
    private void CleanHeldProps()
    {
        foreach (var prop in s_PropShatterMain)
        {
            if (!prop.IsDestroyed)
            {
                prop.CleanAllShatter();
            }
        }
    }
}
