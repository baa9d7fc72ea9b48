namespace TitanScope.Engine.Physics;

/// <summary>
/// Shared base of colliders, bodies and joints. Any change to one — waking, switching on or off,
/// being destroyed, a new setting — queues it for its world, which applies the queue between solver
/// steps, never while the solver runs.
/// </summary>
public abstract class PhysicsBehaviour : Behaviour
{
    /// <summary>True while the component waits in its world's change queue.</summary>
    internal bool Queued { get; set; }

    internal PhysicsWorld World => GameObject.Engine.GetSystem<PhysicsWorld>();

    /// <summary>Puts this component in the world's queue for its kind.</summary>
    private protected abstract void QueueIn(PhysicsWorld world);

    /// <summary>Queues a settings change; before the component wakes there is nothing to update yet.</summary>
    private protected void QueueChange()
    {
        if (!IsDestroyed && Awoken)
        {
            QueueIn(World);
        }
    }

    internal override void InvokeAwake() => QueueIn(World);

    internal override void InvokeOnEnable() => QueueIn(World);

    internal override void InvokeOnDisable()
    {
        if (!IsDestroyed)
        {
            QueueIn(World);
        }
    }

    protected internal override void OnComponentDestroyed()
    {
        if (!GameObject.Engine.IsDisposed && GameObject.Engine.FindSystem<PhysicsWorld>() is { } world)
        {
            QueueIn(world);
        }
    }
}
