/*
 * Builds the animation controller of the winged monster in code: Make declares the parameters,
 * states and transitions, and the body clips are keyed from whole-body poses. The poses form a
 * tree with Glide at the root, then Up, Down, Stand and Sprawl, then variants local to one clip,
 * so an edit to Glide also reaches the poses below it that leave that bone alone. Build puts the
 * poses on the model's skeleton, and events placed in the clips drive the laser and attack state
 * in AnimatorCallBack. The eye runs on its own layer, with clips that write to objects
 * WingedMonsterModel.Build creates by name.
 */
using System.Numerics;
using TitanScope.Engine.Animation;
using TitanScope.Game.Creatures.Content.Ape;

namespace TitanScope.Game.Creatures.Content.Fly;

/// <summary>
/// The winged monster's state machine and clips, written from poses: flapping flight, the eye laser in
/// the air and on the ground, the fall out of the sky, lying, getting up, and the walk of a monster
/// that lost a wing. A second layer opens and shuts the eye. The clips call the relay's methods by name.
/// </summary>
public static class WingedMonsterAnimator
{
    // the relay's animation events
    public const string ReadyLaser = "ReadyLaser";
    /// <summary>
    /// The relay starts the beam only after DoAttackAction has cleared b_CanAttack and while
    /// b_falldown is false, so this event has to come before AttackComplete in a clip.
    /// </summary>
    public const string DoLaser = "DoLaser";
    public const string EndShot = "EndShot";
    /// <summary>
    /// The relay empties its callback before running it, so the callback may itself register the
    /// next attack.
    /// </summary>
    public const string AttackComplete = "AttackComplete";
    /// <summary>
    /// Clears b_falldown; until then the relay neither readies nor starts the laser.
    /// </summary>
    public const string GetUp = "GetUp";

    /// <summary>
    /// The laser clips' last keys and their events are written as plain seconds, so changing this
    /// length means moving them too.
    /// </summary>
    public const float LaserClipSeconds = 3.4f;
    public const float GetUpClipSeconds = 1.4f;

    /// <summary>
    /// Both paths spell out the bone chain and the object names given in WingedMonsterModel.Build.
    /// Renaming a bone, the lid or the eye mesh there must be matched here, or the eye clips lose
    /// their target.
    /// </summary>
    private const string LidPath = "Torso/Neck/Head/Eyelid";
    private const string EyePath = "Torso/Neck/Head/Mesh_Eye";
    /// <summary>
    /// Component and property, joined by a dot; the GlowControl sits on the Mesh_Eye object.
    /// </summary>
    private const string Glow = "GlowControl.Glow";

    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        public readonly AnimatorController Controller = Make();
    }

    public static AnimatorController Controller => GameServices.State<Made>().Controller;

    /// <summary>Level flight, wings spread, tail trailing.</summary>
    public static BeastPose Glide => MakeGlide();

    /// <summary>
    /// Makes a fresh pose at each read of Glide, so an edit to one result cannot leak into another
    /// clip.
    /// </summary>
    private static BeastPose MakeGlide()
    {
        // Hips is a height above the feet, not an offset: 3.4 here, the same as the Torso bone's
        // rest height, against 1.7 when sprawled.
        var p = new BeastPose { Hips = new Vector3(0f, WingedMonsterModel.TorsoHeight, 0f) };
        p["Torso"] = new Vector3(-6f, 0f, 0f);
        p["Neck"] = new Vector3(-8f, 0f, 0f);
        p["Head"] = new Vector3(14f, 0f, 0f);
        p["Wing_L"] = new Vector3(0f, 0f, -8f);
        p["WingTip_L"] = new Vector3(0f, 0f, 4f);
        p["Wing_R"] = new Vector3(0f, 0f, 8f);
        p["WingTip_R"] = new Vector3(0f, 0f, -4f);
        p["Tail_1"] = new Vector3(6f, 0f, 0f);
        p["Tail_2"] = new Vector3(4f, 0f, 0f);
        p["Tail_3"] = new Vector3(-4f, 0f, 0f);
        p["Tail_4"] = new Vector3(-6f, 0f, 0f);
        p["Leg_L"] = new Vector3(55f, 0f, 0f);
        p["Leg_R"] = new Vector3(55f, 0f, 0f);
        p["Shin_L"] = new Vector3(40f, 0f, 0f);
        p["Shin_R"] = new Vector3(40f, 0f, 0f);
        return p;
    }

    private static AnimatorController Make()
    {
        var c = new AnimatorController("winged_monster");
        // b_openEye starts true to agree with the model, which is built with the lid raised and
        // Glow at 1.
        c.AddBool("b_move").AddBool("b_openEye", true).AddBool("LeftArm").AddBool("RightArm").AddBool("Head");
        c.AddTrigger("t_laser").AddTrigger("t_hit").AddTrigger("t_getup_land");

        c.AddState("Fly", Fly());
        var laserAir = c.AddState("Laser_Air", LaserAir());
        var laserGround = c.AddState("Laser_Ground", LaserGround());
        var fall = c.AddState("Fall", Fall());
        c.AddState("Lying", Lying());
        var getUp = c.AddState("GetUp", GetUpClip());
        var groundIdle = c.AddState("Ground_Idle", GroundIdle());
        var groundWalk = c.AddState("Ground_Walk", GroundWalk());

        // a monster with a wing gone fires from the ground
        c.AddAnyStateTransition("Fall", 0.1f).When("t_hit");
        // An any-state transition can cut a laser clip short before EndShot and AttackComplete are
        // reached. For a hit, the relay's Getdown covers this: it drops the callback, allows
        // attacks again and stops the shot.
        c.AddAnyStateTransition("GetUp", 0.2f).When("t_getup_land");
        // Chained conditions must all hold, so "either wing gone" takes two transitions. The
        // Laser_Air one needs t_laser alone and would also match a grounded monster, so it has to
        // stay below these two.
        c.AddAnyStateTransition("Laser_Ground", 0.2f).When("t_laser").When("LeftArm");
        c.AddAnyStateTransition("Laser_Ground", 0.2f).When("t_laser").When("RightArm");
        c.AddAnyStateTransition("Laser_Air", 0.2f).When("t_laser");
        // An exit time of 1 lets the whole clip play, so AttackComplete at 3.3 s comes before the
        // return to flight at 3.4 s.
        laserAir.AddTransition("Fly", 0.3f).WithExitTime(1f);
        laserGround.AddTransition("Ground_Idle", 0.3f).WithExitTime(1f);
        fall.AddTransition("Lying", 0.2f).WithExitTime(1f);
        // Same pattern as the laser: the two wing cases come first, and the transition to Fly
        // without a wing condition is the fallback for a monster with both wings.
        getUp.AddTransition("Ground_Idle", 0.25f).WithExitTime(1f).When("LeftArm");
        getUp.AddTransition("Ground_Idle", 0.25f).WithExitTime(1f).When("RightArm");
        getUp.AddTransition("Fly", 0.25f).WithExitTime(1f);
        groundIdle.AddTransition("Ground_Walk", 0.25f).When("b_move");
        groundWalk.AddTransition("Ground_Idle", 0.25f).WhenNot("b_move");

        // the eye: open, or shut under its lid
        var eye = c.AddLayer("Eye");
        var open = eye.AddState("Eye_Open", EyeClip("eye_open", open: true));
        var shut = eye.AddState("Eye_Shut", EyeClip("eye_shut", open: false));
        open.AddTransition("Eye_Shut", 0.35f).WhenNot("b_openEye");
        shut.AddTransition("Eye_Open", 0.25f).When("b_openEye");
        return c;
    }

    /// <summary>
    /// Callers give keys in rising time from 0 to exactly the clip length. A looping clip must end
    /// on the pose it began with, or it jumps at the seam.
    /// </summary>
    private static AnimationClip Build(string name, float length, bool loop, params (float, BeastPose)[] keys) =>
        BeastClips.Build("winged_monster@" + name, length, loop, WingedMonsterModel.Skeleton, Glide, keys);

    /// <summary>
    /// Wings high, body 0.5 low at 2.9. Left and right wings take opposite Z signs because the
    /// bones point opposite ways along X.
    /// </summary>
    private static BeastPose Up => Glide.With(p =>
    {
        p.Hips = new Vector3(0f, WingedMonsterModel.TorsoHeight - 0.5f, 0f);
        p["Wing_L"] = new Vector3(8f, 0f, -48f);
        p["WingTip_L"] = new Vector3(0f, 0f, 22f);
        p["Wing_R"] = new Vector3(8f, 0f, 48f);
        p["WingTip_R"] = new Vector3(0f, 0f, -22f);
        p["Tail_2"] = new Vector3(0f, 8f, 0f);
        p["Tail_3"] = new Vector3(-6f, 10f, 0f);
    });

    /// <summary>
    /// Wings low, body 0.6 high at 4.0, so the body rises as the wings press down. The tail sways
    /// to the other side from Up.
    /// </summary>
    private static BeastPose Down => Glide.With(p =>
    {
        p.Hips = new Vector3(0f, WingedMonsterModel.TorsoHeight + 0.6f, 0f);
        p["Wing_L"] = new Vector3(-6f, 0f, 38f);
        p["WingTip_L"] = new Vector3(0f, 0f, 20f);
        p["Wing_R"] = new Vector3(-6f, 0f, -38f);
        p["WingTip_R"] = new Vector3(0f, 0f, -20f);
        p["Tail_2"] = new Vector3(0f, -8f, 0f);
        p["Tail_3"] = new Vector3(-2f, -10f, 0f);
    });

    // one flap: a slow stroke up, a hard stroke down
    private static AnimationClip Fly() =>
        Build("fly", 1.2f, true, (0f, Up), (0.55f, Down), (0.8f, Glide), (1.2f, Up)).Sound(0.45f, "flyer_wing");

    // rear up, gather the beam, sweep the street with it
    private static AnimationClip LaserAir()
    {
        var rear = Up.With(p =>
        {
            p["Torso"] = new Vector3(-22f, 0f, 0f);
            p["Neck"] = new Vector3(8f, 0f, 0f);
            p["Head"] = new Vector3(30f, -14f, 0f);
            p["Tail_1"] = new Vector3(24f, 0f, 0f);
        });
        // The left sweep is built on Down and the right one on Up, so the wings go on beating
        // while neck and head swing from side to side.
        var sweepL = Down.With(p =>
        {
            p["Torso"] = new Vector3(-18f, 0f, 0f);
            p["Neck"] = new Vector3(10f, -8f, 0f);
            p["Head"] = new Vector3(34f, -18f, 0f);
        });
        var sweepR = Up.With(p =>
        {
            p["Torso"] = new Vector3(-18f, 0f, 0f);
            p["Neck"] = new Vector3(10f, 8f, 0f);
            p["Head"] = new Vector3(34f, 18f, 0f);
        });
        // The beam burns from 0.9 s, when the first sweep pose is reached, to 2.9 s, just after
        // the last one at 2.7 s. The final 0.5 s brings the body back to Up, where Fly begins.
        return Build("laser_air", LaserClipSeconds, false,
                (0f, Up), (0.4f, rear), (0.9f, sweepL), (1.5f, sweepR), (2.1f, sweepL), (2.7f, sweepR), (3.1f, Down), (3.4f, Up))
            .Call(0.4f, ReadyLaser)
            .Call(0.9f, DoLaser)
            .Call(2.9f, EndShot)
            .Call(3.3f, AttackComplete);
    }

    /// <summary>Standing on its legs, wings folded, the lost one trailing.</summary>
    private static BeastPose Stand => Glide.With(p =>
    {
        p.Hips = new Vector3(0f, WingedMonsterModel.TorsoHeight, 0f);
        p["Torso"] = new Vector3(-14f, 0f, 0f);
        p["Neck"] = new Vector3(-10f, 0f, 0f);
        p["Head"] = new Vector3(22f, 0f, 0f);
        p["Wing_L"] = new Vector3(0f, 70f, -35f);
        p["WingTip_L"] = new Vector3(0f, 130f, 20f);
        p["Wing_R"] = new Vector3(0f, -70f, 35f);
        p["WingTip_R"] = new Vector3(0f, -130f, -20f);
        p["Leg_L"] = new Vector3(-10f, 0f, 0f);
        p["Leg_R"] = new Vector3(-10f, 0f, 0f);
        p["Shin_L"] = new Vector3(8f, 0f, 0f);
        p["Shin_R"] = new Vector3(8f, 0f, 0f);
        p["Tail_1"] = new Vector3(14f, 0f, 0f);
        p["Tail_2"] = new Vector3(6f, 12f, 0f);
        p["Tail_3"] = new Vector3(-4f, 14f, 0f);
    });

    private static AnimationClip LaserGround()
    {
        var rear = Stand.With(p =>
        {
            p["Torso"] = new Vector3(-26f, 0f, 0f);
            p["Head"] = new Vector3(40f, -12f, 0f);
        });
        // Only the head differs from rear, so on the ground the aim moves while the body holds
        // still.
        var sweepR = rear.With(p => p["Head"] = new Vector3(44f, 16f, 0f));
        // The events sit at the same times as in the air clip, so the relay sees one sequence from
        // either. The head is already turning when the beam starts at 0.9 s.
        return Build("laser_ground", LaserClipSeconds, false,
                (0f, Stand), (0.4f, rear), (1.6f, sweepR), (2.8f, rear), (3.4f, Stand))
            .Call(0.4f, ReadyLaser)
            .Call(0.9f, DoLaser)
            .Call(2.9f, EndShot)
            .Call(3.3f, AttackComplete);
    }

    // hit: the wings crumple and it drops, tumbling, then slams into the ground
    private static AnimationClip Fall()
    {
        var crumple = Glide.With(p =>
        {
            p["Torso"] = new Vector3(18f, 0f, 22f);
            p["Neck"] = new Vector3(-20f, 0f, 0f);
            p["Head"] = new Vector3(-10f, 20f, 0f);
            p["Wing_L"] = new Vector3(20f, 0f, -80f);
            p["WingTip_L"] = new Vector3(0f, 0f, 70f);
            p["Wing_R"] = new Vector3(-10f, 0f, 40f);
            p["WingTip_R"] = new Vector3(0f, 0f, -60f);
            p["Tail_1"] = new Vector3(-20f, 20f, 0f);
            p["Tail_2"] = new Vector3(-15f, 25f, 0f);
        });
        // Flail overrides part of crumple, and the clip keys both in turn to make the tumble, so
        // With must leave crumple itself unchanged.
        var flail = crumple.With(p =>
        {
            p["Torso"] = new Vector3(10f, 0f, -18f);
            p["Wing_L"] = new Vector3(-10f, 0f, 35f);
            p["Wing_R"] = new Vector3(20f, 0f, 75f);
            p["WingTip_R"] = new Vector3(0f, 0f, -70f);
            p["Tail_1"] = new Vector3(-10f, -25f, 0f);
        });
        // Sinks to 1.3, which is 0.4 below the resting 1.7, so the last 0.25 s reads as a rebound.
        var impact = Sprawl.With(p => p.Hips = new Vector3(0f, 1.3f, 0f));
        // Ends on Sprawl, the first pose of Lying, so the two join without a jump. Hips only goes
        // from 3.4 to 1.7 overall; the clip does not carry the monster down from any greater
        // height.
        return Build("fall", 2.4f, false, (0f, Glide), (0.25f, crumple), (0.8f, flail), (1.4f, crumple), (1.9f, flail), (2.15f, impact), (2.4f, Sprawl));
    }

    /// <summary>On the ground, wings spread limp.</summary>
    private static BeastPose Sprawl => Glide.With(p =>
    {
        p.Hips = new Vector3(0f, 1.7f, 0f);
        p["Torso"] = new Vector3(4f, 0f, 6f);
        p["Neck"] = new Vector3(14f, 0f, 0f);
        p["Head"] = new Vector3(4f, 24f, 0f);
        p["Wing_L"] = new Vector3(0f, 10f, 22f);
        p["WingTip_L"] = new Vector3(0f, -10f, 6f);
        p["Wing_R"] = new Vector3(0f, -15f, -25f);
        p["WingTip_R"] = new Vector3(0f, 10f, -8f);
        p["Leg_L"] = new Vector3(70f, 0f, -20f);
        p["Leg_R"] = new Vector3(70f, 0f, 20f);
        p["Tail_2"] = new Vector3(0f, 20f, 0f);
        p["Tail_3"] = new Vector3(0f, 25f, 0f);
        p["Tail_4"] = new Vector3(0f, 15f, 0f);
    });

    private static AnimationClip Lying()
    {
        var twitch = Sprawl.With(p =>
        {
            p["Head"] = new Vector3(-4f, 16f, 0f);
            p["WingTip_L"] = new Vector3(0f, -10f, -6f);
            p["Tail_4"] = new Vector3(0f, -10f, 0f);
        });
        return Build("lying", 2.0f, true, (0f, Sprawl), (1.0f, twitch), (2.0f, Sprawl));
    }

    // pushes up on its legs and wing knuckles, shakes itself, and is up
    private static AnimationClip GetUpClip()
    {
        // Starts from Sprawl, so the wing tips and tail stay limp while the legs and wing arms
        // push. Hips climbs 1.7, 2.4, then 3.4 once the Stand-based shake takes over.
        var push = Sprawl.With(p =>
        {
            p.Hips = new Vector3(0f, 2.4f, 0f);
            p["Torso"] = new Vector3(-20f, 0f, 0f);
            p["Leg_L"] = new Vector3(-40f, 0f, 0f);
            p["Leg_R"] = new Vector3(-40f, 0f, 0f);
            p["Shin_L"] = new Vector3(70f, 0f, 0f);
            p["Shin_R"] = new Vector3(70f, 0f, 0f);
            p["Wing_L"] = new Vector3(0f, 30f, 40f);
            p["Wing_R"] = new Vector3(0f, -30f, -40f);
        });
        var shake = Stand.With(p =>
        {
            p["Torso"] = new Vector3(-10f, 0f, 10f);
            p["Head"] = new Vector3(10f, 20f, 0f);
        });
        // GetUp fires 0.05 s before the end, ahead of the exit transition, so the laser is usable
        // again by the time the monster leaves this state.
        return Build("getup", GetUpClipSeconds, false, (0f, Sprawl), (0.5f, push), (0.95f, shake), (1.4f, Stand))
            .Call(1.35f, GetUp);
    }

    private static AnimationClip GroundIdle()
    {
        var breathe = Stand.With(p =>
        {
            p.Hips = new Vector3(0f, WingedMonsterModel.TorsoHeight - 0.12f, 0f);
            p["Head"] = new Vector3(18f, -12f, 0f);
        });
        return Build("ground_idle", 2.4f, true, (0f, Stand), (1.2f, breathe), (2.4f, Stand));
    }

    // a lurching two-legged walk, the broken wing dragging
    private static AnimationClip GroundWalk()
    {
        var stepL = Stand.With(p =>
        {
            p["Leg_L"] = new Vector3(-40f, 0f, 0f);
            p["Shin_L"] = new Vector3(30f, 0f, 0f);
            p["Leg_R"] = new Vector3(20f, 0f, 0f);
            p["Shin_R"] = new Vector3(10f, 0f, 0f);
            p["Torso"] = new Vector3(-12f, 6f, -6f);
            p["Tail_2"] = new Vector3(6f, -14f, 0f);
        });
        // Mirroring keeps the two steps alike, so a change to stepL carries over to the right
        // step.
        var stepR = stepL.Mirrored();
        // Set outright so both steps stand at the same height, whatever Mirrored does with Hips.
        stepR.Hips = Stand.Hips;
        var pass = Stand.With(p => p.Hips = new Vector3(0f, WingedMonsterModel.TorsoHeight + 0.25f, 0f));
        // The body lifts by 0.25 at each pass, twice per 1.2 s cycle, between the steps at 0 and
        // 0.6 s.
        return Build("ground_walk", 1.2f, true, (0f, stepL), (0.3f, pass), (0.6f, stepR), (0.9f, pass), (1.2f, stepL));
    }

    /// <summary>
    /// Holds one fixed state: both keys carry the same values, and the lid's movement comes from
    /// the layer's blends, 0.35 s to shut and 0.25 s to open. It bypasses Build because it drives
    /// the lid and the glow, not the skeleton's bones.
    /// </summary>
    private static AnimationClip EyeClip(string name, bool open)
    {
        var clip = new AnimationClip("winged_monster@" + name, 0.5f, loop: true);
        // Taken from the model, so the open clip matches the lid as built: raised 0.56 above the
        // eye's centre and squashed to 0.56 of its height.
        var pos = open ? WingedMonsterModel.LidOpenPosition : WingedMonsterModel.LidShutPosition;
        var scale = open ? WingedMonsterModel.LidOpenScale : WingedMonsterModel.LidShutScale;
        clip.SetPosition(LidPath, (0f, pos), (0.5f, pos));
        clip.SetScale(LidPath, KeyInterpolation.Linear, (0f, scale), (0.5f, scale));
        // The glow fades along with the lid, 1 when open and 0 when shut.
        clip.SetFloat(EyePath, Glow, KeyInterpolation.Linear, (0f, open ? 1f : 0f), (0.5f, open ? 1f : 0f));
        return clip;
    }
}
