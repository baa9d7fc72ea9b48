/*
 * Turns written poses into the state machine for a giant's body, and builds a second, smaller one
 * for its face. Controller declares the parameters, takes the pose clips from Poses, builds them
 * against the rig's bone paths and the look's resting lean, and wires one state per clip. Clips,
 * states and triggers are tied together by spelling: state "slap_l" plays clip "slap_l" and
 * answers "t_slap_l". The body's controller is made anew on each call, while the face's is made
 * once and kept in per-game state.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine.Animation;
using static TitanScope.Game.Creatures.Content.PoseClip;

namespace TitanScope.Game.Creatures.Content;

/// <summary>
/// The giants' clips, written from poses, and the state machine that plays them: idle and walk by
/// "f_speed", every attack on its trigger with the events the behaviour answers, hit flinch, roar and
/// the stagger before the fall.
/// </summary>
public static class GiantClips
{
    /// <summary>
    /// Controller declares these as triggers and links its attack states to "t_" plus the state
    /// name. A new attack therefore needs an entry here, a name in Controller's list and a clip of
    /// that name in Poses.
    /// </summary>
    public static readonly ImmutableArray<string> AttackTriggers =
    [
        "t_slap_l", "t_slap_r", "t_pick_l", "t_pick_r", "t_throw_l", "t_throw_r", "t_fists_l", "t_fists_r",
        "t_fists_foot", "t_trample", "t_laser", "t_drift", "t_sprint",
    ];

    /// <summary>
    /// Used when a clip is mirrored, so that its events name the other hand: "DoPickUpL" becomes
    /// "DoPickUpR". A name with neither ending, such as "AttackComplete", passes through unchanged.
    /// </summary>
    private static string SwapSide(string e) => e.EndsWith('L') ? e[..^1] + "R" : e.EndsWith('R') ? e[..^1] + "L" : e;

    /// <summary>Every clip of a giant, keyed by state name.</summary>
    public static IReadOnlyList<PoseClip> Poses(float hunch)
    {
        // The last key repeats the first, so the loop closes without a jump.
        var idle = new PoseClip("idle", 3f, loop: true)
            .Key(0f, B("Chest", 2), B("Head", -2), B("UpperArm_L", 0, 0, -7), B("UpperArm_R", 0, 0, 7), B("Forearm_L", -8), B("Forearm_R", -8))
            .Key(1.5f, new Vector3(0, -0.004f, 0), B("Chest", 4), B("Head", 1, 4), B("UpperArm_L", 0, 0, -9), B("UpperArm_R", 0, 0, 9), B("Forearm_L", -13), B("Forearm_R", -13))
            .Key(3f, B("Chest", 2), B("Head", -2), B("UpperArm_L", 0, 0, -7), B("UpperArm_R", 0, 0, 7), B("Forearm_L", -8), B("Forearm_R", -8));

        (string, Vector3)[] Stride(float s) =>
        [
            B("Thigh_L", -25 * s), B("Calf_L", s > 0 ? 6 : 16), B("Thigh_R", 22 * s), B("Calf_R", s > 0 ? 16 : 6),
            B("UpperArm_L", 18 * s, 0, -7), B("UpperArm_R", -18 * s, 0, 7), B("Forearm_L", -12), B("Forearm_R", -22),
            B("Chest", 5, 7 * s, 0), B("Head", -3, -5 * s, 0),
        ];
        (string, Vector3)[] Pass(float s) =>
        [
            B("Thigh_L", -4 * s), B("Calf_L", s > 0 ? 10 : 55), B("Thigh_R", -4 * -s), B("Calf_R", s > 0 ? 55 : 10),
            B("UpperArm_L", 0, 0, -7), B("UpperArm_R", 0, 0, 7), B("Forearm_L", -16), B("Forearm_R", -16), B("Chest", 5), B("Head", -3),
        ];
        // Stride and Pass take 1 or -1 to choose the side: Pass(1) bends the right calf by 55 and
        // the left by 10, Pass(-1) the other way round. This lift goes with both Pass keys, when
        // the body stands over one leg.
        var up = new Vector3(0, 0.012f, 0);
        // One cycle is two steps, with Stride(1) at both ends to close the loop. The step sounds
        // come 0.02 s after the stride keys at 0 and 0.5. Controller's walking pace counts on this
        // length of 1 s and on two steps per cycle, so changing either makes the feet slide.
        var walk = new PoseClip("walk", 1f, loop: true)
            .Key(0f, Stride(1))
            .Key(0.25f, up, Pass(1))
            .Key(0.5f, Stride(-1))
            .Key(0.75f, up, Pass(-1))
            .Key(1f, Stride(1))
            .Event(0.02f, "PlayStepL")
            .Event(0.52f, "PlayStepR");

        // The arm is drawn back until 0.55 and swings through by 0.85. AttackComplete comes 0.1 s
        // before the end, ahead of the exit to idle that Controller sets at the clip's full
        // length; the other clips that carry this event keep the same gap.
        var slapL = new PoseClip("slap_l", 1.8f, loop: false)
            .Key(0f, B("UpperArm_L", 0, 0, -7), B("UpperArm_R", 0, 0, 7))
            .Key(0.55f, B("UpperArm_L", -35, 0, -120), B("Forearm_L", -35), B("Chest", -6, -25), B("Head", 0, -12), B("UpperArm_R", 0, 0, 15))
            .Key(0.85f, B("UpperArm_L", -100, 0, -15), B("Forearm_L", -8), B("Chest", 12, 30), B("Head", 4, 12), B("UpperArm_R", 10, 0, 25))
            .Key(1.15f, B("UpperArm_L", -70, 0, -8), B("Forearm_L", -20), B("Chest", 8, 22), B("UpperArm_R", 5, 0, 15))
            .Key(1.8f, B("UpperArm_L", 0, 0, -7), B("UpperArm_R", 0, 0, 7))
            .Event(1.7f, "AttackComplete");

        (string, Vector3)[] Holding =
        [
            B("UpperArm_L", -45, 0, -15), B("Forearm_L", -65), B("UpperArm_R", 0, 0, 10), B("Chest", 4),
        ];
        (string, Vector3)[] WindUp =
        [
            B("UpperArm_L", -165, 0, -12), B("Forearm_L", -45), B("Chest", -12, -30), B("Head", -5, -10), B("UpperArm_R", -20, 0, 30),
            B("Thigh_L", -15), B("Calf_L", 15), B("Thigh_R", 12),
        ];
        (string, Vector3)[] Release =
        [
            B("UpperArm_L", -85, 0, -10), B("Forearm_L", -5), B("Chest", 18, 28), B("Head", 5, 10), B("UpperArm_R", 15, 0, 25),
            B("Thigh_L", -25), B("Calf_L", 20), B("Thigh_R", 15), B("Calf_R", 10),
        ];
        var crouch = new Vector3(0, -0.06f, 0);
        // Grab and throw in one clip. DoPickUpL falls at 0.8, inside the crouch held from 0.7 to
        // 0.9, while the hand is down; DoThrowL falls exactly on the Release key. Moving a key
        // means moving its event too. The clip has no AttackComplete: DoThrowL is its last event.
        var pickL = new PoseClip("pick_l", 2.6f, loop: false)
            .Key(0f)
            .Key(0.7f, crouch, B("Chest", 45), B("Head", -20), B("UpperArm_L", -55, 0, -10), B("Forearm_L", -10), B("UpperArm_R", -20, 0, 15),
                B("Thigh_L", -35), B("Calf_L", 45), B("Thigh_R", -30), B("Calf_R", 45))
            .Hold(0.9f)
            .Key(1.4f, Holding)
            .Key(1.9f, WindUp)
            .Key(2.15f, Release)
            .Key(2.6f)
            .Event(0.8f, "DoPickUpL")
            .Event(2.15f, "DoThrowL");
        // The second half of the pick-up on its own, starting from the Holding pose. It uses the
        // same WindUp and Release, again 0.25 s apart and with DoThrowL on the Release key, so
        // both throws let go in the same way.
        var throwL = new PoseClip("throw_l", 1.5f, loop: false)
            .Key(0f, Holding)
            .Key(0.65f, WindUp)
            .Key(0.9f, Release)
            .Key(1.5f)
            .Event(0.9f, "DoThrowL");

        // The shake shares its time, 0.9, with the key where the fist lands and the body drops,
        // and the pose then holds to 1.3. Neither event names a side, which is why this clip can
        // be mirrored without SwapSide.
        var fistsL = new PoseClip("fists_l", 1.8f, loop: false)
            .Key(0f)
            .Key(0.6f, B("UpperArm_L", -170, 0, -12), B("Forearm_L", -35), B("Chest", -10, -12), B("Head", -8), B("UpperArm_R", -10, 0, 25))
            .Key(0.9f, new Vector3(0, -0.045f, 0), B("UpperArm_L", -70, 0, -6), B("Forearm_L", -8), B("Chest", 38, 8), B("Head", -18),
                B("Thigh_L", -18), B("Calf_L", 28), B("Thigh_R", -15), B("Calf_R", 28), B("UpperArm_R", 20, 0, 30))
            .Hold(1.3f)
            .Key(1.8f)
            .Event(0.9f, "PlayShake")
            .Event(1.7f, "AttackComplete");

        // The right foot rises until 0.7 and lands at 0.95, where the shake and the foot effect
        // fire together. It is not mirrored, so only the right foot stomps here.
        var stomp = new PoseClip("fists_foot", 1.8f, loop: false)
            .Key(0f)
            .Key(0.7f, new Vector3(0, 0.01f, 0), B("Thigh_R", -78), B("Calf_R", 88), B("Chest", -6, 0, 4), B("UpperArm_L", 0, 0, -35), B("UpperArm_R", 0, 0, 35), B("Head", 10))
            .Key(0.95f, new Vector3(0, -0.02f, 0), B("Thigh_R", -12), B("Calf_R", 6), B("Chest", 12), B("UpperArm_L", -15, 0, -25), B("UpperArm_R", -15, 0, 25), B("Head", 15))
            .Hold(1.3f)
            .Key(1.8f)
            .Event(0.95f, "PlayShake")
            .Event(0.95f, "PlayEffectFootR")
            .Event(1.7f, "AttackComplete");

        // Two stomps in one attack, the left foot landing at 0.75 and the right at 1.45. Each
        // landing key carries its own shake and the effect of the foot that comes down, so the
        // pairs must move together.
        var trample = new PoseClip("trample", 2.2f, loop: false)
            .Key(0f, B("Chest", 15))
            .Key(0.5f, B("Thigh_L", -72), B("Calf_L", 82), B("Chest", 15), B("UpperArm_L", 20, 0, -20), B("UpperArm_R", -20, 0, 20))
            .Key(0.75f, new Vector3(0, -0.035f, 0), B("Thigh_L", -32), B("Calf_L", 14), B("Thigh_R", 12), B("Chest", 22), B("Head", 15))
            .Key(1.2f, B("Thigh_R", -72), B("Calf_R", 82), B("Chest", 15), B("UpperArm_L", -20, 0, -20), B("UpperArm_R", 20, 0, 20))
            .Key(1.45f, new Vector3(0, -0.035f, 0), B("Thigh_R", -32), B("Calf_R", 14), B("Thigh_L", 12), B("Chest", 22), B("Head", 15))
            .Key(2.2f)
            .Event(0.75f, "PlayShake")
            .Event(0.75f, "PlayEffectFootL")
            .Event(1.45f, "PlayShake")
            .Event(1.45f, "PlayEffectFootR")
            .Event(2.1f, "AttackComplete");

        (string, Vector3)[] Gaze(float yaw) =>
        [
            B("Chest", 10, yaw * 0.3f), B("Head", 18, yaw), B("UpperArm_L", 0, 0, -25), B("UpperArm_R", 0, 0, 25), B("Forearm_L", -30), B("Forearm_R", -30),
        ];
        // The events run in a fixed order: ready at 0.3, fire at 1.0, stop at 2.9, complete at
        // 3.3. The gaze stays centred until 1.1 and then sweeps from -15 to 15 degrees while the
        // beam is on. The chest follows with 0.3 of the head's yaw, 4.5 degrees at the widest.
        var laser = new PoseClip("laser", 3.4f, loop: false)
            .Key(0f)
            .Key(0.4f, Gaze(0))
            .Key(1.1f, Gaze(0))
            .Key(1.8f, Gaze(-15))
            .Key(2.6f, Gaze(15))
            .Key(3.4f)
            .Event(0.3f, "ReadyLaser")
            .Event(1.0f, "DoLaser")
            .Event(2.9f, "EndShot")
            .Event(3.3f, "AttackComplete");

        // The body stays low while its sideways offset goes from 0.03 to -0.03 and the chest leans
        // over to the other side, which makes the slide.
        var drift = new PoseClip("drift", 2.4f, loop: false)
            .Key(0f)
            .Key(0.5f, new Vector3(0.03f, -0.08f, 0), B("Chest", 20, 0, -12), B("UpperArm_L", 0, 0, -75), B("UpperArm_R", 0, 0, 70), B("Forearm_L", -20), B("Forearm_R", -20),
                B("Thigh_L", -45), B("Calf_L", 62), B("Thigh_R", -35), B("Calf_R", 58), B("Head", -10))
            .Key(1.1f, new Vector3(-0.03f, -0.08f, 0), B("Chest", 20, 0, 12), B("UpperArm_L", 0, 0, -70), B("UpperArm_R", 0, 0, 75), B("Forearm_L", -20), B("Forearm_R", -20),
                B("Thigh_L", -35), B("Calf_L", 58), B("Thigh_R", -45), B("Calf_R", 62), B("Head", -10))
            .Hold(1.7f)
            .Key(2.4f)
            .Event(2.3f, "AttackComplete");

        // DoSprint fires at 0.3, just after the crouched start at 0.25, and the shake at 0.85
        // meets the key where the right arm strikes.
        var sprint = new PoseClip("sprint", 1.6f, loop: false)
            .Key(0f)
            .Key(0.25f, new Vector3(0, -0.04f, 0), B("Chest", 32), B("Thigh_L", -50), B("Calf_L", 70), B("Thigh_R", 22), B("Calf_R", 30), B("UpperArm_L", 35), B("UpperArm_R", 35, 0, 10))
            .Key(0.55f, B("Chest", 26, -10), B("Thigh_L", 25), B("Calf_L", 12), B("Thigh_R", -55), B("Calf_R", 65), B("UpperArm_L", -30), B("UpperArm_R", 40, 0, 15))
            .Key(0.85f, B("Chest", 16, -28), B("UpperArm_R", -95, 0, 8), B("Forearm_R", -5), B("UpperArm_L", 30, 0, -15), B("Thigh_L", -20), B("Calf_L", 20), B("Thigh_R", 15))
            .Hold(1.05f)
            .Key(1.6f)
            .Event(0.3f, "DoSprint")
            .Event(0.85f, "PlayShake")
            .Event(1.5f, "AttackComplete");

        // It ends on a sunken pose rather than returning to rest, and carries no events;
        // Controller gives its state no exit to idle, so the giant stays down in this pose.
        var die = new PoseClip("die", 1.2f, loop: false)
            .Key(0f)
            .Key(0.35f, B("Chest", -22, 10, 8), B("Head", -28), B("UpperArm_L", -45, 0, -45), B("UpperArm_R", -35, 0, 50), B("Thigh_L", -20), B("Calf_L", 30))
            .Key(1.2f, new Vector3(0, -0.12f, 0), B("Chest", 30, 15), B("Head", 20), B("UpperArm_L", 10, 0, -30), B("UpperArm_R", 10, 0, 30), B("Thigh_L", -50), B("Calf_L", 75), B("Thigh_R", -40), B("Calf_R", 70));

        var roar = new PoseClip("roar", 2.2f, loop: false)
            .Key(0f)
            .Key(0.6f, B("Chest", -16), B("Head", -28), B("UpperArm_L", -55, 0, -65), B("UpperArm_R", -55, 0, 65), B("Forearm_L", -75), B("Forearm_R", -75), B("Thigh_L", -8), B("Thigh_R", 8))
            .Key(0.9f, B("Chest", -18, 4), B("Head", -30, 6), B("UpperArm_L", -60, 0, -70), B("UpperArm_R", -60, 0, 70), B("Forearm_L", -85), B("Forearm_R", -85), B("Thigh_L", -8), B("Thigh_R", 8))
            .Hold(1.5f)
            .Key(2.2f);

        // Starts and ends on empty keys, as it is only entered from idle or walk and goes back to
        // idle.
        var hurt = new PoseClip("hurt", 0.7f, loop: false)
            .Key(0f)
            .Key(0.15f, B("Chest", -12, 16), B("Head", -18, 12), B("UpperArm_L", -20, 0, -25), B("UpperArm_R", -10, 0, 20))
            .Key(0.7f);

        // Names must be unique, because Controller puts the list in a dictionary by name and a
        // duplicate would throw. Only the pick and throw clips need SwapSide, as their events name
        // a hand.
        return
        [
            idle, walk, slapL, slapL.Mirrored("slap_r"), pickL, pickL.Mirrored("pick_r", SwapSide), throwL, throwL.Mirrored("throw_r", SwapSide),
            fistsL, fistsL.Mirrored("fists_r"), stomp, trample, laser, drift, sprint, die, roar, hurt,
        ];
    }

    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        /// <summary>
        /// Null until the first call of FaceController in this game.
        /// </summary>
        public AnimatorController? Face;
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>The face: calm, flaring eyes while attacking ("b_attack"), narrowed eyes when hurt ("b_hurt"). Shared by every giant.</summary>
    public static AnimatorController FaceController()
    {
        // Later giants get the same controller object, so a change made to it for one giant
        // reaches the others too.
        if (S.Face is not null)
            return S.Face;
        var c = new AnimatorController("giant_face");
        c.AddBool("b_hurt");
        c.AddBool("b_attack");
        // The scale tracks address the node "Mesh_Eyes" below the animator; GiantModel gives its
        // eye node that name, and renaming one side alone would leave the eyes still.
        var calm = c.AddState("calm", new AnimationClip("face_calm", 1f, loop: true).SetScale("Mesh_Eyes", KeyInterpolation.Linear, (0f, Vector3.One), (1f, Vector3.One)));
        // Pulses between 1.25 and 1.45 times the size, ending where it began so that the loop is
        // smooth.
        var flare = c.AddState("attack", new AnimationClip("face_attack", 0.6f, loop: true)
            .SetScale("Mesh_Eyes", KeyInterpolation.Smooth, (0f, new Vector3(1.25f)), (0.3f, new Vector3(1.45f)), (0.6f, new Vector3(1.25f))));
        // Two equal keys hold the eyes at 0.3 of their height, slightly widened.
        var hurt = c.AddState("hurt", new AnimationClip("face_hurt", 0.5f, loop: true)
            .SetScale("Mesh_Eyes", KeyInterpolation.Linear, (0f, new Vector3(1.15f, 0.3f, 1f)), (0.5f, new Vector3(1.15f, 0.3f, 1f))));
        calm.AddTransition("attack", 0.15f).When("b_attack");
        flare.AddTransition("calm", 0.3f).WhenNot("b_attack");
        // Reachable from any state, so being hurt overrides the attack flare. The way out leads to
        // calm, and if "b_attack" is still set the flare follows from there.
        c.AddAnyStateTransition("hurt", 0.05f).When("b_hurt");
        hurt.AddTransition("calm", 0.3f).WhenNot("b_hurt");
        c.BaseLayer.DefaultState = calm;
        // Stored only when fully wired, so the early return above hands out a complete controller.
        S.Face = c;
        return c;
    }

    /// <summary>The giant's state machine on the bones of <paramref name="rig"/>.</summary>
    public static AnimatorController Controller(GiantLook look, CreatureRig rig, float hipY, float unit)
    {
        var c = new AnimatorController(look.Prefab);
        foreach (var b in new[] { "Move", "LeftArm", "RightArm", "LeftThigh", "RightThigh", "Head" })
            c.AddBool(b);
        c.AddFloat("f_speed");
        // The triggers are declared before the transitions below refer to them by name.
        foreach (var t in AttackTriggers)
            c.AddTrigger(t);
        c.AddTrigger("t_die");
        c.AddTrigger("t_roar");
        c.AddTrigger("t_hurt");

        // Covers the bones the rig has at this moment, so the rig must be complete before this
        // method is called.
        var paths = rig.Bones.Keys.ToDictionary(b => b, rig.PathOf);
        // The head turns back by 0.6 of the lean to keep the face up: a hunch of 12 tilts the
        // chest 12 degrees and the head -7.2, leaving 4.8 degrees of forward tilt.
        var rest = new Dictionary<string, Vector3> { ["Chest"] = new Vector3(look.Hunch, 0, 0), ["Head"] = new Vector3(-look.Hunch * 0.6f, 0, 0) };
        var clips = Poses(look.Hunch).ToDictionary(p => p.Name, p => p.Build(paths, rest, new Vector3(0, hipY, 0), look.Height));

        var idle = c.AddState("idle", clips["idle"]);
        var walk = c.AddState("walk", clips["walk"]);

        // a step covers about 0.85 of the leg; the walk plays at the pace the body moves (5 m/s per unit of f_speed)
        walk.SpeedParameter = "f_speed";
        // A cycle of two steps covers 2 * 0.85 = 1.7 hip heights. With hipY at 9.2 that is about
        // 15.6 m, so the speed is 5 / 15.6 = 0.32 cycles per second at f_speed 1, and about 0.13
        // at 0.4.
        walk.Speed = 5f / (1.7f * hipY);
        // Both comparisons are strict, so at exactly 0.03 the giant stays in whichever state it is
        // in.
        idle.AddTransition("walk", 0.3f).When("f_speed", AnimatorConditionMode.Greater, 0.03f);
        walk.AddTransition("idle", 0.4f).When("f_speed", AnimatorConditionMode.Less, 0.03f);

        foreach (var name in new[] { "slap_l", "slap_r", "pick_l", "pick_r", "throw_l", "throw_r", "fists_l", "fists_r", "fists_foot", "trample", "laser", "drift", "sprint", "roar" })
        {
            var s = c.AddState(name, clips[name]);
            // Attacks and the roar can start from any state, even out of another attack.
            c.AddAnyStateTransition(name, 0.2f).When("t_" + name);
            // Exit time 1 lets the clip play to its end, so its late events fire before the return
            // to idle.
            s.AddTransition("idle", 0.3f).WithExitTime(1f);
        }

        var hurt = c.AddState("hurt", clips["hurt"]);
        // The flinch is linked from idle and walk only, so a hit does not break off an attack and
        // lose its remaining events.
        idle.AddTransition("hurt", 0.08f).When("t_hurt");
        walk.AddTransition("hurt", 0.08f).When("t_hurt");
        hurt.AddTransition("idle", 0.2f).WithExitTime(1f);
        c.AddState("die", clips["die"]);
        // Linked from any state, so death cuts into attacks, the roar and the flinch alike.
        c.AddAnyStateTransition("die", 0.15f).When("t_die");
        return c;
    }
}
