using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TitanScope.Engine.Physics;

/// <summary>
/// Puts an object under the physics solver. Dynamic bodies fall, collide and write their placement back
/// to the transform after every step; kinematic bodies follow their transform (or MovePosition/MoveRotation)
/// and push dynamic ones. The colliders on this object and below it (up to the next body) form its shape.
/// </summary>
public sealed class Rigidbody : PhysicsBehaviour
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            MarkPropsDirty();
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by (1 − drag × step) every step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Record is { } r)
            {
                r.Body.AffectedByGravity = value;
            }
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            if (Record is { } r)
            {
                velocity = PhysicsConvert.ToNumerics(r.Body.Velocity);
                angularVelocity = PhysicsConvert.ToNumerics(r.Body.AngularVelocity);
            }

            isKinematic = value;
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }

            MarkPropsDirty();
        }
    }

    /// <summary>Whether the object is drawn between physics steps (see <see cref="RigidbodyInterpolation"/>).</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Continuous collision detection for fast small bodies.</summary>
    public bool ContinuousCollision { get; set; }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            MarkPropsDirty();
        }
    }

    public Vector3 Velocity
    {
        get => Record is { } r ? (isKinematic ? r.KinematicVelocity : PhysicsConvert.ToNumerics(r.Body.Velocity)) : velocity;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            velocity = value;
            if (Record is { } r && !isKinematic)
            {
                r.Body.Velocity = PhysicsConvert.ToJitter(value);
                Wake(r, value != Vector3.Zero);
            }
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Record is { } r ? PhysicsConvert.ToNumerics(r.Body.AngularVelocity) : angularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            angularVelocity = value;
            if (Record is { } r && !isKinematic)
            {
                r.Body.AngularVelocity = PhysicsConvert.ToJitter(value);
                Wake(r, value != Vector3.Zero);
            }
        }
    }

    /// <summary>The body's position in the solver (its transform's position between steps).</summary>
    public Vector3 Position => Record is { } r ? PhysicsConvert.ToNumerics(r.Body.Position) : Transform.Position;

    /// <summary>The point forces act through without turning the body (its position).</summary>
    public Vector3 WorldCenterOfMass => Position;

    public Quaternion Rotation => Record is { } r ? PhysicsConvert.ToNumerics(r.Body.Orientation) : Transform.Rotation;

    /// <summary>True while the solver has put the body to sleep (resting bodies cost almost nothing).</summary>
    public bool IsSleeping => Record is { } r && !isKinematic && (SleepRequested || !r.Body.IsActive);

    internal bool SleepRequested { get; set; }

    internal BodyRecord? Record { get; set; }

    internal bool PropsDirty { get; set; } = true;

    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3 PendingTorque { get; set; }

    internal Vector3 PendingAngularAcceleration { get; set; }

    internal bool HasPending { get; set; }

    internal Vector3? TargetPosition { get; set; }

    internal Quaternion? TargetRotation { get; set; }

    internal Vector3 CachedVelocity => velocity;

    internal Vector3 CachedAngularVelocity => angularVelocity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                QueuePending();
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                QueuePending();
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            default:
                Velocity += force;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Torque in world axes; Force/Impulse go through the inertia tensor, the other modes do not.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                QueuePending();
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                QueuePending();
                break;
            case ForceMode.Impulse:
                AngularVelocity += ApplyInverseInertia(torque);
                break;
            default:
                AngularVelocity += torque;
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: the linear part as <see cref="AddForce(Vector3, ForceMode)"/> plus the torque about the centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position) || isKinematic)
        {
            return;
        }

        AddForce(force, mode);
        var torque = Vector3.Cross(position - Position, force);
        if (torque.LengthSquared() > 0)
        {
            // Acceleration/VelocityChange ignore mass for the linear part; treat the torque the same way as Force/Impulse
            AddTorque(torque, mode switch
            {
                ForceMode.Acceleration => ForceMode.Force,
                ForceMode.VelocityChange => ForceMode.Impulse,
                _ => mode,
            });
        }
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes the body away from the centre (lifted by
    /// <paramref name="upwardsModifier"/> metres below it) with a strength falling linearly from
    /// <paramref name="explosionForce"/> at the centre to nothing at <paramref name="explosionRadius"/>; a radius of
    /// 0 or less means no fall-off. Distance is measured to the nearest point of the body's bounds.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(explosionForce) || !IsFinite(explosionPosition) || float.IsNaN(explosionRadius) || float.IsNaN(upwardsModifier))
        {
            return;
        }

        var center = Position;
        var nearest = ClosestPointOnBounds(explosionPosition);
        var distance = Vector3.Distance(nearest, explosionPosition);
        var scale = 1f;
        if (explosionRadius > 0)
        {
            if (distance >= explosionRadius)
            {
                return;
            }

            scale = 1f - (distance / explosionRadius);
        }

        var origin = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = center - origin;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForce(dir * (explosionForce * scale), mode);
    }

    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        if (Record is null && IsActiveAndEnabled)
        {
            // a body made this frame gets its shape first
            World.Sync();
        }

        if (Record is not { } r || r.Colliders.Count == 0)
        {
            return Position;
        }

        var best = Position;
        var bestD = float.MaxValue;
        foreach (var c in r.Colliders)
        {
            var p = c.ClosestPointOnBounds(position);
            var d = Vector3.DistanceSquared(p, position);
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }

        return best;
    }

    /// <summary>World velocity of a point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public void Sleep()
    {
        World.Sync();
        if (Record is { } r && !isKinematic)
        {
            r.Body.SetActivationState(false);
            SleepRequested = true;
        }
    }

    public void WakeUp()
    {
        World.Sync();
        if (Record is { } r)
        {
            SleepRequested = false;
            r.Body.SetActivationState(true);
        }
    }

    /// <summary>Moves a kinematic body to a position over the next step (pushing what is in the way).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            return;
        }

        if (!isKinematic)
        {
            Transform.Position = position;
            return;
        }

        TargetPosition = position;
        World.QueueTarget(this);
    }

    /// <summary>Turns a kinematic body to a rotation over the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            return;
        }

        if (!isKinematic)
        {
            Transform.Rotation = rotation;
            return;
        }

        TargetRotation = Quaternion.Normalize(rotation);
        World.QueueTarget(this);
    }

    internal Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Record is null || PropsDirty || Record.MassDirty)
        {
            // a body made, shaped or switched to dynamic this frame gets its shape and inertia first
            World.Sync();
        }

        if (Record is not { } r)
        {
            return torque / mass;
        }

        // the body's own inertia turned into world axes: the solver's world tensor is zero while the body
        // is still kinematic and stale until the body has been stepped once
        var q = PhysicsConvert.ToNumerics(r.Body.Orientation);
        var local = PhysicsConvert.ToJitter(Vector3.Transform(torque, Quaternion.Conjugate(q)));
        return Vector3.Transform(PhysicsConvert.ToNumerics(JVector.Transform(local, r.Body.InverseInertia)), q);
    }

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingTorque = PendingAngularAcceleration = Vector3.Zero;
        HasPending = false;
    }

    internal void SetCachedVelocities(Vector3 v, Vector3 w)
    {
        velocity = v;
        angularVelocity = w;
    }

    internal MotionAxes AllowedMotion()
    {
        var m = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            m &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            m &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            m &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            m &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            m &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            m &= ~MotionAxes.AngularZ;
        }

        return m;
    }

    private protected override void QueueIn(PhysicsWorld world) => world.MarkDirty(this);

    private void MarkPropsDirty()
    {
        PropsDirty = true;
        QueueChange();
    }

    private void QueuePending()
    {
        if (!HasPending)
        {
            HasPending = true;
            World.QueuePending(this);
        }

        if (Record is { } r)
        {
            Wake(r, true);
        }
    }

    private void Wake(BodyRecord r, bool wake)
    {
        if (wake && (SleepRequested || !r.Body.IsActive) && r.Body.MotionType == MotionType.Dynamic)
        {
            SleepRequested = false;
            r.Body.SetActivationState(true);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
