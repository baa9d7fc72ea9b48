/*
 * Turns hand-written poses into the great ape's clips and wires those clips into one animator
 * controller. Every pose grows from the stance through With, and shared poses such as the crouch,
 * the leap and the landing are reused by several clips, so an edit to one moves all that build on
 * it. The clip methods hand their timed poses to a local Build, which fixes the skeleton and the
 * rest pose, then attach events, sounds and eye glow at times that match the keys. Make runs every
 * clip method once when the game's cached state is created, and Controller hands out that one
 * result. Bone names and the eyes' path must agree with GreatApeModel.
 */
using System.Numerics;
using TitanScope.Engine.Animation;

namespace TitanScope.Game.Creatures.Content.Ape;

/// <summary>
/// The great ape's state machine and clips, written from poses: idle, knuckle walk and gallop, the
/// tower jump and the long jump, the lunge, two attacks, the roar and the rage. The clips raise the
/// events the ape answers through its relay.
/// </summary>
public static class GreatApeAnimator
{
    // the ape's events (the relay's keys)
    public const string PlayShake = "PlayShake";
    /// <summary>
    /// Raised by both attack clips 0.05 s before they end: at 1.75 s of 1.8 in the slam and at 1.55
    /// s of 1.6 in the swipe.
    /// </summary>
    public const string AttackComplete = "AttackComplete";
    /// <summary>
    /// Raised by the roar (2.35 s of 2.4) and the rage (2.95 s of 3.0), on the key that brings the
    /// body back to the stance.
    /// </summary>
    public const string AnimatorComplete = "AnimatorComplete";
    /// <summary>
    /// Raised at JumpTowerTakeOff, so the clip and not the trigger decides when the body starts to
    /// travel.
    /// </summary>
    public const string DoJumpTower = "DoJumpTower";
    public const string DoJumpPoint = "DoJumpPoint";
    public const string DoSuddenAttack = "DoSuddenAttack";
    /// <summary>
    /// Raised by the three clips that carry the ape somewhere (both jumps and the lunge), on the
    /// key where it is back in the stance.
    /// </summary>
    public const string DoPointAnimator = "DoPointAnimator";
    /// <summary>
    /// Raised by the roar clip alone; the rage plays the same "ape_roar" sound without this event.
    /// </summary>
    public const string PlayRoarEffect = "PlayRoarEffect";

    /// <summary>Seconds into the jump clips at which the body leaves the ground (the jump tween then carries it).</summary>
    public const float JumpTowerTakeOff = 0.35f;
    /// <summary>
    /// Sets both the crouch key and the event in the long jump, so the two move together. It must
    /// stay below the next key at 0.75 s, or the keys fall out of time order.
    /// </summary>
    public const float JumpPointTakeOff = 0.4f;
    /// <summary>
    /// Times the crouch key and the dash event of the lunge alike; the next key is at 0.7 s, so it
    /// must stay below that.
    /// </summary>
    public const float SuddenAttackTakeOff = 0.3f;

    /// <summary>
    /// The bone chain of GreatApeModel.Skeleton plus the "Eyes" object that GreatApeModel.Build
    /// hangs under the head. Eyes is no bone, so Skeleton.Path cannot supply this; renaming any
    /// link means changing this text too.
    /// </summary>
    private const string EyesPath = "Hips/Spine/Chest/Neck/Head/Eyes";
    /// <summary>
    /// Component and property in one text, so renaming GlowControl or its Glow property leaves this
    /// stale without a compile error. The property's setter clamps what a clip writes to 0..1.5.
    /// </summary>
    private const string Glow = "GlowControl.Glow";

    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        /// <summary>
        /// The initializer runs when the state object is created, so the cost of writing all clips
        /// falls on the first use of Controller in a game.
        /// </summary>
        public readonly AnimatorController Controller = Make();
    }

    /// <summary>The knuckle-walk stance every clip starts from and returns to.</summary>
    public static BeastPose Stance => MakeStance();

    /// <summary>The controller all great apes of the running game share (each animator keeps its own state).</summary>
    public static AnimatorController Controller => GameServices.State<Made>().Controller;

    /// <summary>
    /// Makes a new pose on each call, because BeastPose can be changed in place and a shared one
    /// would carry one clip's edits into the others.
    /// </summary>
    private static BeastPose MakeStance()
    {
        // The hips sit 0.6 below their place in the skeleton (6.6), which makes room for the bent
        // thighs and calves.
        var p = new BeastPose { Hips = new Vector3(0f, 6.0f, 0f) };
        p["Spine"] = new Vector3(35f, 0f, 0f);
        p["Chest"] = new Vector3(25f, 0f, 0f);
        // Neck and head undo the bend of the trunk: 35 + 25 - 45 - 12 leaves 3 degrees, so the
        // face looks almost straight ahead. Change the spine or chest and these need the opposite
        // change.
        p["Neck"] = new Vector3(-45f, 0f, 0f);
        p["Head"] = new Vector3(-12f, 0f, 0f);
        // Left and right differ only in the sign of the Z turn, so the stance is its own mirror
        // image; the walk relies on that when it uses one passing pose for both steps.
        p["UpperArm_L"] = new Vector3(-68f, 0f, -8f);
        p["UpperArm_R"] = new Vector3(-68f, 0f, 8f);
        p["Forearm_L"] = new Vector3(-10f, 0f, 0f);
        p["Forearm_R"] = new Vector3(-10f, 0f, 0f);
        p["Thigh_L"] = new Vector3(-35f, 0f, -5f);
        p["Thigh_R"] = new Vector3(-35f, 0f, 5f);
        p["Calf_L"] = new Vector3(40f, 0f, 0f);
        p["Calf_R"] = new Vector3(40f, 0f, 0f);
        return p;
    }

    private static AnimatorController Make()
    {
        var c = new AnimatorController("great_ape");
        c.AddBool("Move").AddFloat("f_speed").AddFloat("f_SuddenAttack").AddFloat("f_Attack");
        foreach (var t in new[] { "t_JumpTower", "t_JumpPoint", "t_SuddenAttack", "t_Attack", "t_Roar", "t_Angry" })
        {
            c.AddTrigger(t);
        }

        // Apart from "Body", these are the part names used in GreatApeModel.Zones, so the spelling
        // has to match there.
        foreach (var limb in new[] { "LeftArm", "RightArm", "LeftThigh", "RightThigh", "Head" })
        {
            c.AddBool(limb);
        }

        var idle = c.AddState("Idle", Idle());
        var walk = c.AddState("Walk", Walk());
        var run = c.AddState("Run", Run());

        // the walk keeps its stride: it plays at the pace the ape moves
        walk.SpeedParameter = "f_speed";
        // The inverse of 0.6 makes the factor times f_speed equal 1 at a speed of 0.6; at 1.0,
        // where the run takes over, it is about 1.67.
        walk.Speed = 1f / 0.6f;
        run.SpeedParameter = "f_speed";
        // The same scaling with 1.4 as the speed that gives 1; a run that has just begun at 1.0
        // gets about 0.71.
        run.Speed = 1f / 1.4f;

        // Starting needs more speed (0.08) than stopping (0.05), so a speed hovering between them
        // does not flip the states: at 0.06 an idle ape stays idle and a walking one keeps
        // walking.
        idle.AddTransition("Walk", 0.25f).When("Move").When("f_speed", AnimatorConditionMode.Greater, 0.08f);
        walk.AddTransition("Idle", 0.3f).WhenNot("Move");
        // A second transition, not a second condition on the one above, so either a cleared Move
        // or a low speed is enough to stop.
        walk.AddTransition("Idle", 0.3f).When("f_speed", AnimatorConditionMode.Less, 0.05f);
        // The run starts above 1.0 and falls back below 0.9; at 0.95 the ape keeps whichever gait
        // it has.
        walk.AddTransition("Run", 0.3f).When("f_speed", AnimatorConditionMode.Greater, 1.0f);
        run.AddTransition("Walk", 0.3f).When("f_speed", AnimatorConditionMode.Less, 0.9f);
        // Only a cleared Move leads straight to Idle. A run that merely slows down goes through
        // Walk, whose own limit then decides about Idle.
        run.AddTransition("Idle", 0.3f).WhenNot("Move");

        Action("JumpTower", "t_JumpTower", JumpTower());
        Action("JumpPoint", "t_JumpPoint", JumpPoint());
        Action("SuddenAttack", "t_SuddenAttack", SuddenAttack());
        Action("Roar", "t_Roar", Roar());
        Action("Angry", "t_Angry", Angry());

        // two attacks, picked by the random blend value the ape sets with the trigger
        var slam = c.AddState("Attack_Slam", AttackSlam());
        var swipe = c.AddState("Attack_Swipe", AttackSwipe());
        // Must stay ahead of the swipe's transition, which has no test on f_Attack. With 0.3 both
        // would match and the order picks the slam; with 0.5 or more only the swipe matches.
        c.AddAnyStateTransition("Attack_Slam", 0.15f).When("t_Attack").When("f_Attack", AnimatorConditionMode.Less, 0.5f);
        c.AddAnyStateTransition("Attack_Swipe", 0.15f).When("t_Attack");
        // The attacks are wired by hand because Action gives each state a trigger of its own,
        // while these two share t_Attack. Their way back to Idle is the same as Action's.
        slam.AddTransition("Idle", 0.25f).WithExitTime(1f);
        swipe.AddTransition("Idle", 0.25f).WithExitTime(1f);
        return c;

        void Action(string state, string trigger, AnimationClip clip)
        {
            // The return needs no parameter, only the exit time, so a one-shot action ends by
            // itself.
            c.AddState(state, clip).AddTransition("Idle", 0.25f).WithExitTime(1f);
            // Entered from any state, so the trigger can also cut into a walk, a run or another
            // action, with a blend of 0.15.
            c.AddAnyStateTransition(state, 0.15f).When(trigger);
        }
    }

    /// <summary>
    /// With the stance as rest pose, each clip gets tracks for all bones the stance turns, even
    /// those its keys never name, plus a position track for the hips. A clip therefore sets the
    /// whole body and inherits no limb position from the clip before it.
    /// </summary>
    private static AnimationClip Build(string name, float length, bool loop, params (float, BeastPose)[] keys) =>
        BeastClips.Build("great_ape@" + name, length, loop, GreatApeModel.Skeleton, Stance, keys);

    private static AnimationClip Idle()
    {
        var s = Stance;
        // A breath is small: the hips rise 0.08 and the chest opens by 4 degrees (25 to 21), while
        // the head turns 14 degrees to one side.
        var breatheIn = s.With(p =>
        {
            p.Hips = new Vector3(0f, 6.08f, 0f);
            p["Chest"] = new Vector3(21f, 0f, 0f);
            p["Head"] = new Vector3(-10f, -14f, 0f);
        });
        // An entry replaces the stance's whole turn and adds nothing to it, so the pitch has to be
        // written again beside the yaw.
        var lookRight = s.With(p => p["Head"] = new Vector3(-14f, 16f, 2f));
        // First and last key are the same pose, so the loop closes without a jump.
        return Build("idle", 3.2f, true, (0f, s), (1.1f, breatheIn), (2.2f, lookRight), (3.2f, s));
    }

    // knuckle walk: the left arm swings with the right leg, then the other pair
    private static AnimationClip Walk()
    {
        var s = Stance;
        var a = s.With(p =>
        {
            p.Hips = new Vector3(0f, 6.0f, 0f);
            p["UpperArm_L"] = new Vector3(-88f, 0f, -8f);
            p["UpperArm_R"] = new Vector3(-52f, 0f, 10f);
            p["Forearm_L"] = new Vector3(-4f, 0f, 0f);
            p["Forearm_R"] = new Vector3(-18f, 0f, 0f);
            p["Thigh_R"] = new Vector3(-55f, 0f, 5f);
            p["Calf_R"] = new Vector3(50f, 0f, 0f);
            p["Thigh_L"] = new Vector3(-18f, 0f, -5f);
            p["Calf_L"] = new Vector3(35f, 0f, 0f);
            p["Spine"] = new Vector3(35f, -6f, 3f);
            p["Chest"] = new Vector3(25f, -5f, 4f);
            p["Head"] = new Vector3(-12f, 8f, -3f);
        });
        // The body rises 0.3 as the legs pass each other; the limbs are at the plain stance.
        var pass = s.With(p => p.Hips = new Vector3(0f, 6.3f, 0f));
        // The other half of the stride: the right arm's (-52, 0, 10) becomes the left arm's (-52,
        // 0, -10), and the spine's (35, -6, 3) becomes (35, 6, -3).
        var b = a.Mirrored();
        // Mirrored negates the hips' X. Copying a's place back means a sideways offset added to a
        // would stay on the same side in both steps.
        b.Hips = a.Hips;
        return Build("walk", 1.6f, true, (0f, a), (0.4f, pass), (0.8f, b), (1.2f, pass), (1.6f, a));
    }

    // the gallop: both arms reach, the legs kick through under them
    private static AnimationClip Run()
    {
        var s = Stance;
        // Left and right are a few degrees apart (arms 4, thighs 6), so the limbs do not move in
        // perfect lockstep.
        var reach = s.With(p =>
        {
            p.Hips = new Vector3(0f, 6.5f, 0.3f);
            p["Spine"] = new Vector3(28f, 0f, 0f);
            p["UpperArm_L"] = new Vector3(-100f, 0f, -10f);
            p["UpperArm_R"] = new Vector3(-96f, 0f, 10f);
            p["Forearm_L"] = new Vector3(-5f, 0f, 0f);
            p["Forearm_R"] = new Vector3(-5f, 0f, 0f);
            p["Thigh_L"] = new Vector3(-8f, 0f, -5f);
            p["Thigh_R"] = new Vector3(-14f, 0f, 5f);
            p["Calf_L"] = new Vector3(25f, 0f, 0f);
            p["Calf_R"] = new Vector3(30f, 0f, 0f);
        });
        // Against the reach, the hips drop 0.8 and slide back 0.6 while the spine bends 18 degrees
        // further.
        var gather = s.With(p =>
        {
            p.Hips = new Vector3(0f, 5.7f, -0.3f);
            p["Spine"] = new Vector3(46f, 0f, 0f);
            p["UpperArm_L"] = new Vector3(-48f, 0f, -8f);
            p["UpperArm_R"] = new Vector3(-52f, 0f, 8f);
            p["Forearm_L"] = new Vector3(-20f, 0f, 0f);
            p["Forearm_R"] = new Vector3(-20f, 0f, 0f);
            p["Thigh_L"] = new Vector3(-68f, 0f, -5f);
            p["Thigh_R"] = new Vector3(-62f, 0f, 5f);
            p["Calf_L"] = new Vector3(65f, 0f, 0f);
            p["Calf_R"] = new Vector3(60f, 0f, 0f);
        });
        return Build("run", 0.9f, true, (0f, reach), (0.45f, gather), (0.9f, reach));
    }

    /// <summary>
    /// Computed afresh on each use from the stance. The hips go down 1.4 to 4.6, and thighs and
    /// calves fold to match, so height and leg turns must be changed together.
    /// </summary>
    private static BeastPose Crouch => Stance.With(p =>
    {
        p.Hips = new Vector3(0f, 4.6f, -0.4f);
        p["Spine"] = new Vector3(52f, 0f, 0f);
        p["Chest"] = new Vector3(22f, 0f, 0f);
        p["Neck"] = new Vector3(-60f, 0f, 0f);
        p["UpperArm_L"] = new Vector3(-55f, 0f, -14f);
        p["UpperArm_R"] = new Vector3(-55f, 0f, 14f);
        p["Forearm_L"] = new Vector3(-30f, 0f, 0f);
        p["Forearm_R"] = new Vector3(-30f, 0f, 0f);
        p["Thigh_L"] = new Vector3(-75f, 0f, -8f);
        p["Thigh_R"] = new Vector3(-75f, 0f, 8f);
        p["Calf_L"] = new Vector3(95f, 0f, 0f);
        p["Calf_R"] = new Vector3(95f, 0f, 0f);
    });

    /// <summary>
    /// Tuck builds on this pose, and the long jump lifts both of them, so an edit here shows in the
    /// tower jump and the long jump.
    /// </summary>
    private static BeastPose Leap => Stance.With(p =>
    {
        p.Hips = new Vector3(0f, 6.6f, 0f);
        p["Spine"] = new Vector3(20f, 0f, 0f);
        p["Chest"] = new Vector3(10f, 0f, 0f);
        p["Neck"] = new Vector3(-35f, 0f, 0f);
        p["UpperArm_L"] = new Vector3(-150f, 0f, -20f);
        p["UpperArm_R"] = new Vector3(-150f, 0f, 20f);
        p["Forearm_L"] = new Vector3(-15f, 0f, 0f);
        p["Forearm_R"] = new Vector3(-15f, 0f, 0f);
        p["Thigh_L"] = new Vector3(-5f, 0f, -5f);
        p["Thigh_R"] = new Vector3(-5f, 0f, 5f);
        p["Calf_L"] = new Vector3(15f, 0f, 0f);
        p["Calf_R"] = new Vector3(15f, 0f, 0f);
    });

    /// <summary>
    /// Changes upper arms, thighs and calves only; the hips, trunk, neck and forearms are the
    /// leap's.
    /// </summary>
    private static BeastPose Tuck => Leap.With(p =>
    {
        p["UpperArm_L"] = new Vector3(-105f, 0f, -25f);
        p["UpperArm_R"] = new Vector3(-105f, 0f, 25f);
        p["Thigh_L"] = new Vector3(-80f, 0f, -8f);
        p["Thigh_R"] = new Vector3(-80f, 0f, 8f);
        p["Calf_L"] = new Vector3(90f, 0f, 0f);
        p["Calf_R"] = new Vector3(90f, 0f, 0f);
    });

    /// <summary>
    /// Keeps the crouch's folded legs and bent trunk but stands 0.4 higher with the arms reaching
    /// forward. The lunge's slam and the rage's ground pound start from it too.
    /// </summary>
    private static BeastPose Landed => Crouch.With(p =>
    {
        p.Hips = new Vector3(0f, 5.0f, 0.2f);
        p["UpperArm_L"] = new Vector3(-92f, 0f, -14f);
        p["UpperArm_R"] = new Vector3(-92f, 0f, 14f);
    });

    // a short hop onto a tower: the tween carries the body for 0.65 s from the take-off
    private static AnimationClip JumpTower() =>
        Build("jump_tower", 1.6f, false,
                (0f, Stance), (JumpTowerTakeOff, Crouch), (0.55f, Leap), (0.85f, Tuck), (1.0f, Landed), (1.55f, Stance))
            .Event(JumpTowerTakeOff, DoJumpTower)
            .Event(1.0f, PlayShake)
            .Sound(1.0f, "giant_step")
            .Event(1.55f, DoPointAnimator);

    // the long jump: 1.5 s in the air; the body rides high above the hop the tween gives it
    private static AnimationClip JumpPoint()
    {
        // Raises the hips 3.9 above the plain leap within the clip itself, on top of whatever the
        // tween does to the object.
        var high = Leap.With(p => p.Hips = new Vector3(0f, 10.5f, 0f));
        var highTuck = Tuck.With(p => p.Hips = new Vector3(0f, 11.5f, 0f));
        // The landing key, the shake and the step sound share 1.9 s, which is 1.5 s after
        // take-off; move one and the others must follow, and so must the length of the tween.
        return Build("jump_point", 2.5f, false,
                (0f, Stance), (JumpPointTakeOff, Crouch), (0.75f, high), (1.15f, highTuck), (1.6f, high), (1.9f, Landed), (2.45f, Stance))
            .Event(JumpPointTakeOff, DoJumpPoint)
            .Event(1.9f, PlayShake)
            .Sound(1.9f, "giant_step")
            .Event(2.45f, DoPointAnimator);
    }

    // the lunge: a crouch, a 0.75 s dash with both fists thrown forward, a slam
    private static AnimationClip SuddenAttack()
    {
        // One leg trails and one leads (thighs at -20 and -60); the calves are not named and stay
        // as in the stance.
        var thrust = Stance.With(p =>
        {
            p.Hips = new Vector3(0f, 5.6f, 0.5f);
            p["Spine"] = new Vector3(50f, 0f, 0f);
            p["Chest"] = new Vector3(30f, 0f, 0f);
            p["Neck"] = new Vector3(-70f, 0f, 0f);
            p["UpperArm_L"] = new Vector3(-125f, -10f, -12f);
            p["UpperArm_R"] = new Vector3(-125f, 10f, 12f);
            p["Forearm_L"] = new Vector3(-5f, 0f, 0f);
            p["Forearm_R"] = new Vector3(-5f, 0f, 0f);
            p["Thigh_L"] = new Vector3(-20f, 0f, -5f);
            p["Thigh_R"] = new Vector3(-60f, 0f, 5f);
        });
        var slam = Landed.With(p =>
        {
            p["UpperArm_L"] = new Vector3(-100f, 0f, -10f);
            p["UpperArm_R"] = new Vector3(-100f, 0f, 10f);
        });
        // The dash lasts from the take-off at 0.3 s to the slam at 1.05 s, where the shake and the
        // step sound fall.
        return Build("sudden_attack", 1.7f, false,
                (0f, Stance), (SuddenAttackTakeOff, Crouch), (0.7f, thrust), (1.05f, slam), (1.65f, Stance))
            .Event(SuddenAttackTakeOff, DoSuddenAttack)
            .Event(1.05f, PlayShake)
            .Sound(1.05f, "giant_step")
            .Event(1.65f, DoPointAnimator);
    }

    /// <summary>
    /// Base for the raised fists, the roar and the chest beating. The trunk's turns nearly cancel
    /// (4 - 6) and the hips are at 6.5, close to the skeleton's own 6.6, because the legs are
    /// almost straight.
    /// </summary>
    private static BeastPose Upright => Stance.With(p =>
    {
        p.Hips = new Vector3(0f, 6.5f, 0f);
        p["Spine"] = new Vector3(4f, 0f, 0f);
        p["Chest"] = new Vector3(-6f, 0f, 0f);
        p["Neck"] = new Vector3(-8f, 0f, 0f);
        p["Head"] = new Vector3(-6f, 0f, 0f);
        p["Thigh_L"] = new Vector3(-14f, 0f, -8f);
        p["Thigh_R"] = new Vector3(-14f, 0f, 8f);
        p["Calf_L"] = new Vector3(16f, 0f, 0f);
        p["Calf_R"] = new Vector3(16f, 0f, 0f);
    });

    // both fists up over the head, then down on the target
    private static AnimationClip AttackSlam()
    {
        var raise = Upright.With(p =>
        {
            p["UpperArm_L"] = new Vector3(-165f, 0f, -18f);
            p["UpperArm_R"] = new Vector3(-165f, 0f, 18f);
            p["Forearm_L"] = new Vector3(-25f, 0f, 0f);
            p["Forearm_R"] = new Vector3(-25f, 0f, 0f);
            p["Head"] = new Vector3(-20f, 0f, 0f);
        });
        // Starts from the stance and not from Upright, so the legs bend again as the fists come
        // down.
        var smash = Stance.With(p =>
        {
            p.Hips = new Vector3(0f, 5.3f, 0.3f);
            p["Spine"] = new Vector3(48f, 0f, 0f);
            p["Chest"] = new Vector3(34f, 0f, 0f);
            p["Neck"] = new Vector3(-62f, 0f, 0f);
            p["UpperArm_L"] = new Vector3(-78f, 0f, -6f);
            p["UpperArm_R"] = new Vector3(-78f, 0f, 6f);
            p["Forearm_L"] = new Vector3(-2f, 0f, 0f);
            p["Forearm_R"] = new Vector3(-2f, 0f, 0f);
        });
        // The same pose at 0.9 s and 1.3 s holds the fists on the ground for 0.4 s; the shake
        // comes 0.02 s after they land.
        return Build("attack_slam", 1.8f, false, (0f, Stance), (0.6f, raise), (0.9f, smash), (1.3f, smash), (1.8f, Stance))
            .Event(0.92f, PlayShake)
            .Sound(0.92f, "giant_step")
            .Event(1.75f, AttackComplete);
    }

    // a backhand sweep of the right arm across the street
    private static AnimationClip AttackSwipe()
    {
        // Spine and chest wind up by about 40 degrees together, and the head turns 20 the other
        // way to stay nearer the target.
        var wind = Stance.With(p =>
        {
            p["Spine"] = new Vector3(30f, -22f, 0f);
            p["Chest"] = new Vector3(18f, -18f, 0f);
            p["UpperArm_R"] = new Vector3(-95f, 0f, 70f);
            p["Forearm_R"] = new Vector3(-35f, 0f, 0f);
            p["Head"] = new Vector3(-14f, 20f, 0f);
        });
        // The trunk swings through to about 44 degrees on the other side, while the arm's Z turn
        // goes from 70 to -25; the left arm never leaves the stance.
        var sweep = Stance.With(p =>
        {
            p["Spine"] = new Vector3(38f, 24f, 0f);
            p["Chest"] = new Vector3(28f, 20f, 0f);
            p["UpperArm_R"] = new Vector3(-92f, 0f, -25f);
            p["Forearm_R"] = new Vector3(-6f, 0f, 0f);
            p["Head"] = new Vector3(-10f, -16f, 0f);
        });
        return Build("attack_swipe", 1.6f, false, (0f, Stance), (0.5f, wind), (0.8f, sweep), (1.1f, sweep), (1.6f, Stance))
            .Event(0.82f, PlayShake)
            .Event(1.55f, AttackComplete);
    }

    // up on the hind legs, arms flung wide, head thrown back
    private static AnimationClip Roar()
    {
        var rear = Upright.With(p =>
        {
            p["UpperArm_L"] = new Vector3(-30f, 0f, -75f);
            p["UpperArm_R"] = new Vector3(-30f, 0f, 75f);
            p["Forearm_L"] = new Vector3(-45f, 0f, 0f);
            p["Forearm_R"] = new Vector3(-45f, 0f, 0f);
            p["Neck"] = new Vector3(-18f, 0f, 0f);
            p["Head"] = new Vector3(-28f, 0f, 0f);
        });
        // Built on rear, so only the chest, head and upper arms move between the two and the legs
        // stay planted.
        var shout = rear.With(p =>
        {
            p["Chest"] = new Vector3(-12f, 0f, 0f);
            p["Head"] = new Vector3(-34f, 0f, 0f);
            p["UpperArm_L"] = new Vector3(-40f, 0f, -85f);
            p["UpperArm_R"] = new Vector3(-40f, 0f, 85f);
        });
        // Alternating the two poses gives two bursts, at 0.9 s and 1.8 s. The glow stays at 0.8
        // across both and begins and ends at 0.35.
        return Build("roar", 2.4f, false, (0f, Stance), (0.5f, rear), (0.9f, shout), (1.4f, rear), (1.8f, shout), (2.35f, Stance))
            .Float(EyesPath, Glow, (0f, 0.35f), (0.6f, 0.8f), (1.9f, 0.8f), (2.4f, 0.35f))
            .Event(0.6f, PlayRoarEffect)
            .Sound(0.6f, "ape_roar")
            .Event(2.35f, AnimatorComplete);
    }

    // the rage: chest beating with both fists, then a ground pound; the eyes burn
    private static AnimationClip Angry()
    {
        // The left forearm is folded in hard (-115) while the right arm is drawn back, ready for
        // the next beat.
        var beatL = Upright.With(p =>
        {
            p["UpperArm_L"] = new Vector3(-50f, 40f, -40f);
            p["Forearm_L"] = new Vector3(-115f, 0f, 0f);
            p["UpperArm_R"] = new Vector3(-25f, -30f, 45f);
            p["Forearm_R"] = new Vector3(-80f, 0f, 0f);
            p["Head"] = new Vector3(-8f, 0f, 0f);
        });
        var beatR = beatL.Mirrored();
        // Keeps both beats at the same hips position, since Mirrored would flip any sideways
        // offset.
        beatR.Hips = beatL.Hips;
        var pound = Landed.With(p =>
        {
            p["UpperArm_L"] = new Vector3(-85f, 0f, -10f);
            p["UpperArm_R"] = new Vector3(-85f, 0f, 10f);
            p["Head"] = new Vector3(-5f, 0f, 0f);
        });
        // Beats follow every 0.2 s from 0.4 to 1.4; the chest sound is placed on the left ones
        // only (0.4, 0.8, 1.2). The eyes stay at full glow until 2.6 s, past the pound at 2.25 s.
        return Build("angry", 3.0f, false,
                (0f, Stance), (0.4f, beatL), (0.6f, beatR), (0.8f, beatL), (1.0f, beatR), (1.2f, beatL), (1.4f, beatR),
                (1.9f, Upright), (2.25f, pound), (2.95f, Stance))
            .Float(EyesPath, Glow, (0f, 0.35f), (0.4f, 1f), (2.6f, 1f), (3.0f, 0.35f))
            .Sound(0.4f, "ape_chest")
            .Sound(0.8f, "ape_chest")
            .Sound(1.2f, "ape_chest")
            .Sound(0.3f, "ape_roar")
            .Event(2.25f, PlayShake)
            .Sound(2.25f, "giant_step")
            .Event(2.95f, AnimatorComplete);
    }
}
