using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Creatures;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Flow.Content;

/// <summary>
/// The test map's giant: walks toward the humans once the level starts, stands and attacks when it
/// reaches them (every <see cref="AttackSeconds"/> an attack completes), carries a health bar, takes
/// hits on its zones and topples when its hit points are gone.
/// </summary>
public sealed class TestMapGiant : CharacterGiants
{
    public float WalkSpeed = 0.9f;
    public float AttackRange = 14f;
    public float AttackSeconds = 8f;
    public Transform? target;

    private float attackClock;

    /// <summary>Completed attacks of this giant.</summary>
    public int Attacks { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        LoadState();
    }

    public override void StartMove()
    {
        base.StartMove();
        b_CanMove = true;
        b_Move = true;
    }

    /// <summary>The intro's scripted throw: it completes a moment later, as a thrown car would land.</summary>
    public override void DoAttack(Transform? t) => TimerManager.Instance?.DoTime(1.2f, () =>
    {
        if (!b_IsDie)
            RaiseActionComplete();
    });

    protected override void FixedUpdate()
    {
        if (b_IsDie || !b_CanMove || !b_Move)
            return;
        var goal = target?.Position ?? Transform.Position;
        var flat = new Vector3(goal.X - Transform.Position.X, 0, goal.Z - Transform.Position.Z);
        var distance = flat.Length();
        if (distance > AttackRange)
        {
            var step = Vector3.Normalize(flat) * WalkSpeed * Time.FixedDeltaTime;
            Transform.Position += step;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
            return;
        }

        if (attackClock == 0)
            RaiseAttackStarted();
        attackClock += Time.FixedDeltaTime;
        if (attackClock < AttackSeconds)
            return;
        attackClock = 0;
        Attacks++;
        RaiseActionComplete();
    }

    public override void CharacterDie(Vector3 hitPos)
    {
        if (b_IsDie)
            return;
        RecycleHud();

        foreach (var zone in s_PropGiantsBody)
        {
            if (zone.co_Collider is not null)
                zone.GameObject.Layer = GameLayers.BodyPieces;
        }

        Transform.TweenLocalRotation(Transform.LocalRotation * MathUtil.Euler(-88f, 0, 0), 1.4f).SetEase(Ease.InQuad).SetTarget(GameObject);
        base.CharacterDie(hitPos);
    }
}

/// <summary>A test-map human: waits on the street, looks up when the giants come, and falls when the level is lost.</summary>
public sealed class TestMapHuman : SmallHumanController
{
    public override void LookGiants() => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public override void DoDie()
    {
        if (!b_CanDie || b_die)
            return;
        base.DoDie();
        Transform.TweenLocalEuler(new Vector3(90f, 0, 0), 0.5f).SetEase(Ease.InQuad).SetTarget(GameObject);
    }
}
