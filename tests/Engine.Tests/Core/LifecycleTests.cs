/*
 * Steps a headless engine frame by frame and checks when components wake, start, update, get
 * disabled and are destroyed, including when such a call itself builds or destroys objects. Probes
 * append "tag.method" to one journal per test, and most tests clear it after a setup frame so that
 * the final comparison covers just the step under test. Further tests follow scene loads and
 * coroutines, which advance on the same engine and clock.
 */
using TitanScope.Engine;
using TitanScope.Engine.Hosting;

namespace TitanScope.Engine.Tests.Core;

/// <summary>Records every lifecycle call it gets, in order, into a shared journal.</summary>
internal sealed class Probe : GameBehaviour
{
    /// <summary>
    /// The default list takes whatever is recorded before a test assigns its own, so an early Awake
    /// never meets a null journal.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "p";

    public Action? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Tag}.Awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected override void Start() => Journal.Add($"{Tag}.Start");

    protected override void FixedUpdate() => Journal.Add($"{Tag}.FixedUpdate");

    protected override void Update()
    {
        Journal.Add($"{Tag}.Update");
        // Runs after the entry is written, so an Update whose callback throws still shows up in
        // the journal.
        OnUpdate?.Invoke();
    }

    protected override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");

    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which keeps these
/// tests apart from others that touch state shared by the process.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);
    private readonly List<string> journal = [];

    // frames and fixed steps of the same length: exactly one step per frame
    public LifecycleTests() => host.Engine.Clock.FixedDeltaTime = 0.02f;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// On an active object Awake and OnEnable run inside AddComponent, before the journal and tag
    /// are set. They land in the probe's own default list under "p", so tests using this helper see
    /// entries from Start onwards.
    /// </summary>
    private Probe AddProbe(GameObject go, string tag)
    {
        // the journal is attached after Awake/OnEnable, so record those by hand
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void First_frame_runs_start_before_fixed_update_and_update_then_late_update()
    {
        AddProbe(new GameObject("a"), "a");
        host.Tick();
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Awake_of_a_built_prefab_sees_its_finished_siblings()
    {
        // Starts at -1 so that an Awake that never reported can be told from one that counted zero
        // children.
        var seen = -1;
        Resources.RegisterPrefab("Test/Pair", root =>
        {
            // The component is added before the child exists. A count of 1 therefore shows that
            // Awake waits until the whole builder has run; called from within AddComponent, it
            // would find Report still null and leave -1.
            root.AddComponent<CountSiblingsOnAwake>().Report = n => seen = n;
            new GameObject("child").Transform.SetParent(root.Transform, false);
        });
        Resources.LoadPrefab("Test/Pair")!.Instantiate();
        Assert.Equal(1, seen);
    }

    private sealed class CountSiblingsOnAwake : GameBehaviour
    {
        public Action<int>? Report { get; set; }

        protected override void Awake() => Report?.Invoke(Transform.ChildCount);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disable_then_destroy()
    {
        var go = new GameObject("victim");
        var p = AddProbe(go, "v");
        host.Tick();
        journal.Clear();

        var other = AddProbe(new GameObject("killer"), "k");
        host.Tick(); // let the killer start
        // Drops the killer's Start and the victim's ordinary calls, leaving the journal to the
        // frame in which the destruction is requested.
        journal.Clear();
        other.OnUpdate = () => GameObject.Destroy(go);
        host.Tick();

        Assert.True(go.IsDestroyed);
        Assert.True(p.IsDestroyed);
        // the victim still ran its LateUpdate in the frame of the request
        Assert.Contains("v.LateUpdate", journal);
        // SkipWhile discards everything before the first v.OnDisable, so the equality also proves
        // that no component, the killer included, records anything after the victim's OnDestroy in
        // that frame.
        Assert.Equal(["v.OnDisable", "v.OnDestroy"], journal.SkipWhile(e => e != "v.OnDisable"));
        journal.Clear();
        host.Tick();
        Assert.DoesNotContain(journal, e => e.StartsWith("v.", StringComparison.Ordinal));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_does_not_start_twice()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        AddProbe(child, "c");
        host.Tick();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // A frame with the parent switched off must add nothing: the expected list holds a single
        // round of updates, from the frame after reactivation, and no c.Start.
        host.Tick();
        parent.SetActive(true);
        host.Tick();

        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate"], journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_activated()
    {
        var go = new GameObject("sleeper");
        go.SetActive(false);
        // Because the object is already inactive, AddComponent returns before Awake has run, and
        // the journal can be attached in time to catch it. AddProbe cannot do that on an active
        // object.
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        Assert.Empty(journal);
        go.SetActive(true);
        // No Tick comes before this check, so both calls must happen inside SetActive(true).
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
    }

    [Fact]
    public void An_exception_in_update_is_logged_and_other_components_still_run()
    {
        var errors = new LogCapture();
        try
        {
            AddProbe(new GameObject("bad"), "bad").OnUpdate = () => throw new InvalidOperationException("boom");
            AddProbe(new GameObject("good"), "good");
            host.Tick();
        }
        finally
        {
            errors.Dispose();
        }

        Assert.Contains("good.Update", journal);
        Assert.Contains(errors.Entries, e => e.Level == LogLevel.Error && e.Exception is InvalidOperationException);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_single_load_and_others_do_not()
    {
        host.Engine.Scenes.Register("One", _ => new GameObject("inOne"));
        host.Engine.Scenes.Register("Two", _ => new GameObject("inTwo"));
        host.Engine.Scenes.LoadScene("One");
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        // Looked up before the second load, because the destroyed object could no longer be found
        // by name afterwards and the test needs the reference to check IsDestroyed.
        var lost = GameObject.Find("inOne");
        Assert.NotNull(lost);

        host.Engine.Scenes.LoadScene("Two");

        Assert.False(kept.IsDestroyed);
        Assert.True(lost!.IsDestroyed);
        Assert.NotNull(GameObject.Find("inTwo"));
        Assert.Equal("Two", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void An_asynchronous_load_finishes_over_frames_and_reports_completion_once()
    {
        host.Engine.Scenes.Register("Later", _ => new GameObject("made"));
        var completions = 0;
        var op = host.Engine.Scenes.LoadSceneAsync("Later", LoadSceneMode.Additive);
        // Subscribing after the call is early enough, since the load advances with the frames and
        // none has run yet.
        op.Completed += _ => completions++;
        Assert.False(op.IsDone);
        host.Tick(SceneManager.AsyncLoadFrames);
        Assert.True(op.IsDone);
        Assert.Equal(1, completions);
        Assert.NotNull(GameObject.Find("made"));
    }

    [Fact]
    public void Coroutines_wait_on_scaled_and_real_time()
    {
        var runner = new GameObject("runner").AddComponent<Probe>();
        var scaledDone = false;
        var realDone = false;
        host.Engine.Clock.TimeScale = 0f;
        runner.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => scaledDone = true));
        runner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.1f), () => realDone = true));
        // Ten frames of 0.02 s make 0.2 s of real time, past the 0.1 s wait, while the scaled
        // clock stands still at a time scale of 0. The next ten frames, at scale 1, give the
        // scaled wait its 0.2 s.
        host.Tick(10);
        Assert.True(realDone);
        Assert.False(scaledDone);
        host.Engine.Clock.TimeScale = 1f;
        host.Tick(10);
        Assert.True(scaledDone);
    }

    private static System.Collections.IEnumerator Wait(object instruction, Action done)
    {
        // The callback runs when the scheduler resumes the iterator, so its flag turns true only
        // after the instruction has finished waiting.
        yield return instruction;
        done();
    }

    private sealed class LooksAtChildOnEnable : GameBehaviour
    {
        public List<string> Seen { get; } = [];

        protected override void OnEnable()
        {
            var child = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
            // Without a child the first part prints as an empty "active=", so a missing child and
            // an inactive one give different text.
            Seen.Add($"active={child?.ActiveInHierarchy} found={GetComponentInChildren<Probe>() is not null}");
        }
    }

    [Theory]
    [InlineData("reactivate")]
    [InlineData("reparent under active")]
    [InlineData("activate holder")]
    public void A_parent_waking_up_sees_its_active_children(string how)
    {
        var holder = new GameObject("holder");
        var parent = new GameObject("parent");
        parent.Transform.SetParent(holder.Transform);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        var looker = parent.AddComponent<LooksAtChildOnEnable>();
        // Adding the component to an active object has already called OnEnable once; that entry is
        // dropped so that only the wake-up under test counts.
        looker.Seen.Clear();

        switch (how)
        {
            case "reactivate":
                parent.SetActive(false);
                parent.SetActive(true);
                break;
            case "reparent under active":
                // Switching the holder off takes parent and child down with it. The move under an
                // active object then wakes them with no SetActive call on either.
                holder.SetActive(false);
                parent.Transform.SetParent(new GameObject("active").Transform);
                break;
            default:
                holder.SetActive(false);
                holder.SetActive(true);
                break;
        }

        // A single entry also shows that each route enables the parent once, with the child
        // already active by then.
        Assert.Equal(["active=True found=True"], looker.Seen);
    }

    private sealed class DestroysOnDestroy : GameBehaviour
    {
        public GameObject? Other { get; set; }

        public bool Immediate { get; set; }

        protected override void OnDestroy()
        {
            // The two ways differ in timing: DestroyImmediate finishes the other object inside
            // this call, whereas Destroy adds a request while the engine is already working
            // through its destructions.
            if (Immediate)
            {
                GameObject.DestroyImmediate(Other);
            }
            else
            {
                GameObject.Destroy(Other);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_on_destroy_that_destroys_another_object_finishes_both(bool immediate)
    {
        var a = new GameObject("a");
        a.AddComponent<DestroysOnDestroy>().Other = new GameObject("b");
        var b = a.GetComponent<DestroysOnDestroy>()!.Other!;
        a.GetComponent<DestroysOnDestroy>()!.Immediate = immediate;
        AddProbe(a, "a2");
        AddProbe(b, "b1");
        AddProbe(b, "b2");
        host.Tick();
        journal.Clear();

        GameObject.Destroy(a);
        // One frame must finish both objects, even when the request for b is made during the
        // destruction of a.
        host.Tick();

        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        // Sorted because the order between the two objects is not what is tested; the equality
        // still requires exactly one OnDestroy from each probe.
        Assert.Equal(["a2.OnDestroy", "b1.OnDestroy", "b2.OnDestroy"], journal.Where(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal)).Order());
    }

    private sealed class BuildsOnAwake : GameBehaviour
    {
        public List<string> Journal { get; set; } = [];

        protected override void Awake()
        {
            Journal.Add("x.Awake.begin");
            Resources.LoadPrefab("Test/Inner")!.Instantiate();
            Journal.Add("x.Awake.end");
        }

        protected override void OnEnable() => Journal.Add("x.OnEnable");
    }

    [Fact]
    public void An_awake_that_builds_a_prefab_finishes_before_its_own_on_enable_and_its_siblings_wake()
    {
        Resources.RegisterPrefab("Test/Inner", root =>
        {
            var z = root.AddComponent<Probe>();
            // Awake waits for the builder to end, so a journal and tag set here are in place when
            // z wakes.
            z.Journal = journal;
            z.Tag = "z";
        });
        Resources.RegisterPrefab("Test/Outer", root =>
        {
            root.AddComponent<BuildsOnAwake>().Journal = journal;
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform, false);
            var y = child.AddComponent<Probe>();
            y.Journal = journal;
            y.Tag = "y";
        });

        Resources.LoadPrefab("Test/Outer")!.Instantiate();

        // x.Awake instantiates the inner prefab halfway through, so z wakes and is enabled between
        // its begin and end entries. Only then does x get its own OnEnable, and y, on the child,
        // wakes after its parent is done.
        Assert.Equal(
            ["x.Awake.begin", "z.Awake", "z.OnEnable", "x.Awake.end", "x.OnEnable", "y.Awake", "y.OnEnable"],
            journal);
    }

    private sealed class SpawnsOnDestroy : GameBehaviour
    {
        /// <summary>
        /// Static because the scene creates the component and the test keeps no reference to it,
        /// yet has to reach the object spawned during the unload.
        /// </summary>
        public static GameObject? Spawned { get; set; }

        protected override void OnDestroy() => Spawned = new GameObject("spawned while leaving");
    }

    [Fact]
    public void An_object_made_while_its_scene_unloads_goes_with_that_scene()
    {
        host.Engine.Scenes.Register("Old", _ => new GameObject("leaver").AddComponent<SpawnsOnDestroy>());
        host.Engine.Scenes.Register("New", _ => new GameObject("fresh"));
        host.Engine.Scenes.LoadScene("Old");
        // Cleared just before the switch, so a value found afterwards can only come from this
        // unload.
        SpawnsOnDestroy.Spawned = null;

        host.Engine.Scenes.LoadScene("New");

        var spawned = SpawnsOnDestroy.Spawned;
        Assert.NotNull(spawned);
        // nothing is left behind in a scene that is no longer loaded
        Assert.True(spawned!.IsDestroyed);
        // The new scene must not have adopted the spawned object either: its roots are exactly
        // what its own builder made.
        Assert.Equal(["fresh"], host.Engine.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
    }

    [Theory]
    [InlineData("stop all")]
    [InlineData("switch the object off and on")]
    public void A_coroutine_stopped_in_its_first_step_goes_no_further(string how)
    {
        var runner = new GameObject("runner").AddComponent<Probe>();
        var log = new List<string>();

        System.Collections.IEnumerator Body()
        {
            log.Add("first");
            if (how == "stop all")
            {
                runner.StopAllCoroutines();
            }
            else
            {
                runner.GameObject.SetActive(false);
                // The object is active again when the body yields, so being inactive cannot
                // explain a missing second step; switching off must have ended the coroutine for
                // good.
                runner.GameObject.SetActive(true);
            }

            yield return null;
            log.Add("second");
        }

        var co = runner.StartCoroutine(Body());
        host.Tick(3);

        Assert.Equal(["first"], log);
        Assert.False(co.IsRunning);
        // The stopped coroutine must also leave the scheduler's list, although it was stopped
        // while its own step was running.
        Assert.Equal(0, host.Engine.Coroutines.Count);
    }
}
