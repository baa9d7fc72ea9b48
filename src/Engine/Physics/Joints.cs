using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace TitanScope.Engine.Physics;

/// <summary>
/// Base of the joints: ties the body on this object to <see cref="ConnectedBody"/> (or to the world when
/// none). Jointed bodies do not collide with each other. A joint whose solver force passes
/// <see cref="BreakForce"/> breaks: it is removed and <see cref="IJointBreakHandler"/> is told.
/// </summary>
public abstract class Joint : PhysicsBehaviour
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            MarkDirty();
        }
    }

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            MarkDirty();
        }
    }

    /// <summary>Force (newtons) above which the joint breaks; infinity never breaks.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    public bool IsBroken { get; internal set; }

    /// <summary>Force the joint applied in the last step (newtons).</summary>
    public float CurrentForce { get; internal set; }

    internal List<Constraint> Constraints { get; } = [];

    internal Jitter2.Dynamics.RigidBody? BuiltBody1 { get; set; }

    internal Jitter2.Dynamics.RigidBody? BuiltBody2 { get; set; }

    internal abstract void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody own, Jitter2.Dynamics.RigidBody other, Vector3 worldAnchor);

    internal abstract float MeasureImpulse();

    private void MarkDirty() => QueueChange();

    private protected override void QueueIn(PhysicsWorld world) => world.MarkDirty(this);
}

/// <summary>Holds two bodies rigidly together.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody own, Jitter2.Dynamics.RigidBody other, Vector3 worldAnchor)
    {
        var weld = new WeldJoint(world, own, other, PhysicsConvert.ToJitter(worldAnchor));
        Constraints.Add(weld.BallSocket);
        Constraints.Add(weld.FixedAngle);
    }

    internal override float MeasureImpulse()
    {
        var total = 0f;
        foreach (var c in Constraints)
        {
            if (c is BallSocket { IsValid: true } bs)
            {
                total += bs.Impulse.Length();
            }
        }

        return total;
    }
}

/// <summary>
/// A ball-and-socket joint (a ragdoll's shoulder or hip): the anchor stays shared, rotation is free
/// up to <see cref="SwingLimit"/> degrees away from the pose the joint was made in.
/// </summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>Largest swing from the rest pose in degrees; 180 or more means unlimited.</summary>
    public float SwingLimit { get; set; } = 70f;

    /// <summary>Joint axis in this object's local space, used by the swing limit.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    internal override void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody own, Jitter2.Dynamics.RigidBody other, Vector3 worldAnchor)
    {
        var bs = world.CreateConstraint<BallSocket>(own, other);
        bs.Initialize(PhysicsConvert.ToJitter(worldAnchor));
        Constraints.Add(bs);
        if (SwingLimit < 180f && other != world.NullBody)
        {
            var axis = Vector3.Transform(Axis.LengthSquared() > 0 ? Vector3.Normalize(Axis) : Vector3.UnitY, Transform.Rotation);
            var cone = world.CreateConstraint<ConeLimit>(own, other);
            cone.Initialize(PhysicsConvert.ToJitter(axis), AngularLimit.FromDegree(0, Math.Max(1f, SwingLimit)));
            Constraints.Add(cone);
        }
    }

    internal override float MeasureImpulse()
    {
        foreach (var c in Constraints)
        {
            if (c is BallSocket { IsValid: true } bs)
            {
                return bs.Impulse.Length();
            }
        }

        return 0f;
    }
}
