/*
 * Takes components from their first wake to destruction. Adding a component, activating an object
 * or enabling a behaviour leads to WakeAndEnable, which runs Awake and OnEnable, then registers
 * the component in its phase lists and the start queue. RunStarts has to come before the update
 * passes if a new component is to take part in them, because a pass skips whatever has not
 * started. Disabling and destroying only mark entries; EndOfFrame compacts the lists, so entries
 * do not shift while a pass walks by index.
 */
namespace TitanScope.Engine;

/// <summary>
/// Runs the component lifecycle: Awake/OnEnable/OnDisable as objects and components switch, Start before
/// the first update, the per-phase update lists, and destruction deferred to the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    // a phase is a bit in a component's ListedPhases and the index of its list
    private const int FixedPhase = 0;
    private const int UpdatePhase = 1;
    private const int LatePhase = 2;

    /// <summary>
    /// One ready-made predicate per phase, in the same order as phaseLists, so compaction can pick
    /// it by index without creating a closure each time.
    /// </summary>
    private static readonly System.Collections.Immutable.ImmutableArray<Predicate<GameBehaviour>> DropFromPhase =
        [c => Drop(c, FixedPhase), c => Drop(c, UpdatePhase), c => Drop(c, LatePhase)];

    private readonly GameEngine engine;
    /// <summary>
    /// A component sits in list p exactly while bit p of its ListedPhases is set; Register and Drop
    /// change both together.
    /// </summary>
    private readonly List<GameBehaviour>[] phaseLists = [[], [], []];
    private readonly List<GameBehaviour> startQueue = [];
    /// <summary>
    /// May hold the same behaviour twice; WakeAndEnable does nothing for one that is already
    /// enabled.
    /// </summary>
    private readonly List<Behaviour> suspendedQueue = [];
    private readonly List<GameObject> pendingObjects = [];
    private readonly List<Component> pendingComponents = [];
    private readonly List<(GameObject Obj, double Due)> delayedDestroys = [];
    /// <summary>
    /// Set whenever an entry may have to leave a phase list, so that EndOfFrame scans the lists
    /// only when needed.
    /// </summary>
    private bool listsDirty;
    private int suspendDepth;

    internal Lifecycle(GameEngine engine) => this.engine = engine;

    /// <summary>Number of components in the per-frame update list (a measure for benches).</summary>
    public int UpdateCount => phaseLists[UpdatePhase].Count;

    /// <summary>
    /// Holds back Awake and OnEnable while a scene or prefab is being built, so that every component
    /// sees its finished siblings when it wakes. Dispose the result to resume.
    /// </summary>
    public SuspendScope Suspend()
    {
        suspendDepth++;
        return new SuspendScope(this);
    }

    /// <summary>
    /// Only the outermost scope releases the queue: with two scopes open, the first Dispose takes
    /// the depth from 2 to 1 and returns, the second reaches 0 and wakes the batch.
    /// </summary>
    private void Resume()
    {
        if (--suspendDepth > 0)
        {
            return;
        }

        if (suspendedQueue.Count == 0)
        {
            return;
        }

        // an Awake may build a prefab and resume again; that inner batch must not wake this one's
        // components early (OnEnable before their Awake has returned, siblings out of turn)
        var batch = suspendedQueue.ToArray();
        suspendedQueue.Clear();
        foreach (var b in batch)
        {
            // Checked per item, since an earlier Awake in the batch may have destroyed this one or
            // deactivated its object.
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy)
            {
                WakeAndEnable(b);
            }
        }
    }

    /// <summary>
    /// A component added to an inactive object stays asleep here; OnObjectActivated wakes it later.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (suspendDepth > 0)
        {
            suspendedQueue.Add(b);
            return;
        }

        WakeAndEnable(b);
    }

    internal void OnObjectActivated(GameObject go)
    {
        var list = go.ComponentList;
        // Count is read again each turn because an Awake may add components to this same object;
        // one already enabled by then passes through without effect.
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }

            if (suspendDepth > 0)
            {
                suspendedQueue.Add(b);
            }
            else if (go.ActiveInHierarchy)
            {
                WakeAndEnable(b);
            }
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour { EnabledCalled: true } b)
            {
                Disable(b);
            }
        }

        // Comes after the OnDisable handlers, so coroutines they start on this object are covered
        // too.
        engine.Coroutines.StopAllOn(go);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            if (suspendDepth > 0)
            {
                suspendedQueue.Add(b);
            }
            else
            {
                WakeAndEnable(b);
            }
        }
        else if (b.EnabledCalled)
        {
            Disable(b);
        }
    }

    /// <summary>
    /// Awake does not depend on Enabled: a disabled behaviour on an active object still gets its
    /// Awake, and OnEnable waits until it is switched on.
    /// </summary>
    private void WakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            // Set before the call, so a re-entrant wake from inside Awake cannot run it twice, and
            // an Awake that throws is not retried.
            b.Awoken = true;
            Guard(b, static x => x.InvokeAwake(), "Awake");
        }

        // Awake may have disabled or destroyed it, or deactivated the object
        if (!b.Enabled || b.EnabledCalled || b.IsDestroyed || b.IsDestroyPending || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        b.EnabledCalled = true;
        Guard(b, static x => x.InvokeOnEnable(), "OnEnable");
        if (b is GameBehaviour m)
        {
            // If OnEnable switched the component off again it is still listed here, but the passes
            // skip it and EndOfFrame drops it.
            Register(m);
        }
    }

    private void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        listsDirty = true;
        Guard(b, static x => x.InvokeOnDisable(), "OnDisable");
    }

    private void Register(GameBehaviour m)
    {
        // Only phases not yet listed are added, so disabling and re-enabling within a frame makes
        // no duplicate. With Update and LateUpdate overridden (binary 110) and Update still listed
        // (010), missing is 100, and the loop adds to list 2 alone.
        var missing = PhaseInfo.For(m.GetType()) & ~m.ListedPhases;
        for (var phase = 0; missing != 0; phase++, missing >>= 1)
        {
            if ((missing & 1) != 0)
            {
                m.ListedPhases |= 1 << phase;
                phaseLists[phase].Add(m);
            }
        }

        if (!m.Started && !m.StartQueued)
        {
            m.StartQueued = true;
            startQueue.Add(m);
        }
    }

    /// <summary>
    /// Used as a RemoveAll predicate with a side effect: clearing the bit as the entry leaves lets
    /// Register list the component again when it is next enabled.
    /// </summary>
    private static bool Drop(GameBehaviour c, int phase)
    {
        if (c.EnabledCalled && !c.IsDestroyed)
        {
            return false;
        }

        c.ListedPhases &= ~(1 << phase);
        return true;
    }

    internal void RunStarts()
    {
        // The queue may grow during the loop; a component enabled by a Start gets its own Start in
        // this same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var m = startQueue[i];
            // Cleared even when the component is skipped below, so one disabled before its Start
            // is queued again by Register on its next enable.
            m.StartQueued = false;
            if (m.Started || !m.EnabledCalled || m.IsDestroyed)
            {
                continue;
            }

            m.Started = true;
            Guard(m, static x => ((GameBehaviour)x).InvokeStart(), "Start");
        }

        startQueue.Clear();
    }

    internal void RunFixedUpdate() => RunPhase(FixedPhase);

    internal void RunUpdate() => RunPhase(UpdatePhase);

    internal void RunLateUpdate() => RunPhase(LatePhase);

    private static readonly System.Collections.Immutable.ImmutableArray<string> PhaseNames = ["FixedUpdate", "Update", "LateUpdate"];

    private void RunPhase(int phase)
    {
        var list = phaseLists[phase];
        var probe = engine.Probe;
        // index loop: components enabled during the pass join at the end and run this pass too
        for (var i = 0; i < list.Count; i++)
        {
            var m = list[i];
            // Entries stay listed until the end of the frame, so those disabled or destroyed
            // meanwhile must be passed over here.
            if (!m.EnabledCalled || m.IsDestroyed || !m.Started)
            {
                continue;
            }

            var began = probe is null ? default : probe.Begin();
            try
            {
                switch (phase)
                {
                    case FixedPhase:
                        m.InvokeFixedUpdate();
                        break;
                    case UpdatePhase:
                        m.InvokeUpdate();
                        break;
                    default:
                        m.InvokeLateUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{m.GetType().Name} on '{m.GameObject.Name}'");
            }

            probe?.End(m.GetType(), PhaseNames[phase], began);
        }
    }

    internal void RequestDestroy(GameObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            // The object is not marked pending while it waits. A delay of 2.5 requested at time 10
            // falls due at 12.5, and the first EndOfFrame at or after that time destroys it.
            delayedDestroys.Add((obj, engine.Clock.Time + delaySeconds));
            return;
        }

        if (obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        pendingObjects.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (c.IsDestroyPending)
        {
            return;
        }

        c.IsDestroyPending = true;
        pendingComponents.Add(c);
    }

    /// <summary>Destroys what was requested this frame; called at the end of every tick.</summary>
    internal void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = engine.Clock.Time;
            // Backwards, so RemoveAt shifts only entries already examined.
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].Due <= now)
                {
                    var obj = delayedDestroys[i].Obj;
                    delayedDestroys.RemoveAt(i);
                    RequestDestroy(obj, 0f);
                }
            }
        }

        // destroying may request more destruction (OnDestroy handlers); keep going until quiet
        while (pendingComponents.Count > 0 || pendingObjects.Count > 0)
        {
            // Requests made by handlers during this loop are appended and handled before the
            // Clear; those made later, during the object loop, cause another round of the outer
            // loop.
            for (var i = 0; i < pendingComponents.Count; i++)
            {
                DestroyComponentNow(pendingComponents[i]);
            }

            pendingComponents.Clear();
            for (var i = 0; i < pendingObjects.Count; i++)
            {
                DestroyNow(pendingObjects[i]);
            }

            pendingObjects.Clear();
        }

        if (listsDirty)
        {
            listsDirty = false;
            for (var phase = 0; phase < phaseLists.Length; phase++)
            {
                phaseLists[phase].RemoveAll(DropFromPhase[phase]);
            }
        }
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Also set for direct calls, so a RequestDestroy for this object from one of its own
        // handlers is ignored.
        obj.IsDestroyPending = true;

        // disable the subtree (OnDisable runs for what was enabled), then tear it down bottom-up
        if (obj.ActiveInHierarchy)
        {
            DeactivateForDestroy(obj);
        }

        TearDown(obj);
        // Only the top of the subtree is unlinked; descendants stay attached to their destroyed
        // parents.
        var parent = obj.Transform.Parent;
        if (parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }
        else
        {
            parent.DetachChildForDestroy(obj.Transform);
        }

        listsDirty = true;
    }

    private void DeactivateForDestroy(GameObject obj)
    {
        obj.MarkInactiveForDestroy();
        OnObjectDeactivated(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            if (child.GameObject.ActiveInHierarchy)
            {
                DeactivateForDestroy(child.GameObject);
            }
        }
    }

    /// <summary>
    /// Children are finished before the object's own components, so a parent's OnDestroy runs after
    /// those of its descendants.
    /// </summary>
    private void TearDown(GameObject obj)
    {
        var children = obj.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            TearDown(children[i].GameObject);
        }

        // an OnDestroy may tear down another object at once, so this pass keeps its own copy (a pooled one:
        // broken pieces are destroyed by the dozen)
        var list = obj.ComponentList;
        var count = list.Count;
        if (count > 0)
        {
            // A rented array may be longer than asked for, so the loop and the clearing go by
            // count, not by its length.
            var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
            list.CopyTo(comps);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    FinishComponent(comps[i]);
                }
            }
            finally
            {
                // Without this the pooled array would keep the destroyed components reachable.
                Array.Clear(comps, 0, count);
                System.Buffers.ArrayPool<Component>.Shared.Return(comps);
            }
        }

        obj.IsDestroyed = true;
        engine.Coroutines.StopAllOn(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // Disabling first keeps the order OnDisable, then OnDestroy.
        if (c is Behaviour { EnabledCalled: true } b)
        {
            Disable(b);
        }

        FinishComponent(c);
        c.GameObject.ComponentList.Remove(c);
        listsDirty = true;
    }

    private static void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // OnDestroy pairs with Awake: a behaviour that never woke gets none, though
        // OnComponentDestroyed below runs for it as well.
        if (c is Behaviour { Awoken: true } b)
        {
            Guard(b, static x => x.InvokeOnDestroy(), "OnDestroy");
        }

        c.IsDestroyed = true;
        try
        {
            c.OnComponentDestroyed();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name} cleanup");
        }
    }

    /// <summary>
    /// Callers pass static lambdas that take the behaviour as argument, which avoids a closure per
    /// call. An exception is logged and swallowed, so the remaining components still get their
    /// turn.
    /// </summary>
    private static void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{b.GetType().Name}.{what} on '{b.GameObject.Name}'");
        }
    }

    /// <summary>
    /// Each scope must be disposed once, as every Dispose lowers the shared depth by one.
    /// </summary>
    public readonly struct SuspendScope : IDisposable
    {
        private readonly Lifecycle owner;

        internal SuspendScope(Lifecycle owner) => this.owner = owner;

        public void Dispose() => owner.Resume();
    }

    private static class PhaseInfo
    {
        private static readonly Dictionary<Type, int> Cache = [];

        public static int For(Type type)
        {
            // The cache is static and so shared by all Lifecycle instances, which may run on
            // different threads.
            lock (Cache)
            {
                if (Cache.TryGetValue(type, out var phases))
                {
                    return phases;
                }

                // Overriding Update and LateUpdate, for example, gives 2 | 4 = 6.
                phases = (Overrides(type, "FixedUpdate") ? 1 << FixedPhase : 0)
                    | (Overrides(type, "Update") ? 1 << UpdatePhase : 0)
                    | (Overrides(type, "LateUpdate") ? 1 << LatePhase : 0);

                Cache[type] = phases;
                return phases;
            }
        }

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            // The base definition must belong to GameBehaviour, so a method that merely has the
            // same name, or hides the virtual one with new, does not count.
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(GameBehaviour) && m.DeclaringType != typeof(GameBehaviour);
        }
    }
}
