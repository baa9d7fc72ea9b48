/*
 * Checks the animator's playback against hand-computed times: state transitions, cross-fades, clip
 * tracks, clip events, layers, clip overrides and state callbacks. A test starts a headless host,
 * builds a controller from short clips, and puts it on an object together with a recorder whose
 * methods the clip events call by name. Time then moves either by host ticks of a chosen frame
 * length or by calling Update with an exact step. The asserts read the current state's info, the
 * animated transforms, or the ordered list of calls the recorder kept. Expected values follow from
 * frame length times tick count, so changing a clip length, key or frame length means working them
 * out again.
 */
using System.Numerics;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Tests.Animation;

/// <summary>
/// Sits on the same object as the animator and receives its clip events. The events name these
/// methods in strings such as "Hit" or "Count", so renaming a method here breaks the tests without
/// a compile error.
/// </summary>
public sealed class EventRecorder : GameBehaviour
{
    /// <summary>
    /// Kept in call order, so a test can check sequence as well as count; arguments are joined on
    /// after a colon, as in "Count:7".
    /// </summary>
    public List<string> Calls { get; } = [];

    public void Hit() => Calls.Add("Hit");

    public void Say(string text) => Calls.Add("Say:" + text);

    public void Count(int n) => Calls.Add("Count:" + n);

    /// <summary>
    /// The clip that AddMore extends; while it is null, AddMore only records its own call.
    /// </summary>
    public AnimationClip? Grow { get; set; }

    // adds a later event to the clip that is playing
    public void AddMore()
    {
        Calls.Add("AddMore");
        // 0.4 s has to lie after the event that calls this (0.2 s) and inside the 0.5 s step of
        // the test using it, otherwise the added event would not be reached in that step.
        Grow?.AddEvent(0.4f, "Hit");
    }
}

public sealed class AnimatorTests
{
    /// <summary>
    /// The recorder goes on the same object as the animator, where clip events look for their
    /// receiver. Several actors may be made from one controller; each animator still keeps its own
    /// playback position.
    /// </summary>
    private static (GameObject Go, Animator Animator, EventRecorder Rec) Make(AnimatorController c)
    {
        var go = new GameObject("actor");
        var rec = go.AddComponent<EventRecorder>();
        var an = go.AddComponent<Animator>();
        an.Controller = c;
        return (go, an, rec);
    }

    /// <summary>
    /// Idle leaves only on the trigger, and shoot leaves only by exit time 1, which is the full
    /// length of its 0.5 s clip. The shoot clip is handed out for callers that need it.
    /// </summary>
    private static AnimatorController IdleShoot(out AnimationClip shoot)
    {
        var idle = new AnimationClip("idle", 1f, loop: true);
        shoot = new AnimationClip("shoot", 0.5f);
        var c = new AnimatorController("gun");
        c.AddTrigger("t_shoot").AddBool("b_run");
        var si = c.AddState("idle", idle);
        var ss = c.AddState("shoot", shoot);
        si.AddTransition("shoot").When("t_shoot");
        ss.AddTransition("idle").WithExitTime(1f);
        return c;
    }

    [Fact]
    public void A_trigger_is_consumed_by_one_transition()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var (_, an, _) = Make(IdleShoot(out _));
        host.Tick();
        Assert.Equal("idle", an.GetCurrentStateInfo().Name);

        an.SetTrigger("t_shoot");
        host.Tick();
        Assert.Equal("shoot", an.GetCurrentStateInfo().Name);
        // The trigger must be cleared by the transition that used it; left set, it would start
        // another shot as soon as idle returned.
        Assert.False(an.IsTriggerSet("t_shoot"));

        // the 0.5 s shot ends by exit time and goes back to idle, and stays there: no second shot
        host.Tick(6);
        Assert.Equal("idle", an.GetCurrentStateInfo().Name);
        host.Tick(10);
        Assert.Equal("idle", an.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void An_unset_trigger_waits_until_a_transition_can_use_it()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var c = IdleShoot(out _);
        var (_, an, _) = Make(c);
        host.Tick();
        an.Play("shoot", 0, 0f);
        an.SetTrigger("t_shoot"); // shoot has no trigger transition: it is kept
        // Six ticks make 0.6 s, enough to finish the 0.5 s shot that was started by Play rather
        // than by the trigger.
        host.Tick(6);
        // back in idle, the kept trigger fires the next shot
        host.Tick();
        Assert.Equal("shoot", an.GetCurrentStateInfo().Name);
    }

    /// <summary>
    /// The threshold is 0.5 in every row. The equality rows can compare floats directly because 0.5
    /// has an exact binary form.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.4f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Equals, 0.5f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 0.5f, false)]
    public void Float_conditions_decide_transitions(AnimatorConditionMode mode, float value, bool moves)
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddFloat("f_speed");
        c.AddState("idle", new AnimationClip("i", 1, true)).AddTransition("walk").When("f_speed", mode, 0.5f);
        c.AddState("walk", new AnimationClip("w", 1, true));
        var (_, an, _) = Make(c);
        an.SetFloat("f_speed", value);
        host.Tick(2);
        Assert.Equal(moves ? "walk" : "idle", an.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Exit_time_leaves_a_looping_state_at_its_point_in_the_loop()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var c = new AnimatorController();
        // Exit time is a fraction of the clip, so 0.75 of a 1 s clip is 0.75 s. The checks at 0.70
        // s and 0.80 s stand on either side, so rounding in the summed frame times cannot decide
        // the result.
        c.AddState("a", new AnimationClip("a", 1f, true)).AddTransition("b").WithExitTime(0.75f);
        c.AddState("b", new AnimationClip("b", 1f, true));
        var (_, an, _) = Make(c);
        host.Tick(14); // 0.70 s
        Assert.Equal("a", an.GetCurrentStateInfo().Name);
        host.Tick(2); // 0.80 s
        Assert.Equal("b", an.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Cross_fade_blends_then_lands_in_the_destination()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        // Both clips hold a constant position, 0 and 10, so X during the fade is simply ten times
        // the weight of b. The empty path addresses the animator's own object.
        var a = new AnimationClip("a", 1f, true).SetPosition("", (0, Vector3.Zero), (1, Vector3.Zero));
        var b = new AnimationClip("b", 1f, true).SetPosition("", (0, new Vector3(10, 0, 0)), (1, new Vector3(10, 0, 0)));
        var c = new AnimatorController().AddTrigger("go");
        c.AddState("a", a).AddTransition("b", 0.4f).When("go");
        c.AddState("b", b);
        var (go, an, _) = Make(c);
        host.Tick();
        an.SetTrigger("go");
        host.Tick(3); // trigger seen, then 0.2 s of a 0.4 s fade
        Assert.True(an.IsInTransition());
        // Halfway through the fade X should be near 5; the wide range leaves room for a frame's
        // difference in when the fade starts counting.
        Assert.InRange(go.Transform.LocalPosition.X, 2f, 8f);
        host.Tick(3);
        Assert.False(an.IsInTransition());
        Assert.Equal("b", an.GetCurrentStateInfo().Name);
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Any_state_transition_interrupts_and_does_not_restart_itself()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        // A bool is used because, unlike a trigger, it stays set: the any-state condition holds on
        // every later frame, even while "die" is already playing.
        var c = new AnimatorController().AddBool("dead");
        c.AddState("walk", new AnimationClip("w", 1, true));
        c.AddState("die", new AnimationClip("d", 3f));
        c.AddAnyStateTransition("die").When("dead");
        var (_, an, _) = Make(c);
        host.Tick();
        an.SetBool("dead", true);
        host.Tick(5);
        var info = an.GetCurrentStateInfo();
        Assert.Equal("die", info.Name);
        // Four or five frames into a 3 s clip give about 0.13 to 0.17, while a restart on each
        // frame would never get past 0.1 / 3, about 0.03.
        Assert.True(info.NormalizedTime > 0.1f, "the die state kept playing instead of restarting every frame");
    }

    [Fact]
    public void Clip_tracks_move_children_found_by_path_and_float_properties()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var clip = new AnimationClip("wave", 1f)
            .SetPosition("arm/hand", (0, Vector3.Zero), (1, new Vector3(0, 4, 0)))
            .SetEuler("arm", KeyInterpolation.Linear, (0, Vector3.Zero), (1, new Vector3(0, 0, 90)))
            .SetFloat("cam", "Camera.FieldOfView", AnimationCurve.Linear(0, 60, 1, 20));
        var c = new AnimatorController();
        c.AddState("wave", clip);
        var (go, an, _) = Make(c);
        // The children are added after the controller is assigned, so the track paths have to be
        // resolved against the hierarchy as it stands when playback starts.
        var arm = new GameObject("arm");
        arm.Transform.SetParent(go.Transform);
        var hand = new GameObject("hand");
        hand.Transform.SetParent(arm.Transform);
        var camGo = new GameObject("cam");
        camGo.Transform.SetParent(go.Transform);
        var cam = camGo.AddComponent<Camera>();

        host.Tick(2); // 0.5 s
        // Half-way through the 1 s clip each track is at its midpoint: 4 to 2, 90 to 45 degrees,
        // and field of view 60 to 40.
        Assert.Equal(2f, hand.Transform.LocalPosition.Y, 3);
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(40f, cam.FieldOfView, 2);
        host.Tick(4); // past the end of a non-looping clip: holds the last pose
        Assert.Equal(4f, hand.Transform.LocalPosition.Y, 3);
        Assert.Equal(20f, cam.FieldOfView, 2);
        // The pose is clamped at the last key, but normalised time keeps counting: six ticks are
        // 1.5 s, so it reads about 1.5.
        Assert.True(an.GetCurrentStateInfo().NormalizedTime > 1f);
    }

    [Fact]
    public void A_part_cut_off_the_hierarchy_is_no_longer_animated()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var clip = new AnimationClip("sway", 1f, true).SetPosition("arm", (0, Vector3.Zero), (1, new Vector3(1, 0, 0)));
        var c = new AnimatorController();
        c.AddState("sway", clip);
        var (go, _, _) = Make(c);
        var arm = new GameObject("arm");
        arm.Transform.SetParent(go.Transform);
        // The arm is animated for two frames before it is cut off, so the animator has already
        // been driving it. A binding kept after the cut would pull X from 50 back into the clip's
        // 0 to 1 range.
        host.Tick(2);
        arm.Transform.SetParent(null);
        arm.Transform.Position = new Vector3(50, 0, 0);
        host.Tick(3);
        Assert.Equal(50f, arm.Transform.Position.X, 3);
    }

    [Fact]
    public void Events_fire_once_per_loop_at_their_time_even_across_a_long_frame()
    {
        // Update is called directly here, so that a single step can span several loops.
        using var host = new HeadlessHost();
        var clip = new AnimationClip("loop", 0.2f, loop: true);
        clip.AddEvent(0.1f, "Hit");
        var c = new AnimatorController();
        c.AddState("loop", clip);
        var (_, an, rec) = Make(c);
        an.Update(0.05f);
        Assert.Empty(rec.Calls);
        an.Update(0.06f); // 0.11: first loop's event
        Assert.Single(rec.Calls);
        an.Update(1.0f); // 1.11: loops 2..6 each fire once
        // The event falls at 0.1, 0.3, 0.5, 0.7, 0.9 and 1.1 s, which makes six by 1.11 s. The
        // zero-length step after it must not fire the last one again.
        Assert.Equal(6, rec.Calls.Count);
        an.Update(0.0f);
        Assert.Equal(6, rec.Calls.Count);
    }

    [Fact]
    public void Events_at_the_start_and_the_end_of_a_clip_fire_once_with_their_argument()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var clip = new AnimationClip("once", 0.5f);
        // An event at time 0 has no earlier moment for playback to cross, and one at 0.5 s lies
        // exactly on the clip's end. Twenty ticks run to 2 s, far past that end, to show that
        // neither repeats.
        clip.AddEvent(0f, "Say", "start");
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Count", IntParameter = 7 });
        var c = new AnimatorController();
        c.AddState("once", clip);
        var (_, _, rec) = Make(c);
        host.Tick(20);
        Assert.Equal(["Say:start", "Count:7"], rec.Calls);
    }

    [Fact]
    public void Speed_zero_freezes_the_clip_and_its_events()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var clip = new AnimationClip("walk", 1f, true).SetPosition("", (0, Vector3.Zero), (1, new Vector3(10, 0, 0)));
        clip.AddEvent(0.5f, "Hit");
        var c = new AnimatorController();
        c.AddState("walk", clip);
        var (go, an, rec) = Make(c);
        host.Tick(3);
        // 0.3 s is still short of the event at 0.5 s. The 30 frozen ticks would otherwise cover 3
        // s and cross it three times.
        var frozenAt = an.GetCurrentStateInfo().NormalizedTime;
        var x = go.Transform.LocalPosition.X;
        an.Speed = 0f;
        host.Tick(30);
        Assert.Empty(rec.Calls);
        // Exact equality is intended: at speed zero no time may be added at all.
        Assert.Equal(frozenAt, an.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(x, go.Transform.LocalPosition.X);
        an.Speed = 1f;
        host.Tick(3);
        // Playback resumes from 0.3 s and reaches about 0.6 s, passing the event once.
        Assert.Single(rec.Calls);
    }

    [Fact]
    public void Disabled_animator_and_zero_time_scale_stop_playback_but_unscaled_mode_goes_on()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var c = new AnimatorController();
        c.AddState("s", new AnimationClip("s", 10f));
        var (_, scaled, _) = Make(c);
        var (_, unscaled, _) = Make(c);
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var (_, disabled, _) = Make(c);
        disabled.Enabled = false;
        host.Engine.Clock.TimeScale = 0f;
        host.Tick(10);
        Assert.Equal(0f, scaled.GetCurrentStateInfo().NormalizedTime);
        // Ten ticks of 0.1 s are 1 s of the 10 s clip, counted although the time scale is zero.
        Assert.Equal(0.1f, unscaled.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(0f, disabled.GetCurrentStateInfo().NormalizedTime);
    }

    [Fact]
    public void Play_by_name_from_a_normalised_time_and_unknown_states_are_reported()
    {
        using var host = new HeadlessHost();
        var c = IdleShoot(out _);
        c.AddLayer("face").AddState("blink", new AnimationClip("blink", 2f));
        var (_, an, _) = Make(c);
        var logs = new LogCapture();
        try
        {
            // Play takes effect at once; the state is read back without a tick in between.
            an.Play("shoot", 0, 0.5f);
            Assert.Equal("shoot", an.GetCurrentStateInfo().Name);
            Assert.Equal(0.5f, an.GetCurrentStateInfo().NormalizedTime, 3);
            an.Play("blink"); // found on the second layer
            Assert.Equal("blink", an.GetCurrentStateInfo(1).Name);
            an.Play("nope");
            an.SetBool("no_such_flag", true);
            an.SetBool("no_such_flag", true);
        }
        finally
        {
            // The capture ends even if an assert above throws, and its entries are read after
            // disposal.
            logs.Dispose();
        }

        Assert.Contains(logs.Entries, l => l.Message.Contains("'nope'", StringComparison.Ordinal));
        // The unknown parameter was set twice but may be logged only once, so a call made every
        // frame does not flood the log.
        Assert.Single(logs.Entries, l => l.Message.Contains("no_such_flag", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_added_at_run_time_fire_for_every_animator_on_the_clip_until_removed()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var clip = new AnimationClip("open", 0.3f);
        var c = new AnimatorController();
        c.AddState("open", clip);
        var (_, a1, r1) = Make(c);
        var (_, a2, r2) = Make(c);
        // The event goes onto the clip that both animators share, after they were made, so neither
        // may rely on an event list copied at set-up. The returned event is the handle for
        // removing it.
        var added = clip.AddEvent(0.15f, "Say", "x");
        host.Tick(5);
        Assert.Equal(["Say:x"], r1.Calls);
        Assert.Equal(["Say:x"], r2.Calls);

        clip.RemoveEvent(added);
        a1.Play("open", 0, 0f);
        a2.Play("open", 0, 0f);
        host.Tick(5);
        Assert.Single(r1.Calls);
        Assert.Single(r2.Calls);
    }

    [Fact]
    public void A_receiver_may_change_the_events_of_the_clip_that_calls_it()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("grow", 1f);
        clip.AddEvent(0.2f, "AddMore");
        var c = new AnimatorController();
        c.AddState("grow", clip);
        var (_, an, rec) = Make(c);
        rec.Grow = clip;
        an.Update(0.5f); // both the first event and the one it added lie in this step
        // The step runs from 0 to 0.5 s; "AddMore" fires at 0.2 s and adds "Hit" at 0.4 s, so the
        // event list grows while it is being walked.
        Assert.Equal(["AddMore", "Hit"], rec.Calls);
    }

    [Fact]
    public void An_override_controller_plays_its_replacement_clips_in_the_same_states()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var walk = new AnimationClip("walk", 1f, true).SetPosition("", (0, Vector3.Zero), (1, new Vector3(1, 0, 0)));
        var run = new AnimationClip("run", 2f, true).SetPosition("", (0, Vector3.Zero), (2, new Vector3(8, 0, 0)));
        var c = new AnimatorController("Giant");
        c.AddState("move", walk);
        // Replacements are keyed by the name of the clip, "walk", not by the state that plays it,
        // "move".
        var over = new AnimatorOverrideController(c) { ["walk"] = run };
        var (go, an, _) = Make(c);
        an.Controller = over;
        host.Tick(2);
        Assert.Equal("move", an.GetCurrentStateInfo().Name);
        Assert.Equal(2f, an.GetCurrentStateInfo().Length);
        // At 0.5 s of the 2 s run clip X is a quarter of 8, which is 2; the walk clip would have
        // given 0.5.
        Assert.Equal(2f, go.Transform.LocalPosition.X, 3);
        Assert.Same(run, over["walk"]);
        Assert.Equal("Giant", over.Name);
    }

    [Fact]
    public void A_state_behaviour_sees_enter_and_exit()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var c = IdleShoot(out _);
        var seen = new List<string>();
        // The watcher is attached to "shoot" alone, so entering and leaving idle adds nothing to
        // the list. Ten ticks cover both the trigger and the 0.5 s until exit.
        c.BaseLayer.FindState("shoot")!.Behaviours.Add(new Watch(seen));
        var (_, an, _) = Make(c);
        host.Tick();
        an.SetTrigger("t_shoot");
        host.Tick(10);
        Assert.Equal(["enter", "exit"], seen);
    }

    /// <summary>
    /// Writes into the list owned by the test, which reads the order of the callbacks from it.
    /// </summary>
    private sealed class Watch(List<string> seen) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => seen.Add("enter");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => seen.Add("exit");
    }
}
