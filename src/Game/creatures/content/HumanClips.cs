/*
 * Keys the small humans' poses by hand and wires the resulting clips into one animation state
 * machine. Poses writes each clip as a row of whole-body keys; Controller turns them into clips on
 * the bone paths of the rig it is given, adds the states and transitions, and keeps the result in
 * per-game state. HumanModel.Build calls Controller once the bones exist, and later humans of the
 * same game get the stored controller back. From then on b_run, RandomIdle and the t_ triggers
 * decide which state plays.
 */
using System.Numerics;
using TitanScope.Engine.Animation;
using static TitanScope.Game.Creatures.Content.PoseClip;

namespace TitanScope.Game.Creatures.Content;

/// <summary>
/// The small humans' clips and state machine: idles that vary, a run while "b_run" is set, and the intro
/// reactions on their triggers (surprise, flee, fear, sit-then-run, trip, die, rest).
/// </summary>
public static class HumanClips
{
    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        /// <summary>
        /// Null until the first Controller call has finished; that null is what tells Controller to
        /// build.
        /// </summary>
        public AnimatorController? Shared;
    }

    /// <summary>
    /// Looked up again at each use, because a copy in a static field would outlive the game it
    /// belongs to.
    /// </summary>
    private static Made S => GameServices.State<Made>();

    /// <summary>
    /// Makes fresh clips on each call and needs no rig, since bones are plain names here.
    /// PoseClip.Build drops a name the rig lacks without an error, so a misspelt bone simply
    /// doesn't move. Hip offsets are fractions of the body height.
    /// </summary>
    public static IReadOnlyList<PoseClip> Poses()
    {
        // The first and last keys match, so the loop closes without a jump. Chest and Head appear
        // in the middle key alone and therefore return to rest at both ends.
        var idle = new PoseClip("idle", 2.4f, loop: true)
            .Key(0f, B("UpperArm_L", 0, 0, -6), B("UpperArm_R", 0, 0, 6), B("Forearm_L", -10), B("Forearm_R", -10))
            .Key(1.2f, new Vector3(0, -0.003f, 0), B("Chest", 2), B("Head", 0, 8), B("UpperArm_L", 0, 0, -8), B("UpperArm_R", 0, 0, 8), B("Forearm_L", -14), B("Forearm_R", -14))
            .Key(2.4f, B("UpperArm_L", 0, 0, -6), B("UpperArm_R", 0, 0, 6), B("Forearm_L", -10), B("Forearm_R", -10));
        // A key without bones puts every bone the clip touches at rest, so this idle starts and
        // ends there. Hold repeats the 0.6 s pose at 1.4 s, which keeps the head turned for 0.8 s
        // before it swings to the other side.
        var look = new PoseClip("idle_look", 2.6f, loop: false)
            .Key(0f)
            .Key(0.6f, B("Head", -5, -50), B("Chest", 0, -15), B("Forearm_L", -80), B("UpperArm_L", -40))
            .Hold(1.4f)
            .Key(2f, B("Head", -5, 40), B("Chest", 0, 10))
            .Key(2.6f);

        var stretch = new PoseClip("idle_stretch", 2.4f, loop: false)
            .Key(0f)
            .Key(0.7f, new Vector3(0, 0.01f, 0), B("UpperArm_L", -170, 0, -15), B("UpperArm_R", -170, 0, 15), B("Forearm_L", -20), B("Forearm_R", -20), B("Chest", -8), B("Head", -15))
            .Hold(1.4f)
            .Key(2.4f);
        // The upper arm stays raised at -150 while its sideways angle and the elbow alternate
        // between two poses every 0.3 s, which makes the wave.
        var wave = new PoseClip("idle_wave", 2f, loop: false)
            .Key(0f)
            .Key(0.4f, B("UpperArm_R", -150, 0, 30), B("Forearm_R", -10), B("Head", 0, 10))
            .Key(0.7f, B("UpperArm_R", -150, 0, 10), B("Forearm_R", -50), B("Head", 0, 10))
            .Key(1.0f, B("UpperArm_R", -150, 0, 30), B("Forearm_R", -10), B("Head", 0, 10))
            .Key(1.3f, B("UpperArm_R", -150, 0, 10), B("Forearm_R", -50), B("Head", 0, 10))
            .Key(2f);
        var shift = new PoseClip("idle_shift", 2.6f, loop: false)
            .Key(0f)
            .Key(0.6f, new Vector3(0.02f, -0.006f, 0), B("Hips", 0, 0, 4), B("Thigh_R", -6, 0, 6), B("Calf_R", 12), B("UpperArm_L", 0, 0, -40), B("UpperArm_R", 0, 0, 40), B("Forearm_L", -100), B("Forearm_R", -100), B("Head", 5, -10))
            .Hold(2f)
            .Key(2.6f);

        (string, Vector3)[] Stride(float s) =>
        [
            B("Thigh_L", -40 * s), B("Calf_L", s > 0 ? 15 : 70), B("Thigh_R", 35 * s), B("Calf_R", s > 0 ? 70 : 15),
            B("UpperArm_L", 45 * s, 0, -8), B("UpperArm_R", -45 * s, 0, 8), B("Forearm_L", -80), B("Forearm_R", -80),
            B("Chest", 12, 10 * s), B("Head", -8, -8 * s),
        ];
        // Stride(1) and Stride(-1) are the two ends of the step: Thigh_L goes from -40 to 40 while
        // Thigh_R goes from 35 to -35, each arm against the leg of its side. The keys between
        // leave out the upper arms and head, so these pass through rest halfway, and the hips rise
        // by 0.03 × 1.75 = 0.05 m.
        var run = new PoseClip("run", 0.64f, loop: true)
            .Key(0f, Stride(1))
            .Key(0.16f, new Vector3(0, 0.03f, 0), B("Thigh_L", -10), B("Calf_L", 30), B("Thigh_R", 0), B("Calf_R", 100), B("Chest", 12), B("Forearm_L", -80), B("Forearm_R", -80))
            .Key(0.32f, Stride(-1))
            .Key(0.48f, new Vector3(0, 0.03f, 0), B("Thigh_L", 0), B("Calf_L", 100), B("Thigh_R", -10), B("Calf_R", 30), B("Chest", 12), B("Forearm_L", -80), B("Forearm_R", -80))
            .Key(0.64f, Stride(1));

        var surprise = new PoseClip("surprise", 0.9f, loop: false)
            .Key(0f)
            .Key(0.2f, new Vector3(0, 0.02f, -0.02f), B("Chest", -12), B("Head", -15), B("UpperArm_L", -60, 0, -50), B("UpperArm_R", -60, 0, 50), B("Forearm_L", -90), B("Forearm_R", -90))
            .Hold(0.6f)
            .Key(0.9f);

        (string, Vector3)[] Panic(float s) =>
        [
            B("UpperArm_L", -150 + (20 * s), 0, -30), B("UpperArm_R", -150 - (20 * s), 0, 30), B("Forearm_L", -30), B("Forearm_R", -30),
            B("Head", -20, 20 * s), B("Chest", -5, 10 * s), B("Thigh_L", -10 * s), B("Thigh_R", 10 * s), B("Calf_L", 20), B("Calf_R", 20),
        ];
        // The sign swaps the raised arms: at 1 the left is at -130 and the right at -170, at -1
        // the other way round.
        var panic = new PoseClip("panic", 0.6f, loop: true)
            .Key(0f, Panic(1))
            .Key(0.3f, new Vector3(0, 0.02f, 0), Panic(-1))
            .Key(0.6f, Panic(1));

        (string, Vector3)[] Cower =
        [
            B("Chest", 45), B("Head", 30), B("UpperArm_L", -120, 0, 10), B("UpperArm_R", -120, 0, -10), B("Forearm_L", -110), B("Forearm_R", -110),
            B("Thigh_L", -95), B("Calf_L", 130), B("Thigh_R", -95), B("Calf_R", 130),
        ];
        // The hips stay 0.28 × 1.75 = 0.49 m below rest in all three keys; a key without that
        // offset would lift the crouching body. Just a sideways shift of 7 mm moves between them.
        var fear = new PoseClip("fear", 1f, loop: true)
            .Key(0f, new Vector3(0, -0.28f, 0), Cower)
            .Key(0.5f, new Vector3(0.004f, -0.28f, 0), Cower)
            .Key(1f, new Vector3(0, -0.28f, 0), Cower);

        (string, Vector3)[] Sit =
        [
            B("Thigh_L", -90), B("Calf_L", 90), B("Thigh_R", -90), B("Calf_R", 90), B("Chest", 5), B("UpperArm_L", -20, 0, -6), B("UpperArm_R", -20, 0, 6), B("Forearm_L", -50), B("Forearm_R", -50),
        ];
        // Ends on Panic(1), the first key of "panic", so the blend into that state meets the same
        // pose.
        var sitUp = new PoseClip("siturun", 1.2f, loop: false)
            .Key(0f, new Vector3(0, -0.2f, -0.05f), Sit)
            .Key(0.5f, new Vector3(0, -0.1f, 0), B("Chest", 40), B("Thigh_L", -50), B("Calf_L", 70), B("Thigh_R", -50), B("Calf_R", 70))
            .Key(1.2f, Panic(1));
        var sitting = new PoseClip("sit", 2f, loop: true)
            .Key(0f, new Vector3(0, -0.2f, -0.05f), Sit)
            .Key(1f, new Vector3(0, -0.2f, -0.05f), [.. Sit, B("Head", 0, 15)])
            .Key(2f, new Vector3(0, -0.2f, -0.05f), Sit);

        (string, Vector3)[] Lying =
        [
            B("Hips", 85), B("UpperArm_L", -160, 0, -20), B("UpperArm_R", -150, 0, 25), B("Forearm_L", -20), B("Forearm_R", -30), B("Head", -30), B("Thigh_R", 10), B("Calf_R", 25),
        ];
        // Starts on the run's first pose and ends with the hips and bones of the first "lying"
        // key, so neither blend has far to go. Change the final offset here and in "lying"
        // together.
        var trip = new PoseClip("trip", 1.1f, loop: false)
            .Key(0f, Stride(1))
            .Key(0.35f, new Vector3(0, 0f, 0.05f), B("Hips", 35), B("Chest", 20), B("UpperArm_L", -90, 0, -20), B("UpperArm_R", -90, 0, 20), B("Thigh_L", 30), B("Calf_L", 60))
            .Key(0.8f, new Vector3(0, -0.44f, 0.3f), Lying)
            .Key(1.1f, new Vector3(0, -0.45f, 0.3f), Lying);
        // Lying already bends the head; the second Head entry replaces it in the middle key,
        // because a bone named twice takes its last bend.
        var lying = new PoseClip("lying", 2f, loop: true)
            .Key(0f, new Vector3(0, -0.45f, 0.3f), Lying)
            .Key(1f, new Vector3(0, -0.45f, 0.3f), [.. Lying, B("Head", -20, 10)])
            .Key(2f, new Vector3(0, -0.45f, 0.3f), Lying);

        (string, Vector3)[] Kneel =
        [
            B("Thigh_L", -90), B("Calf_L", 90), B("Thigh_R", 0), B("Calf_R", 90), B("Chest", 35), B("Head", 20), B("UpperArm_L", -50, 0, 20), B("UpperArm_R", -50, 0, -20), B("Forearm_L", -100), B("Forearm_R", -100),
        ];
        // The last pose lowers the hips from 0.93 to 0.51 m. With Thigh_R straight down, the right
        // knee is then at 0.51 - 0.03 - 0.44 = 0.04 m, just above the ground.
        var die = new PoseClip("die", 1.4f, loop: false)
            .Key(0f)
            .Key(0.4f, new Vector3(0, -0.02f, 0), B("Chest", -20), B("Head", -25), B("UpperArm_L", -40, 0, -20), B("UpperArm_R", -40, 0, 20), B("Forearm_L", -110), B("Forearm_R", -110))
            .Key(1.4f, new Vector3(0, -0.24f, 0), Kneel);

        // The order is free, as Controller finds clips by name, but two clips with one name would
        // make its ToDictionary throw.
        return [idle, look, stretch, wave, shift, run, surprise, panic, fear, sitUp, sitting, trip, lying, die];
    }

    /// <summary>One controller shared by every human (the bones have the same names in all of them).</summary>
    public static AnimatorController Controller(CreatureRig rig)
    {
        // After the first call the rig argument is ignored, so all humans of a game must share
        // bone paths and hip rest height.
        if (S.Shared is not null)
            return S.Shared;
        var c = new AnimatorController("human");
        c.AddBool("b_run");
        c.AddFloat("RandomIdle");
        foreach (var t in new[] { "t_surprise", "t_die", "t_rest", "t_flee", "t_fear", "t_siturun", "t_trip", "t_IdleRandom", "t_sit" })
            c.AddTrigger(t);
        var paths = rig.Bones.Keys.ToDictionary(b => b, rig.PathOf);
        // The hips' current position is taken as their rest, so the rig must still be unposed
        // here. The empty dictionary means no standing bend is added.
        var clips = Poses().ToDictionary(p => p.Name, p => p.Build(paths, new Dictionary<string, Vector3>(), rig["Hips"].LocalPosition, HumanModel.Height));

        var idle = c.AddState("idle", clips["idle"]);
        idle.Behaviours.Add(new RandomIdle());
        // "RandomIdle" (0..4, drawn as the idle starts) picks which idle plays next
        var variants = new[] { ("idle_look", 0f, 1.5f), ("idle_stretch", 1.5f, 2.5f), ("idle_wave", 2.5f, 3.5f), ("idle_shift", 3.5f, 5f) };
        var run = c.AddState("run", clips["run"]);
        idle.AddTransition("run", 0.15f).When("b_run");
        foreach (var (name, from, to) in variants)
        {
            var v = c.AddState(name, clips[name]);
            // Greater is strict, so the bound is lowered by 0.01; otherwise a value of exactly 0
            // would match no variant.
            idle.AddTransition(name, 0.3f).When("t_IdleRandom").When("RandomIdle", AnimatorConditionMode.Greater, from - 0.01f).When("RandomIdle", AnimatorConditionMode.Less, to);
            v.AddTransition("idle", 0.3f).WithExitTime(1f);
            // Lets a human start running in the middle of a wave or stretch instead of finishing
            // it first.
            v.AddTransition("run", 0.15f).When("b_run");
        }
        run.AddTransition("idle", 0.25f).WhenNot("b_run");

        var surprise = c.AddState("surprise", clips["surprise"]);
        c.AddAnyStateTransition("surprise", 0.1f).When("t_surprise");
        // While b_run is set, the surprise gives way to the run without waiting for its end;
        // otherwise it plays out and returns to idle.
        surprise.AddTransition("run", 0.15f).When("b_run");
        surprise.AddTransition("idle", 0.2f).WithExitTime(1f);

        var panic = c.AddState("panic", clips["panic"]);
        c.AddAnyStateTransition("panic", 0.15f).When("t_flee");
        // No exit time here: the panic loops until b_run is set or an any-state trigger takes
        // over.
        panic.AddTransition("run", 0.15f).When("b_run");

        // Neither this state nor "sit", "lying" or "die" has a transition of its own, so a trigger
        // such as t_rest is needed to leave them.
        c.AddState("fear", clips["fear"]);
        c.AddAnyStateTransition("fear", 0.3f).When("t_fear");

        c.AddState("sit", clips["sit"]);
        c.AddAnyStateTransition("sit", 0.2f).When("t_sit");
        var sitUp = c.AddState("siturun", clips["siturun"]);
        c.AddAnyStateTransition("siturun", 0.1f).When("t_siturun");
        // Leads to panic rather than run; with b_run set, panic then passes straight on to run.
        sitUp.AddTransition("panic", 0.2f).WithExitTime(1f);

        var trip = c.AddState("trip", clips["trip"]);
        c.AddAnyStateTransition("trip", 0.05f).When("t_trip");
        c.AddState("lying", clips["lying"]);
        trip.AddTransition("lying", 0.1f).WithExitTime(1f);

        c.AddState("die", clips["die"]);
        c.AddAnyStateTransition("die", 0.1f).When("t_die");

        c.AddAnyStateTransition("idle", 0.1f).When("t_rest");
        c.BaseLayer.DefaultState = idle;
        // Stored last, so an exception while building leaves nothing half wired for the next
        // human.
        S.Shared = c;
        return c;
    }
}
