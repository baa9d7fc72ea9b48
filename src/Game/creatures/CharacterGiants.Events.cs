using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Effects;

namespace TitanScope.Game.Creatures;

// What the giant's attack clips call through its animation-event relay.
public partial class CharacterGiants
{
    /// <summary>A stomp or a fist landing: the camera shakes; a stomp or a trample crushes the humans under the giant and its feet.</summary>
    public void PlayShake()
    {
        if (tran_Body is null)
            return;
        ILevelDirector.Current?.DoShake(tran_Body);
        if (LastAttackTrigger is not ("t_trample" or "t_fists_foot"))
            return;
        Crush(tran_Body);
        Crush(effect_FootL);
        Crush(effect_FootR);
    }

    /// <summary>How far (metres) from a landing foot a human is crushed.</summary>
    public float f_CrushRadius = 2.2f;

    private void Crush(Transform? part)
    {
        if (part is null || !part.GameObject.ActiveInHierarchy)
            return;
        var at = part.Position;
        if (at.Y - f_BodyHight > f_CrushRadius * 1.5f)
            return; // still in the air
        foreach (var c in Physics.OverlapSphere(at, f_CrushRadius, GameLayers.HumansAndAircraftMask))
        {
            if (c.GetComponent<SmallHumanCollision>()?.smallHumanController is { b_die: false } human)
                human.DoDie(6f, at, f_CrushRadius * 2f, ForceMode.VelocityChange);
        }
    }

    public void PlayEffectFootL() => FootSmoke(effect_FootL);

    public void PlayEffectFootR() => FootSmoke(effect_FootR);

    /// <summary>A walking foot comes down: a small puff of the ground's dust.</summary>
    public void PlayStepL() => StepDust(effect_FootL);

    public void PlayStepR() => StepDust(effect_FootR);

    private void StepDust(Transform? foot)
    {
        if (foot is null || b_IsDie || !foot.GameObject.ActiveInHierarchy)
            return;
        WorldPuffs.Dust(foot.Position);
    }

    /// <summary>The attack is over: the giant may attack again, and the map counts it.</summary>
    public void AttackComplete()
    {
        an_FaceAn?.SetBool("b_attack", false);
        if (en_GiantsAttackType == GiantsAttackType.DriftAndLaser)
            TweenGlow(0f, Ease.OutQuad);
        b_CanAttack = true;
        RaiseActionComplete();
    }

    /// <summary>The intro's helicopter came down: the giant is free to attack, and nothing is counted.</summary>
    public void EndScriptedThrow()
    {
        an_FaceAn?.SetBool("b_attack", false);
        b_CanAttack = true;
    }

    public void DoPickUpL() => PickUp(tran_Throw_l, left: true);

    public void DoPickUpR() => PickUp(tran_Throw_r, left: false);

    public void DoThrowL() => Throw(tran_Throw_l);

    public void DoThrowR() => Throw(tran_Throw_r);

    public void ReadyLaser()
    {
        if (sBulletLaser is not null && tran_Eye is not null)
            sBulletLaser.ReadyShot(tran_Eye);
    }

    public void DoLaser()
    {
        if (sBulletLaser is not null && !b_CanAttack)
            sBulletLaser.StartShot();
        if (hitEffect is not null && b_OnHit)
        {
            b_OnHit = false;
            hitEffect.Play();
        }
    }

    public void EndShot() => sBulletLaser?.StopShot();

    /// <summary>A lunge of 15 m toward the human being attacked, over half a second.</summary>
    public void DoSprint()
    {
        if (tran_Body is null || AttackSmallHuman is not { b_CanDie: true, b_die: false } human || human.smallHumanCollision is not { } target)
            return;
        var to = target.Transform.Position - tran_Body.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-6f)
            return;
        var end = tran_Body.Position + (Vector3.Normalize(to) * 15f);
        tran_Body.TweenPosition(end, 0.5f);
    }

    /// <summary>Drops whatever the giant holds: the joint goes, the object's own settings come back.</summary>
    public void RandomThrowPickup()
    {
        if (bulletController is null)
            return;
        if (fixedJoint is not null && !fixedJoint.IsDestroyed)
        {
            fixedJoint.ConnectedBody = null;
            GameObject.Destroy(fixedJoint);
        }

        fixedJoint = null;
        if (bulletController.srigidbody is { } rb)
        {
            rb.Constraints = objectConstraints;
            rb.IsKinematic = false;
        }

        if (bulletController.sMeshCollider is { } c)
            c.Enabled = true;
        bulletController = null;
    }

    private void PickUp(Rigidbody? hand, bool left)
    {
        if (hand is null)
            return;
        var go = PoolManager.Instance?.CreatePool(ThrowablePool, PoolType.Bullet);
        if (go is null)
            return;
        go.SetActive(true);
        if (go.GetComponent<IThrowable>() is not { } held)
        {
            ReportOnce($"the throwable \"{ThrowablePool}\" has no grenade behaviour; nothing is picked up");
            return;
        }

        bulletController = held;
        var rb = held.srigidbody ?? go.GetComponent<Rigidbody>();
        if (left && rb is not null)
            rb.IsKinematic = false;
        go.Transform.SetPositionAndRotation(hand.Transform.Position, hand.Transform.Rotation);
        go.Transform.LocalScale = new Vector3(0.1f);
        go.Transform.TweenScale(1f, 0.25f);
        // the intro's throw shows what the giants do; only a real attack costs the humans a life
        if (b_ScriptedThrow)
        {
            b_ScriptedThrow = false;
            held.ED_OnDestroy += EndScriptedThrow;
        }
        else
        {
            held.ED_OnDestroy += AttackComplete;
        }
        if (rb is null)
            return;
        objectConstraints = rb.Constraints;
        rb.Constraints = RigidbodyConstraints.None;
        fixedJoint = go.GetComponent<FixedJoint>() ?? go.AddComponent<FixedJoint>();
        fixedJoint.ConnectedBody = hand;
    }

    private void Throw(Rigidbody? hand)
    {
        if (bulletController is not { } held || hand is null)
            return;
        RandomThrowPickup();
        held.Transform.Position = hand.Transform.Position;
        if (tran_Temporary is not null)
        {
            held.Shoot(tran_Temporary.Position);
            tran_Temporary = null;
        }
        else if (tran_AttackPos is not null)
        {
            held.Shoot(tran_AttackPos.Position);
        }
    }

    private static void FootSmoke(Transform? foot)
    {
        if (foot is null || PoolManager.Instance?.CreatePool("Effect_Smoke", PoolType.Effect) is not { } smoke)
            return;
        smoke.Transform.Position = foot.Position;
        smoke.SetActive(true);
        PoolManager.Instance.TimingRecycleObj(3f, smoke);
    }
}
