using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Paths;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Tweening;

namespace TitanScope.Game.Creatures.Fly;

/// <summary>The winged monster's reactions to hits, its death, and the check of the paths content gave it.</summary>
public partial class CharacterFly
{
    /// <summary>A bullet's push is tenths of its force; more than this (m/s) would fling a lying monster off the map.</summary>
    public const float MaxHitPush = 6f;

    /// <summary>The buildings a landing spot must not be inside.</summary>
    public static readonly int BuildingMask = GameLayers.PropsMask | (1 << GameLayers.ShatterBuildings);

    /// <summary>A lost wing is flagged under the animator's arm bools; a head hit under "Head".</summary>
    public static readonly IReadOnlyDictionary<BodyPart, string> WingFlags = new Dictionary<BodyPart, string>
    {
        [BodyPart.LeftWing] = "LeftArm",
        [BodyPart.RightWing] = "RightArm",
        [BodyPart.Head] = "Head",
    };

    private Tween? hitShake;

    public override void DropOutBody(BodyPart bodyPart, int damage, Vector3 hitPos, Vector3 force)
    {
        if (b_IsDie)
        {
            return;
        }

        ShakeBody();
        if (rg_Root is not null)
        {
            var push = force * 0.1f;
            if (push.Length() > MaxHitPush)
            {
                push = MathUtil.SafeNormalize(push) * MaxHitPush;
            }

            rg_Root.AddForceAtPosition(push, hitPos, ForceMode.VelocityChange);
        }

        ApplySharedDamage(bodyPart, damage, hitPos, force, WingFlags);
        if (!b_IsDie)
        {
            KnockDown();
        }
    }

    /// <summary>A blast gives the monster the same death as a shot.</summary>
    public override void DropOutBody(float force, Vector3 position, float radius, ForceMode forceMode)
    {
        if (!b_IsDie)
        {
            f_Hp = 0;
            CharacterDie(position);
        }
    }

    public override void CharacterDie(Vector3 hitPos)
    {
        if (b_IsDie)
        {
            return;
        }

        base.CharacterDie(hitPos);
        hitShake?.Kill();
        animationEvent?.sBulletLaser?.StopShot();
        RecycleHud();
        foreach (var piece in BreakApartAllZones(3f, hitPos, 3f, 0.5f, ForceMode.VelocityChange))
        {
            piece.AddForce(MathUtil.SafeNormalize(hitPos) * 5f, ForceMode.VelocityChange);
        }

        DetachBodyAndHide(null);
        PayHitDeathFragments();
    }

    /// <summary>Never reached by a blast (that gives the hit death); kept to the same end.</summary>
    public override void CharacterDie(float force, Vector3 hitPos, float radius, ForceMode forceMode) => CharacterDie(hitPos);

    // out of the air: the attack is dropped, the body falls under physics and lies a while
    private void KnockDown()
    {
        var attacking = animationEvent is { b_CanAttack: false };
        animationEvent?.Getdown();
        if (attacking)
        {
            RaiseAttackEnded();
        }

        f_FallDownTime = LyingSeconds;
        f_AttackTime = f_AttackTimeMax;
        if (actionType != ActionType.FallDown)
        {
            actionType = ActionType.FallDown;
            an_CharacterAn?.SetBool(P_Move, false);
            an_CharacterAn?.SetTrigger(T_Hit);
        }

        if (rg_Root is not null)
        {
            rg_Root.IsKinematic = false;
        }
    }

    // the body (not the falling root, which physics moves) shudders for a second, fading out
    private void ShakeBody()
    {
        var model = an_CharacterAn?.Transform;
        if (model is null || model == tran_Body)
        {
            return;
        }

        hitShake?.Kill(complete: true);
        hitShake = model.TweenShakePosition(1f, 1f, 10, 90f, fadeOut: true);
    }

    /// <summary>
    /// Says once what is wrong with the paths content gave the monster, and drops landing spots that lie
    /// inside a building (a monster walking there would stand in the wall for ever).
    /// </summary>
    private void CheckPaths()
    {
        if (node_path is null || node_Dolly is null || hover_Dolly is null)
        {
            ReportOnce("the winged monster has no flight path: it climbs to its cruising height and hovers there");
        }
        else if (node_path.WaypointCount == 1)
        {
            ReportOnce("the flight path has one point; it hovers and attacks there");
        }

        if (tran_flyTarget is null)
        {
            ReportOnce("the winged monster has no cruising-height marker: it cannot take off");
        }

        if (land_path is null || land_path.WaypointCount == 0)
        {
            return;
        }

        var kept = new List<Waypoint>();
        var dropped = new List<int>();
        for (var k = 0; k < land_path.WaypointCount; k++)
        {
            var w = land_path.Waypoints[k];
            var at = land_path.Transform.Position + w.Position + (MathUtil.Up * 1.5f);
            if (Physics.CheckSphere(at, 0.5f, BuildingMask))
            {
                dropped.Add(k);
                continue;
            }

            kept.Add(w);
        }

        if (dropped.Count == 0)
        {
            return;
        }

        ReportOnce($"landing spot(s) {string.Join(", ", dropped)} of its ground path lie inside a building and are skipped");
        land_path.Waypoints = [.. kept];
        i_LandNodeIndex = 0;
    }
}
