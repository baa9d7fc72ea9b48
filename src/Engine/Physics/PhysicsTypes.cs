using System.Numerics;

namespace TitanScope.Engine.Physics;

/// <summary>How a force is applied to a body.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the step, scaled by the inverse mass (newtons).</summary>
    Force = 0,

    /// <summary>A continuous acceleration over the step, independent of mass (m/s²).</summary>
    Acceleration = 5,

    /// <summary>An instant change of momentum, scaled by the inverse mass (N·s).</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, independent of mass (m/s).</summary>
    VelocityChange = 2,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>Axes of a body that the solver must not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Bit masks of physics layers (0–31).</summary>
public static class LayerMask
{
    // The engine knows layers only by number (0–31); what each one means belongs to the game.

    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    /// <summary>A mask with the given layers set.</summary>
    public static int GetMask(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers)
        {
            if (l is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), l, "a layer is 0–31");
            }

            mask |= 1 << l;
        }

        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}

/// <summary>One hit of a ray, sphere or capsule cast.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>Where the cast touched the collider, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the point, facing back along the cast.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the cast the hit lies (0 when the cast starts inside the collider).</summary>
    public float Distance { get; }

    public Transform Transform => Collider.Transform;

    public GameObject GameObject => Collider.GameObject;

    /// <summary>The body the collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override string ToString() => $"hit {Collider.Name} at {Point} d={Distance:0.###}";
}

/// <summary>One point of a contact between two colliders.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);

/// <summary>What a body learns when it starts (or stops) touching another collider.</summary>
public sealed class Collision
{
    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>Our own collider in this contact.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The collider we touched.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public ContactPoint[] Contacts { get; }

    public int ContactCount => Contacts.Length;

    /// <summary>Our velocity minus the other's, just before they met.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse (N·s) the contact applied to resolve the impact, along the contact normal.</summary>
    public Vector3 Impulse { get; }

    public ContactPoint GetContact(int index) => Contacts[index];
}

/// <summary>Receives the start of a physical contact; put it on the collider's or the body's object.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Receives the end of a physical contact.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}

/// <summary>Receives a collider entering a trigger (sent to both sides).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Receives a collider leaving a trigger (sent to both sides).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>Receives the breaking of a joint on the same object.</summary>
public interface IJointBreakHandler
{
    void OnJointBreak(float breakForce);
}
