/*
 * Checks callbacks that UIAnimationEvent adds to animation clips at run time, and authored clip
 * events that play sounds and haptics. Panel builds an object whose Animator plays the clip
 * "open"; a test adds an event through the relay, then reads the clip's Events or runs the host so
 * that playback reaches it. An added event names DoCallBackEvent and carries a key, which the
 * relay looks up among its own callbacks. Events therefore live on the clip and callbacks on the
 * relay: one can go while the other stays, and relays on a shared clip share one event list.
 */
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Storage;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Animation;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Tests.AnimationEvents;

/// <summary>
/// Stands in for a component that an authored clip event calls by method name: the event is added
/// with the string "Authored", so renaming the method without the string would leave the count at
/// 0.
/// </summary>
public sealed class AuthoredReceiver : GameBehaviour
{
    public int Calls { get; private set; }

    public void Authored() => Calls++;
}

public sealed class UIAnimationEventTests
{
    /// <summary>
    /// Builds a two-state panel. No test here sets t_close, so the animator stays in "open", the
    /// state added first. The clip is returned as well, so that a test can inspect the events the
    /// relay puts on it.
    /// </summary>
    private static (GameObject Go, Animator An, UIAnimationEvent Relay, AnimationClip Open) Panel(float openLength = 2f)
    {
        var open = new AnimationClip("open", openLength);
        var close = new AnimationClip("close", 1f);
        var c = new AnimatorController("Panel").AddTrigger("t_close");
        c.AddState("open", open).AddTransition("close").When("t_close");
        c.AddState("close", close);
        var go = new GameObject("panel");
        var an = go.AddComponent<Animator>();
        an.Controller = c;
        var relay = go.AddComponent<UIAnimationEvent>();
        return (go, an, relay, open);
    }

    /// <summary>
    /// Percent multiplies the clip length (0.3 of 2 s is 0.6 s), LaterAdd counts from the clip's
    /// end (1 s plus -0.1 s is 0.9 s), and Fixation takes the time as given (0.25 s, whatever the
    /// length).
    /// </summary>
    [Theory]
    [InlineData(UIAnimationEvent.TimeAdd.Percent, 0.3f, 2f, 0.6f)]
    [InlineData(UIAnimationEvent.TimeAdd.LaterAdd, -0.1f, 1f, 0.9f)]
    [InlineData(UIAnimationEvent.TimeAdd.Fixation, 0.25f, 2f, 0.25f)]
    public void Added_events_sit_at_the_time_their_mode_gives(UIAnimationEvent.TimeAdd mode, float time, float length, float expectedAt)
    {
        using var f = new GameFixture();
        var (_, _, relay, open) = Panel(length);
        var returned = relay.AddAnimatorEvent("open", "open", () => { }, time, mode);
        // The return value is the clip's length, not the time at which the event was placed.
        Assert.Equal(length, returned);
        var e = Assert.Single(open.Events);
        // Compared to four decimals because the time comes out of float arithmetic.
        Assert.Equal(expectedAt, e.Time, 4);
        Assert.Equal("DoCallBackEvent", e.FunctionName);
        Assert.Equal("open", e.StringParameter);
    }

    [Fact]
    public void An_added_event_calls_its_callback_once_when_the_clip_reaches_it()
    {
        using var f = new GameFixture();
        var (_, _, relay, _) = Panel();
        var calls = 0;
        relay.AddAnimatorEvent("open", "open", () => calls++, 0.3f, UIAnimationEvent.TimeAdd.Percent);
        // The event sits at 0.3 of 2 s, which is 0.6 s: half a second of play stops short of it,
        // and 0.2 s more passes it.
        f.Host.RunFor(0.5f);
        Assert.Equal(0, calls);
        f.Host.RunFor(0.2f);
        Assert.Equal(1, calls);
        // Runs well past the clip's end at 2 s, so an event that fired again after the end would
        // show up as a second call.
        f.Host.RunFor(3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Keys_joined_by_semicolons_run_in_order_and_unknown_keys_are_skipped()
    {
        using var f = new GameFixture();
        var (_, _, relay, _) = Panel();
        var seen = new List<string>();
        relay.SetCallBackEvent("a", () => seen.Add("a"));
        relay.SetCallBackEvent("b", () => seen.Add("b"));
        // "x" has no callback, and it must neither throw nor disturb the keys before it.
        relay.DoCallBackEvents("a;b;x");
        Assert.Equal(["a", "b"], seen);
        relay.SetCallBackEvent("a", () => seen.Add("A")); // replaces
        relay.DoCallBackEvent("a");
        relay.ClearCallBackEvent();
        relay.DoCallBackEvent("b");
        // The single "A" shows that setting a key again does not chain the old callback, and the
        // absence of a second "b" shows that clearing dropped it.
        Assert.Equal(["a", "b", "A"], seen);
    }

    [Fact]
    public void Without_an_animator_nothing_is_added_or_registered()
    {
        using var f = new GameFixture();
        var relay = new GameObject("plain").AddComponent<UIAnimationEvent>();
        var called = false;
        // A result of 0 tells the caller that nothing was added. The key is then called directly,
        // because an unfired event alone would not prove that the callback was left unregistered.
        Assert.Equal(0f, relay.AddAnimatorEvent("open", "k", () => called = true, 0.5f, UIAnimationEvent.TimeAdd.Percent));
        relay.DoCallBackEvent("k");
        Assert.False(called);
    }

    [Fact]
    public void Removing_by_key_drops_the_events_but_keeps_the_callback()
    {
        using var f = new GameFixture();
        var (_, _, relay, open) = Panel();
        var calls = 0;
        relay.AddAnimatorEvent("open", "open", () => calls++, 0.5f, UIAnimationEvent.TimeAdd.Percent);
        relay.RemoveAnimatorEvent("open", "open");
        Assert.Empty(open.Events);
        // Calls the key without playing the clip: removal took the event off the clip only, so the
        // relay still finds the callback.
        relay.DoCallBackEvent("open");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Controller_named_clips_are_found_by_the_composed_name()
    {
        using var f = new GameFixture();
        // The clip name is the controller's name, "@" and the short name, so "reload" on the
        // controller "Weapon" must lead to "Weapon@reload".
        var clip = new AnimationClip("Weapon@reload", 1.5f);
        var c = new AnimatorController("Weapon");
        c.AddState("reload", clip);
        var go = new GameObject("gun");
        go.AddComponent<Animator>().Controller = c;
        var relay = go.AddComponent<UIAnimationEvent>();
        Assert.Equal(1.5f, relay.AddAnimatorEventByControllerName("reload", "TouchEndChangeMagazines", () => { }, 0f, UIAnimationEvent.TimeAdd.LaterAdd));
        // LaterAdd with an offset of 0 puts the event exactly at the clip's end, 1.5 s.
        Assert.Equal(1.5f, Assert.Single(clip.Events).Time);
        relay.RemoveAnimatorEventByControllerName("reload", "TouchEndChangeMagazines");
        Assert.Empty(clip.Events);
    }

    [Fact]
    public void On_an_animator_run_by_an_override_the_event_goes_on_the_clip_that_plays()
    {
        using var f = new GameFixture();
        var reload = new AnimationClip("Weapon@reload", 1f);
        var m4Reload = new AnimationClip("M4@reload", 0.5f);
        var c = new AnimatorController("Weapon");
        c.AddState("reload", reload);
        var go = new GameObject("gun");
        // The override is keyed by the base clip's name. The relay must compose "Weapon@reload"
        // and then follow the override to the M4 clip, although that clip's own name does not
        // match.
        go.AddComponent<Animator>().Controller = new AnimatorOverrideController(c) { ["Weapon@reload"] = m4Reload };
        var relay = go.AddComponent<UIAnimationEvent>();
        var calls = 0;
        var length = relay.AddAnimatorEventByControllerName("reload", "TouchEndChangeMagazines", () => calls++, 0f, UIAnimationEvent.TimeAdd.LaterAdd);
        Assert.Equal(0.5f, length);
        // An event left on the base clip would never fire here, since this animator plays the
        // replacement.
        Assert.Empty(reload.Events);
        // The event is at the end of the 0.5 s clip, so 0.6 s is enough to pass it.
        f.Host.RunFor(0.6f);
        Assert.Equal(1, calls);
        relay.RemoveAnimatorEventByControllerName("reload", "TouchEndChangeMagazines");
        Assert.Empty(m4Reload.Events);
    }

    [Fact]
    public void Destroying_the_adder_takes_its_events_off_the_shared_clip_while_authored_ones_still_fire()
    {
        using var f = new GameFixture();
        var (goA, _, relayA, open) = Panel();
        open.AddEvent(0.1f, "Authored");
        var receiver = goA.AddComponent<AuthoredReceiver>();

        // a second panel shares the clip and adds its own key
        var goB = new GameObject("panelB");
        var anB = goB.AddComponent<Animator>();
        // Both animators get the same controller instance, so they play the same clip object and
        // see one event list.
        anB.Controller = goA.GetComponent<Animator>()!.Controller;
        var relayB = goB.AddComponent<UIAnimationEvent>();
        var bCalls = 0;
        relayB.AddAnimatorEvent("open", "other", () => bCalls++, 0.5f, UIAnimationEvent.TimeAdd.Percent);

        var aCalls = 0;
        relayA.AddAnimatorEvent("open", "open", () => aCalls++, 0.5f, UIAnimationEvent.TimeAdd.Percent);
        // One authored event and one from each relay.
        Assert.Equal(3, open.Events.Length);
        GameObject.Destroy(relayA);
        // Gives the destroyed relay a frame to take its events off before the list is read.
        f.Host.Tick();
        Assert.Equal(["Authored", "DoCallBackEvent"], open.Events.Select(e => e.FunctionName));
        // Both relays used the same time and function name, so only the key tells whose event
        // survived.
        Assert.Equal("other", open.Events[1].StringParameter);

        f.Host.RunFor(1.5f);
        // 1.5 s of play passes the authored event at 0.1 s and the relay event at 1 s. Both panels
        // play the authored event, but only the first has a receiver, hence one call.
        Assert.Equal(1, receiver.Calls);
        Assert.Equal(0, aCalls);
        Assert.Equal(1, bCalls);
    }

    [Fact]
    public void Authored_events_play_sounds_and_vibrations()
    {
        using var f = new GameFixture();
        // Preferences and sound state are reached through static members, so both are set afresh
        // before anything plays.
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SoundManager.ResetState();
        // 2000 samples at a rate of 1000 last two seconds, so the sound that starts at 0.1 s is
        // still playing when the test looks at 0.3 s.
        Resources.Register("Audio/roar_test", static () => Engine.Audio.AudioClip.Create("roar_test", new float[2000], 1, 1000));
        var clip = new AnimationClip("roar", 1f);
        clip.AddEvent(0.1f, "PlaySound3D", "roar_test");
        clip.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = "PlayHaptic", IntParameter = (int)HapticImpactType.Heavy });
        var c = new AnimatorController();
        c.AddState("roar", clip);
        var go = new GameObject("ape");
        go.AddComponent<Animator>().Controller = c;
        go.AddComponent<AnimatorPlaySound>();
        go.AddComponent<AnimatorPlayHaptic>();
        var haptics = new List<HapticImpactType>();
        SKUtils.HapticRequested += haptics.Add;
        try
        {
            f.Host.RunFor(0.3f);
        }
        finally
        {
            // The event is static and would keep the handler after a failed run. Removal works
            // with a new delegate because delegates with the same target and method are equal.
            SKUtils.HapticRequested -= haptics.Add;
        }

        Assert.Equal([HapticImpactType.Heavy], haptics);
        Assert.Equal(1, SoundManager.Instance!.PlacedSourceCount);
        // The sound plays from a child object placed under the animated one, not from a source on
        // the animated object itself.
        var placed = go.Transform.Find("_sound3D")!.GameObject.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.Equal(20f, placed.MinDistance);
        Assert.True(placed.IsPlaying);
    }
}
