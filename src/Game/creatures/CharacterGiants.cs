/*
 * Drives a giant from set-up to death. LoadState, Awake and Start find its parts, StartMove
 * releases it, and from then on FixedUpdate hands each step to the routine of its move type. That
 * routine picks tran_AttackPos, turns the body, sets f_ActionSpeed and, in range, lets
 * CountDownAndAttack start an attack. DoAttackAction only fires an animator trigger; the clip's
 * events then do the work, and b_CanAttack stays false until AttackComplete or another release
 * sets it. Hits and explosions come in through DropOutBody and end in one of the two CharacterDie
 * paths.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Paths;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Ragdoll;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Animation;

namespace TitanScope.Game.Creatures;

/// <summary>
/// A humanoid giant. Every physics step it keeps its feet on the ground, steers toward its goal (its
/// route, a human, or the next marked spot) and walks there; in range it starts the attack its kind
/// knows. Lost limbs (animator flags) slow it and rule out the attacks that need them. Each completed
/// attack raises <see cref="CharacterController.ED_ActionComplete"/>.
/// </summary>
public partial class CharacterGiants : CharacterController
{
    /// <summary>The helicopter a throwing giant picks up (bullet pool).</summary>
    public const string ThrowablePool = "zhishengji";

    public const string DeathSplitTimerId = "giant death split";

    /// <summary>
    /// Chooses the routine FixedUpdate runs. It can change during play: MoveRouteThenHunt switches
    /// it to the human hunt at the end of the route.
    /// </summary>
    public GiantsMoveType en_GiantsMoveType = GiantsMoveType.直奔目标攻击;
    public GiantsAttackType en_GiantsAttackType = GiantsAttackType.Attack;
    public List<PropController> s_PropShatterMain = [];
    public RagdollPuppet? sRagdollBehaviour;
    public UIAnimationEvent? animationEvent;
    public Transform? effect_FootL;
    public Transform? effect_FootR;
    public Transform? tran_Body;
    public Rigidbody? tran_Throw_r;
    public Rigidbody? tran_Throw_l;
    public DollyCart? dollyCartFollow;
    public BulletLaser? sBulletLaser;
    public Transform? tran_Eye;
    public ParticleSystem? hitEffect;
    public int i_NodeIndex;
    public float f_Rot = 5f;
    public float f_SpeedSoomth = 1f;
    public float f_AttackRadius = 8f;
    public float f_AnSpeed = 1f;
    public Animator? an_FaceAn;
    public List<MeshRenderer> skinnedMeshRenderer = [];
    /// <summary>
    /// The route cart's own speed, kept here while the cart is parked at zero and given back by the
    /// route routines.
    /// </summary>
    public float f_dollySpeed;
    public ILiveHumans? sMapController;
    /// <summary>
    /// The current goal: the route cart, a human or the spot mark, depending on the move type. Null
    /// makes the hunting and spot-walking routines choose a new one.
    /// </summary>
    public Transform? tran_AttackPos;
    /// <summary>
    /// Target of the scripted throw. Throw prefers it to tran_AttackPos and clears it after use.
    /// </summary>
    public Transform? tran_Temporary;
    public Transform? tran_Laser;
    public WaypointPath? sLaserPath;
    public Vector3 vector;
    public Vector3 vec_attack;
    /// <summary>
    /// Seconds the giant still stands before it moves: one at the start, and one again after it was
    /// knocked down.
    /// </summary>
    public float f_WaitTime = 1f;
    public float f_AttackTimeMax = 3f;
    /// <summary>
    /// Seconds to the next attack. The first wait is 4 s; later ones start from f_AttackTimeMax, 3
    /// s.
    /// </summary>
    public float f_AttackTime = 4f;
    /// <summary>
    /// The speed wanted, not the speed walked: SmoothSpeed eases the animator's "f_speed" toward it
    /// and Walk reads that.
    /// </summary>
    public float f_ActionSpeed = 1f;
    public float f_MoveStopDic = 3f;
    public bool b_dollyCartEnd;
    public SmallHumanController? AttackSmallHuman;
    /// <summary>
    /// False from the start of an attack until it is released. Meanwhile the countdown is held, and
    /// the hunting and spot-walking giants do not walk.
    /// </summary>
    public bool b_CanAttack = true;
    public float f_BodyHight;
    public float f_offect = 0.2f;
    public Vector3 Hight = new(0, 10, 0);
    public Vector2 self;
    public Vector2 attack;
    public float shader = 3f;
    /// <summary>
    /// A hit came while the beam was not firing; DoLaser plays hitEffect for it later and clears
    /// the flag.
    /// </summary>
    public bool b_OnHit;
    public IThrowable? bulletController;
    public FixedJoint? fixedJoint;
    /// <summary>
    /// The held object's constraints from before PickUp cleared them, put back when it is let go.
    /// </summary>
    public RigidbodyConstraints objectConstraints;

    /// <summary>The object held now was picked up for the intro's scripted throw: its crash is not an attack on the humans.</summary>
    public bool b_ScriptedThrow;

    public CharacterGiants()
    {
        f_Hp = 110;
        f_Speed = 0.1f;
    }

    /// <summary>Attacks started so far (tests and the creature scene read it).</summary>
    public int AttacksStarted { get; private set; }

    /// <summary>The trigger of the last attack started, or empty.</summary>
    public string LastAttackTrigger { get; private set; } = "";

    public override void LoadState()
    {
        base.LoadState();
        s_PropShatterMain.Clear();
        foreach (var p in GameObject.GetComponentsInChildren<PropController>(true))
        {
            // Hit zones are left out because the base class keeps them in s_PropGiantsBody; this
            // list holds the other breakable props, which CleanShatters clears at death.
            if (p is not PropGiantsBody)
                s_PropShatterMain.Add(p);
        }

        // Replaces the base class's choice, which takes the first animator of any kind. The body's
        // animator must be enabled and must not be the face's, as tran_Body and both hands are
        // derived from it.
        an_CharacterAn = FirstEnabledAnimator();
        sBulletLaser = GameObject.GetComponentInChildren<BulletLaser>(true);
        sRagdoll = GameObject.GetComponentInChildren<RagdollController>(true);
        animationEvent = GameObject.GetComponentInChildren<UIAnimationEvent>(true);
        sRagdollBehaviour = GameObject.GetComponentInChildren<RagdollPuppet>(true);
        dollyCartFollow = FindBelowOrBeside<DollyCart>();
        if (an_CharacterAn is not null)
        {
            tran_Throw_l = FindHand(an_CharacterAn.Transform, "throw_l", "Bip001 L Hand");
            tran_Throw_r = FindHand(an_CharacterAn.Transform, "throw_r", "Bip001 R Hand");
        }

        tran_Body = an_CharacterAn?.Transform;
        f_Hp = 110;
        // f_MaxHp is the divisor of the share sent with ED_OnHpChange: a hit of 11 on 110 reports
        // 0.1.
        f_MaxHp = 110;
    }

    protected override void Awake()
    {
        base.Awake();
        skinnedMeshRenderer = [.. GameObject.GetComponentsInChildren<MeshRenderer>(true)];
        // The source of humans to hunt, looked up among the parents. Without one MoveToHuman finds
        // no goal and the giant stays put.
        sMapController = GameObject.GetComponentInParent<ILiveHumans>();
        ResolveLaserPath();
        sRagdoll ??= GameObject.GetComponentInChildren<RagdollController>(true);
        if (an_CharacterAn is not null)
            an_CharacterAn.Speed = f_AnSpeed;
        // Must come before the body is placed, since it fills the f_BodyHight used there.
        ProbeGround();
        if (tran_Body is not null)
            tran_Body.Position = new Vector3(tran_Body.Position.X, f_BodyHight, tran_Body.Position.Z);
    }

    protected override void Start()
    {
        // the map may add the route and laser spots after the giant was made
        dollyCartFollow ??= FindBelowOrBeside<DollyCart>();
        ResolveLaserPath();
        if (dollyCartFollow is not null)
        {
            // The cart is parked so it does not run off along the route before the giant may walk.
            f_dollySpeed = dollyCartFollow.m_Speed;
            dollyCartFollow.m_Speed = 0f;
        }

        if (animationEvent is not null)
        {
            // Each callback is registered under its method's own name, so renaming a method here
            // also changes the name a clip event has to use.
            animationEvent.SetCallBackEvent(nameof(PlayShake), PlayShake);
            animationEvent.SetCallBackEvent(nameof(AttackComplete), AttackComplete);
            animationEvent.SetCallBackEvent(nameof(DoPickUpR), DoPickUpR);
            animationEvent.SetCallBackEvent(nameof(DoPickUpL), DoPickUpL);
            animationEvent.SetCallBackEvent(nameof(DoThrowL), DoThrowL);
            animationEvent.SetCallBackEvent(nameof(DoThrowR), DoThrowR);
            animationEvent.SetCallBackEvent(nameof(ReadyLaser), ReadyLaser);
            animationEvent.SetCallBackEvent(nameof(DoSprint), DoSprint);
            animationEvent.SetCallBackEvent(nameof(DoLaser), DoLaser);
            animationEvent.SetCallBackEvent(nameof(EndShot), EndShot);
            animationEvent.SetCallBackEvent(nameof(PlayEffectFootL), PlayEffectFootL);
            animationEvent.SetCallBackEvent(nameof(PlayEffectFootR), PlayEffectFootR);
            animationEvent.SetCallBackEvent(nameof(PlayStepL), PlayStepL);
            animationEvent.SetCallBackEvent(nameof(PlayStepR), PlayStepR);
        }
    }

    public override void StartMove()
    {
        base.StartMove();
        b_CanMove = true;
        an_CharacterAn?.SetBool("Move", true);
    }

    protected override void FixedUpdate()
    {
        if (b_IsDie || tran_Body is null)
            return;
        // Asked on each step because the ragdoll may get its bodies later; the method itself does
        // the work only once.
        ShareRagdollGroupOnce();
        ProbeGround();
        if (!b_CanMove || !b_Move)
            return;
        var dt = Time.FixedDeltaTime;
        if (sRagdollBehaviour is not null && sRagdollBehaviour.Enabled && !sRagdollBehaviour.IsNormal)
        {
            // knocked off its feet: the beam goes out, the body waits where it fell
            sBulletLaser?.StopNow();
            // An attack broken off by the fall may never reach its closing event, so the giant is
            // released here.
            b_CanAttack = true;
            // Keeps the body where it is across the ground and refreshes only its height.
            vector = new Vector3(tran_Body.Position.X, f_BodyHight, tran_Body.Position.Z);
            Place("5");
            f_WaitTime = 1f;
            if (dollyCartFollow is not null)
                dollyCartFollow.m_Speed = 0f;
            return;
        }

        if (f_WaitTime > 0f)
        {
            f_WaitTime -= dt;
            return;
        }

        switch (en_GiantsMoveType)
        {
            case GiantsMoveType.纯移动:
                MoveAlongRoute(dt, "1");
                break;
            case GiantsMoveType.直奔目标攻击:
                MoveToHuman(dt);
                break;
            case GiantsMoveType.按规定路线移动到终点寻找目标攻击:
                MoveRouteThenHunt(dt);
                break;
            case GiantsMoveType.直接移动到一个坐标攻击标记坐标:
                MoveToSpots(dt);
                break;
        }
    }

    private void MoveAlongRoute(float dt, string guard)
    {
        // Walks after the cart like a donkey after a carrot and never attacks. Within
        // f_MoveStopDic, 3 m, the wanted speed drops to zero until the cart has drawn ahead again.
        if (!RouteGoal())
            return;
        GetRot(tran_AttackPos!.Position, dt);
        f_ActionSpeed = FlatDistance(tran_AttackPos.Position) <= f_MoveStopDic ? 0f : f_Speed;
        dollyCartFollow!.m_Speed = f_dollySpeed;
        SmoothSpeed(dt);
        Walk(dt, guard);
    }

    private void MoveToHuman(float dt)
    {
        // A new human is asked for when there is no goal or the last one died. One that is alive
        // but has b_CanDie false clears the goal below, so the next step asks again.
        if (tran_AttackPos is null || AttackSmallHuman is null || AttackSmallHuman.b_die)
            AttackSmallHuman = sMapController?.GetLiveSmallHuman();
        if (AttackSmallHuman is { b_CanDie: true, b_die: false } && AttackSmallHuman.smallHumanCollision is { } target)
        {
            tran_AttackPos = target.Transform;
        }
        else
        {
            tran_AttackPos = null;
            return;
        }

        GetRot(tran_AttackPos.Position, dt);
        // Measured across the ground only, so a human on a roof counts as near when the giant
        // stands below.
        if (FlatDistance(tran_AttackPos.Position) <= f_AttackRadius)
        {
            f_ActionSpeed = 0f;
            CountDownAndAttack(dt, clearGoal: false);
        }
        else
        {
            f_ActionSpeed = f_Speed;
        }

        SmoothSpeed(dt);
        // The giant goes on turning toward the human during an attack, but its feet stay where
        // they are.
        if (b_CanAttack)
            Walk(dt, "2");
    }

    private void MoveRouteThenHunt(float dt)
    {
        if (!RouteGoal())
            return;
        dollyCartFollow!.m_Speed = f_dollySpeed;
        // The cart counts as arrived within a millimetre of the path's length, which absorbs
        // rounding. The flag is never cleared here, so it still holds when the giant catches up
        // some steps later.
        if (dollyCartFollow.m_Path is { } path && dollyCartFollow.m_Position >= path.PathLength - 1e-3f)
            b_dollyCartEnd = true;
        GetRot(tran_AttackPos!.Position, dt);
        if (FlatDistance(tran_AttackPos.Position) <= f_MoveStopDic)
        {
            f_ActionSpeed = 0f;
            if (b_dollyCartEnd)
            {
                en_GiantsMoveType = GiantsMoveType.直奔目标攻击;
                // Drops the cart as goal, so that MoveToHuman asks for a human on the next step.
                tran_AttackPos = null;
            }
        }
        else
        {
            f_ActionSpeed = f_Speed;
        }

        SmoothSpeed(dt);
        Walk(dt, "3");
    }

    private void MoveToSpots(float dt)
    {
        // The next spot is chosen only when the last attack is over, because CountDownAndAttack
        // clears the goal as the attack starts.
        if (tran_AttackPos is null && b_CanAttack)
        {
            if (sLaserPath is null || sLaserPath.WaypointCount == 0)
            {
                ReportOnce("a spot-walking giant has no marked spots; it stands");
                return;
            }

            // Guards against an index set from outside or left over from a longer path.
            if (i_NodeIndex >= sLaserPath.WaypointCount)
                i_NodeIndex = 0;
            var wp = sLaserPath.Waypoints[i_NodeIndex];
            var pathPos = sLaserPath.Transform.Position;
            tran_Laser ??= MakeLaserMark();
            tran_Laser.Position = new Vector3(pathPos.X + wp.Position.X, f_BodyHight, pathPos.Z + wp.Position.Z);
            // The aim point lies one tangent beyond the waypoint, so the tangent's direction
            // decides which way the giant faces when it attacks from the spot.
            var aim = sLaserPath.Transform.TransformPoint(wp.Position + wp.Tangent);
            vec_attack = new Vector3(aim.X, tran_Body!.Position.Y, aim.Z);
            // Steps round the path without end: with three waypoints the index runs 0, 1, 2, 0.
            i_NodeIndex = (i_NodeIndex + 1) % sLaserPath.WaypointCount;
            tran_AttackPos = tran_Laser;
        }

        if (tran_AttackPos is null)
        {
            // No goal means an attack is under way: the giant stands, and its walking speed fades
            // toward the last wanted value, zero.
            SmoothSpeed(dt);
            return;
        }

        if (FlatDistance(tran_AttackPos.Position) <= f_MoveStopDic)
        {
            GetRot(vec_attack, dt);
            f_ActionSpeed = 0f;
            CountDownAndAttack(dt, clearGoal: true);
        }
        else
        {
            GetRot(tran_AttackPos.Position, dt);
            f_ActionSpeed = f_Speed;
        }

        SmoothSpeed(dt);
        if (b_CanAttack)
            Walk(dt, "4");
    }

    private void CountDownAndAttack(float dt, bool clearGoal)
    {
        // The countdown runs only in range and between attacks. When it has run out while the
        // giant is still moving, it stays below zero and the attack starts as soon as the body is
        // slow enough.
        if (b_CanAttack)
            f_AttackTime -= dt;
        // The animator's speed must be down to 0.1 before an attack. A giant that walked at 0.3
        // therefore brakes first, while one at the default 0.1 need not wait.
        if (f_AttackTime > 0f || (an_CharacterAn?.GetFloat("f_speed") ?? 0f) > 0.1f || !b_CanAttack)
            return;
        // Set before DoAttackAction, which may set it back to true when the laser cannot be used.
        b_CanAttack = false;
        f_AttackTime = f_AttackTimeMax;
        if (clearGoal)
            tran_AttackPos = null;
        DoAttackAction();
    }

    /// <summary>The route follower is the goal; without one the giant stands (said once).</summary>
    private bool RouteGoal()
    {
        if (dollyCartFollow is null || dollyCartFollow.m_Path is not { WaypointCount: > 0 })
        {
            ReportOnce("a route-walking giant has no route; it stands");
            // A cart without a usable path is still remembered as the goal, though the false
            // result keeps the callers from walking to it.
            tran_AttackPos ??= dollyCartFollow?.Transform;
            return false;
        }

        tran_AttackPos ??= dollyCartFollow.Transform;
        return true;
    }

    /// <summary>Turns toward <paramref name="target"/> at <see cref="f_Rot"/>, yaw only.</summary>
    public void GetRot(Vector3 target, float dt)
    {
        if (tran_Body is null)
            return;
        if (SKUtils.ContainsNaN(tran_Body.EulerAngles, "7"))
            return;
        var to = target - tran_Body.Position;
        to.Y = 0;
        // A target straight above or below gives no direction to normalize, so the giant keeps its
        // heading.
        if (to.LengthSquared() < 1e-6f)
            return;
        var look = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        // Turns by a share of the angle still left, so the turn slows as it nears the target: at
        // f_Rot 5 and a step of 0.02 s, a tenth of it per step. The clamp stops a long step from
        // turning past the target.
        var r = Quaternion.Slerp(tran_Body.Rotation, look, Math.Clamp(dt * f_Rot, 0f, 1f));
        var yaw = MathUtil.ToEuler(r).Y;
        tran_Body.Rotation = MathUtil.Euler(0f, yaw, 0f);
    }

    private void SmoothSpeed(float dt)
    {
        if (an_CharacterAn is null)
            return;
        var now = an_CharacterAn.GetFloat("f_speed");
        // Covers a share of the gap on each step: from 0 toward 0.1 with f_SpeedSoomth 1 and a
        // step of 0.02 s, the first step gives 0.002. Starting and stopping are therefore gradual.
        an_CharacterAn.SetFloat("f_speed", now + ((f_ActionSpeed - now) * Math.Clamp(dt * f_SpeedSoomth, 0f, 1f)));
    }

    private void Walk(float dt, string guard)
    {
        // Uses the eased animator speed so that steps and travel agree; without an animator the
        // wanted speed applies directly.
        var speed = an_CharacterAn?.GetFloat("f_speed") ?? f_ActionSpeed;
        var t = Math.Clamp(dt * speed, 0f, 1f);
        var p = tran_Body!.Position;
        var f = tran_Body.Forward;
        // A speed of 1 means 5 m per second, so the default 0.1 walks half a metre per second.
        // Height comes from the ground probe and not from the heading.
        vector = new Vector3(p.X + (f.X * 5f * t), f_BodyHight, p.Z + (f.Z * 5f * t));
        Place(guard);
    }

    /// <summary>Moves the body to <see cref="vector"/>, or kills the giant when the position went bad.</summary>
    private void Place(string guard)
    {
        if (SKUtils.ContainsNaN(vector, guard))
        {
            // A NaN position cannot be walked out of, as each step builds on the last. The giant
            // dies instead, with the origin as hit point because its own position is unusable.
            CharacterDie(Vector3.Zero);
            return;
        }

        tran_Body!.Position = vector;
    }

    private void ProbeGround()
    {
        var from = (tran_Body?.Position ?? Transform.Position) + Hight;
        // The ray starts 10 m above the body and reaches 50 m down, so it finds ground up to 40 m
        // below. Ground at height 3 gives 3.2 with the default offset; no ground at all counts as
        // height 0 and gives 0.2.
        f_BodyHight = (Physics.Raycast(from, -Vector3.UnitY, out var hit, 50f, GameLayers.GroundMask) ? hit.Point.Y : 0f) + f_offect;
    }

    private float FlatDistance(Vector3 to)
    {
        var p = tran_Body!.Position;
        return new Vector2(to.X - p.X, to.Z - p.Z).Length();
    }

    /// <summary>Starts the attack of the giant's kind, when the limbs it needs are still there.</summary>
    public void DoAttackAction()
    {
        an_FaceAn?.SetBool("b_attack", true);
        var leftArm = !IsLimbLost("LeftArm");
        var rightArm = !IsLimbLost("RightArm");
        var leftLeg = !IsLimbLost("LeftThigh");
        var rightLeg = !IsLimbLost("RightThigh");
        var bothLegs = leftLeg && rightLeg;
        string? trigger = null;
        switch (en_GiantsAttackType)
        {
            case GiantsAttackType.AttackAir:
                // Needs both legs and takes the left arm first; the right is used only once the
                // left is lost.
                trigger = !bothLegs ? null : leftArm ? "t_slap_l" : rightArm ? "t_slap_r" : null;
                break;
            case GiantsAttackType.AttackThrow:
                trigger = !bothLegs ? null : leftArm ? "t_pick_l" : rightArm ? "t_pick_r" : null;
                break;
            case GiantsAttackType.Attack:
                // Draws among what the limbs still allow: with the left arm gone and both legs
                // whole, the choice is between "t_fists_foot" and "t_fists_r".
                trigger = PickOne(bothLegs ? "t_fists_foot" : null, leftArm ? "t_fists_l" : null, rightArm ? "t_fists_r" : null);
                break;
            case GiantsAttackType.AttackHuman:
                trigger = bothLegs ? "t_trample" : null;
                break;
            case GiantsAttackType.AttackLaser:
                // The beam needs the head and at least one leg. Without them no clip starts that
                // could end the attack, so the giant is released at once, with the countdown
                // already reset to its full length.
                if ((!leftLeg && !rightLeg) || IsLimbLost("Head"))
                {
                    b_CanAttack = true;
                    return;
                }

                trigger = "t_laser";
                break;
            case GiantsAttackType.DriftAndLaser:
                // The draw runs from 0 to 99, so 49 in 100 drift and the other 51 fire the laser.
                // The glow rises only for the laser, and AttackComplete fades it.
                if (GameRandom.Range(0, 100) > 50)
                {
                    trigger = "t_drift";
                }
                else
                {
                    TweenGlow(3f, Ease.Linear);
                    trigger = "t_laser";
                }

                break;
            case GiantsAttackType.AttackAndSprint:
                if (!leftLeg && !rightLeg)
                    break;
                // From 20 m on the giant runs at the human: DoSprint covers 15 m, so the lunge
                // ends short of a target that stands still. Nearer, it strikes with whatever arm
                // is left or with a foot.
                if (AttackSmallHuman?.smallHumanCollision is { } h && FlatDistance(h.Transform.Position) >= 20f)
                    trigger = "t_sprint";
                else
                    trigger = PickOne(leftArm ? "t_fists_l" : null, rightArm ? "t_fists_r" : null, "t_fists_foot");
                break;
        }

        if (trigger is null)
            return;
        AttacksStarted++;
        // PlayShake reads this when the clip lands its blow, to tell a crushing attack from one
        // that only shakes the camera.
        LastAttackTrigger = trigger;
        an_CharacterAn?.SetTrigger(trigger);
        RaiseAttackStarted();
    }

    private static string? PickOne(params string?[] candidates)
    {
        var list = candidates.Where(c => c is not null).ToList();
        // The upper bound is exclusive, so each remaining candidate is equally likely; an empty
        // list gives null, meaning no attack.
        return list.Count == 0 ? null : list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>The intro's scripted throw at <paramref name="temporary"/>.</summary>
    public virtual void DoAttack(Transform? temporary)
    {
        tran_Temporary = temporary;
        // Must be set before the pick-up below: PickUp reads and clears it to choose
        // EndScriptedThrow over AttackComplete for the object's end.
        b_ScriptedThrow = true;
        if (IsLimbLost("LeftArm"))
        {
            if (IsLimbLost("RightArm"))
                return;
            b_CanAttack = false;
            f_AttackTime = f_AttackTimeMax;
            DoPickUpR();
            an_CharacterAn?.SetTrigger("t_throw_r");
            return;
        }

        b_CanAttack = false;
        f_AttackTime = f_AttackTimeMax;
        DoPickUpL();
        an_CharacterAn?.SetTrigger("t_throw_l");
    }

    public void PlayAttackAnimation(string trigger) => an_CharacterAn?.SetTrigger(trigger);

    /// <summary>Applies <see cref="shader"/> to the glowing marks of the giant.</summary>
    public void GlowShader()
    {
        foreach (var r in skinnedMeshRenderer)
        {
            // Only materials whose name carries the glow prefix are changed; the rest of the body
            // keeps its look.
            if (r.Material is { } m && m.Name.StartsWith(CreatureMaterials.GlowPrefix, StringComparison.Ordinal))
                m.Emission = CreatureMaterials.GlowAt(m.Color, shader);
        }
    }

    private void TweenGlow(float to, Ease ease)
    {
        // A tween already running under this id is ended first, or a rise and a fade would both
        // write shader on the same frames.
        Tweens.Kill("shader");
        Tweens.To(() => shader, v =>
        {
            shader = v;
            GlowShader();
        }, to, 3f).SetEase(ease).SetId("shader");
    }

    // ---- hits and deaths ----

    public override void DropOutBody(BodyPart bodyPart, int damage, Vector3 hitPos, Vector3 force)
    {
        if (b_IsDie)
            return;
        InterruptLaser();
        if (an_FaceAn is not null)
        {
            an_FaceAn.SetBool("b_hurt", true);
            an_FaceAn.SetBool("b_attack", false);
            // The callback runs 2 s later, when the giant may be gone, so it holds the animator
            // itself and checks that it still exists.
            var face = an_FaceAn;
            TimerManager.Instance?.DoTime(2f, () =>
            {
                if (!face.IsDestroyed)
                    face.SetBool("b_hurt", false);
            });
        }

        RandomThrowPickup();
        // The flinch is played only between attacks; an attack in progress still has events to
        // deliver, the last of which releases the giant.
        if (b_CanAttack)
            an_CharacterAn?.SetTrigger("t_hurt");
        ApplySharedDamage(bodyPart, damage, hitPos, force);
    }

    public override void DropOutBody(float force, Vector3 position, float radius, ForceMode forceMode)
    {
        if (b_IsDie)
            return;
        InterruptLaser();
        an_FaceAn?.GameObject.SetActive(false);
        RandomThrowPickup();
        // An explosion kills whatever health is left. It skips ApplySharedDamage, so no limb is
        // marked lost and no health change is reported.
        f_Hp = 0;
        CharacterDie(force, position, radius, forceMode);
    }

    public override void CharacterDie(Vector3 hitPos)
    {
        // The check has to stand before the base call, which sets b_IsDie itself; after it, the
        // rest of the death would never run.
        if (b_IsDie)
            return;
        base.CharacterDie(hitPos);
        RandomThrowPickup();
        RecycleHud();
        if (sRagdollBehaviour is not null)
            sRagdollBehaviour.Enabled = false;
        DisableOutlines();
        an_FaceAn?.GameObject.SetActive(false);
        an_CharacterAn?.SetTrigger("t_die");
        ApplyDeathMaterial();
        // The body has 0.7 s of the death clip before it splits or goes limp. The timer carries
        // the giant as its id, and DeathSplit checks that the giant still exists.
        TimerManager.Instance?.DoTime(0.7f, DeathSplit)?.SetId(this);
        PayHitDeathFragments();
    }

    public override void CharacterDie(float force, Vector3 hitPos, float radius, ForceMode forceMode)
    {
        if (b_IsDie)
            return;
        base.CharacterDie(force, hitPos, radius, forceMode);
        RandomThrowPickup();
        RecycleHud();
        if (sRagdollBehaviour is not null)
            sRagdollBehaviour.Enabled = false;
        an_FaceAn?.GameObject.SetActive(false);
        // The zones become loose pieces and take the push before the body is detached and the
        // giant's object switched off, so there is no death clip and no delay as in the death by a
        // hit.
        BreakApartAllZones(force, hitPos, radius, 0.5f, forceMode);
        DetachBodyAndHide(tran_Body);
        CleanShatters();
    }

    /// <summary>0.7 s after the hit death: the body falls apart (31 in 100, always with <see cref="CharacterController.b_Award"/>) or stays a limp ragdoll.</summary>
    public void DeathSplit()
    {
        if (IsDestroyed)
            return;
        sRagdoll?.SetDead();
        var r = GameRandom.Range(0, 100);
        // Awarded giants always fall apart, whatever the draw.
        if (r <= 30 || b_Award)
        {
            BreakApartAllZones();
            DetachBodyAndHide(tran_Body);
        }
        else
        {
            StumpAllZones();
            // Stops the clip from posing a body that should now hang limp. The other branch needs
            // no such line because DetachBodyAndHide switches the animator off itself.
            if (an_CharacterAn is not null)
                an_CharacterAn.Enabled = false;
        }

        CleanShatters();
    }

    private void CleanShatters()
    {
        foreach (var p in s_PropShatterMain)
        {
            if (!p.IsDestroyed)
                p.CleanAllShatter();
        }
    }

    private void InterruptLaser()
    {
        if (sBulletLaser is null)
            return;
        // A hit during the shot shows its effect at once; otherwise b_OnHit keeps it for the next
        // DoLaser. The beam is stopped either way.
        if (!sBulletLaser.b_shot)
            b_OnHit = true;
        else
            hitEffect?.Play();
        sBulletLaser.StopShot();
    }

    // ---- the things set up once ----

    private Animator? FirstEnabledAnimator()
    {
        foreach (var a in GameObject.GetComponentsInChildren<Animator>(true))
        {
            if (a.Enabled && a != an_FaceAn)
                return a;
        }

        return null;
    }

    /// <summary>The first <typeparamref name="T"/> below the giant, or beside it under the map's creature root.</summary>
    private T? FindBelowOrBeside<T>()
        where T : Component
    {
        if (GameObject.GetComponentInChildren<T>(true) is { } below)
            return below;
        var parent = Transform.Parent;
        if (parent is null)
            return null;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            // Looks only at each sibling itself, not below it, and takes the first match in child
            // order.
            if (parent.GetChild(i).GameObject.GetComponent<T>() is { } beside)
                return beside;
        }

        return null;
    }

    private void ResolveLaserPath()
    {
        // Only giants with a beam and those that walk from spot to spot need a path. Awake and
        // Start both call this, and what the first call found is kept.
        if (sBulletLaser is null && en_GiantsMoveType != GiantsMoveType.直接移动到一个坐标攻击标记坐标)
            return;
        if (sLaserPath is null)
        {
            sLaserPath = FindNamedPath("laser_path") ?? FindNamedPath("LaserPath");
            // The last resort is the first path below the giant, unless it is named "route", which
            // belongs to the cart.
            if (sLaserPath is null && GameObject.GetComponentInChildren<WaypointPath>(true) is { } first && first.GameObject.Name != "route")
                sLaserPath = first;
        }

        tran_Laser ??= MakeLaserMark();
    }

    private WaypointPath? FindNamedPath(string name)
    {
        if (Transform.FindDeep(name)?.GameObject.GetComponent<WaypointPath>() is { } below)
            return below;
        return Transform.Parent?.Find(name)?.GameObject.GetComponent<WaypointPath>();
    }

    private Transform MakeLaserMark()
    {
        // Reusing an existing child keeps repeated calls from piling up marks.
        if (Transform.Find("Laser") is { } existing)
            return existing;
        var mark = new GameObject("Laser");
        mark.Transform.SetParent(Transform, worldPositionStays: false);
        return mark.Transform;
    }

    private static Rigidbody? FindHand(Transform body, string name, string boneName)
    {
        if (body.FindDeep(name) is { } hand)
            return hand.GameObject.GetOrAddComponent<Rigidbody>();
        if (body.FindDeep(boneName) is not { } bone)
            return null;
        var go = new GameObject(name);
        go.Transform.SetParent(bone, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(-1.42f, 0.04f, -0.38f);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 121.6f);
        go.Transform.LocalScale = Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic, so the hand follows its bone instead of falling, and an object joined to it
        // is carried along.
        rb.IsKinematic = true;
        return rb;
    }
}
