using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Ragdoll;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Animation;

namespace TitanScope.Game.Creatures.Ape;

/// <summary>
/// The great ape. It does not steer by itself: it performs the chain of sign points laid out under it
/// in order, looping back to the first — walking or running there, jumping onto a tower or to a spot,
/// lunging, or attacking the humans of the point — and may roar or rage before moving on. Every
/// completed attack is reported to the map. A knock-down interrupts the point; once up again the ape
/// resumes where it was.
/// </summary>
public partial class CharacterGreatApe : CharacterController
{
    /// <summary>Id of the jump and lunge tweens.</summary>
    public const string JumpTweenId = "JumpTween";

    /// <summary>Name of the object that holds the sign points.</summary>
    public const string SignPointName = "SignPoint";

    // animator parameters
    public const string P_Move = "Move";
    public const string P_Speed = "f_speed";
    public const string P_SuddenAttackBlend = "f_SuddenAttack";
    public const string P_AttackBlend = "f_Attack";
    public const string T_JumpTower = "t_JumpTower";
    public const string T_JumpPoint = "t_JumpPoint";
    public const string T_SuddenAttack = "t_SuddenAttack";
    public const string T_Attack = "t_Attack";
    public const string T_Roar = "t_Roar";
    public const string T_Angry = "t_Angry";

    // the animation events the ape answers through its relay
    public const string E_PlayShake = "PlayShake";
    public const string E_AttackComplete = "AttackComplete";
    public const string E_AnimatorComplete = "AnimatorComplete";
    public const string E_DoJumpTower = "DoJumpTower";
    public const string E_DoJumpPoint = "DoJumpPoint";
    public const string E_DoSuddenAttack = "DoSuddenAttack";
    public const string E_DoPointAnimator = "DoPointAnimator";
    public const string E_PlayRoarEffect = "PlayRoarEffect";

    public const float JumpHeight = 3f;
    public const float JumpPointSeconds = 1.5f;
    public const float JumpTowerSeconds = 0.65f;
    public const float SuddenAttackSeconds = 0.75f;

    /// <summary>Below this facing angle (degrees) the ape is turned far enough to jump or lunge.</summary>
    public const float FacingDegrees = 3f;

    public List<PropController> s_PropShatterMain = [];
    public RagdollPuppet? sRagdollBehaviour;
    public UIAnimationEvent? animationEvent;
    public Transform? tran_Body;
    public int i_NodeIndex;
    public float f_Rot = 5f;
    public float f_AttackRadius = 8f;
    public float f_AnSpeed = 1f;
    public MeshRenderer[] skinnedMeshRenderer = [];
    public Transform? tran_SignPoints;
    public List<SignPointAction> lis_SignPointAction = [];
    public ParticleSystem? effect_Roar;
    public SignPointAction? pointAction;
    public ILiveHumans? sMapController;
    public Transform? tran_AttackPos;
    public Vector3 vector;
    public float f_AttackTimeMax = 3f;
    public float f_AttackTime = 4f;
    public float f_ActionSpeed = 1f;
    public float f_MoveStopDic = 3f;
    public bool b_CanAttack = true;
    public bool b_WaitCallback;
    public bool b_fall;

    private Tween? jumpTween;
    private SmallHumanController? targetHuman;

    public CharacterGreatApe()
    {
        f_Hp = 110;
        f_Speed = 0f;
    }

    /// <summary>Set-up pass: hit zones, animator, ragdoll, relay and the chain of sign points.</summary>
    public override void LoadState()
    {
        base.LoadState();
        s_PropShatterMain.Clear();
        // the props it carries, not the pieces each of them is made of
        s_PropShatterMain.AddRange(GameObject.GetComponentsInChildren<PropController>(true)
            .Where(p => p is not PropGiantsBody && p.Transform.Parent?.GameObject.GetComponentInParent<PropController>() is null or PropGiantsBody));
        an_CharacterAn = GameObject.GetComponentInChildren<Animator>();
        sRagdoll = GameObject.GetComponentInChildren<RagdollController>(true);
        animationEvent = GameObject.GetComponentInChildren<UIAnimationEvent>(true);
        sRagdollBehaviour = GameObject.GetComponentInChildren<RagdollPuppet>(true);
        tran_Body = an_CharacterAn?.Transform;
        f_Hp = f_MaxHp = 110;

        tran_SignPoints = FindSignPoints();
        if (tran_SignPoints is null)
        {
            var holder = new GameObject(SignPointName);
            holder.Transform.SetParent(Transform, worldPositionStays: false);
            tran_SignPoints = holder.Transform;
        }

        lis_SignPointAction = [.. tran_SignPoints.GameObject.GetComponentsInChildren<SignPointAction>(true)];
        if (!NamedInOrder(lis_SignPointAction))
        {
            ReportOnce($"its sign points were named out of order ({string.Join(", ", lis_SignPointAction.Select(p => p.GameObject.Name))}); the ape takes them in the order they are placed");
        }

        for (var k = 0; k < lis_SignPointAction.Count; k++)
        {
            lis_SignPointAction[k].i_Index = k;
            lis_SignPointAction[k].GameObject.Name = "sign_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // points named "sign_k" by a tool or a designer should carry the number of their place in the chain
    private static bool NamedInOrder(List<SignPointAction> points)
    {
        for (var k = 0; k < points.Count; k++)
        {
            var name = points[k].GameObject.Name;
            if (name.StartsWith("sign_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out var n) && n != k)
            {
                return false;
            }
        }

        return true;
    }

    // the holder with points in it wins over an empty one an earlier set-up pass left; a map may also
    // put the chain beside the ape, under the same placement root
    private Transform? FindSignPoints()
    {
        var holders = new List<Transform>();
        void Walk(Transform t)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                if (c.Name == SignPointName)
                {
                    holders.Add(c);
                }

                Walk(c);
            }
        }

        Walk(Transform);
        if (Transform.Parent?.Find(SignPointName) is { } beside)
        {
            holders.Add(beside);
        }

        return holders.FirstOrDefault(h => h.GameObject.GetComponentInChildren<SignPointAction>(true) is not null) ?? holders.FirstOrDefault();
    }

    protected override void Awake()
    {
        base.Awake();
        skinnedMeshRenderer = GameObject.GetComponentsInChildren<MeshRenderer>(true);
        sMapController = GameObject.GetComponentInParent<ILiveHumans>();
        sRagdoll ??= GameObject.GetComponentInChildren<RagdollController>(true);
        if (an_CharacterAn is not null)
        {
            an_CharacterAn.Speed = f_AnSpeed;
        }

        if (lis_SignPointAction.Count > 0)
        {
            var start = lis_SignPointAction[0].Transform.Position;
            if (tran_Body is not null)
            {
                tran_Body.Position = start;
            }

            if (sRagdoll is not null && sRagdoll.Transform != tran_Body)
            {
                sRagdoll.Transform.Position = start;
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        if (animationEvent is null)
        {
            ReportOnce("the great ape has no animation-event relay: its jumps, attacks and shows never finish");
            return;
        }

        animationEvent.SetCallBackEvent(E_PlayShake, PlayShake);
        animationEvent.SetCallBackEvent(E_AttackComplete, AttackComplete);
        animationEvent.SetCallBackEvent(E_AnimatorComplete, AnimatorComplete);
        animationEvent.SetCallBackEvent(E_DoJumpTower, DoJumpTower);
        animationEvent.SetCallBackEvent(E_DoJumpPoint, DoJumpPoint);
        animationEvent.SetCallBackEvent(E_DoSuddenAttack, DoSuddenAttack);
        animationEvent.SetCallBackEvent(E_DoPointAnimator, DoPointAnimator);
        animationEvent.SetCallBackEvent(E_PlayRoarEffect, PlayRoarEffect);
    }

    public override void StartMove()
    {
        base.StartMove();
        b_CanMove = true;
        if (lis_SignPointAction.Count == 0)
        {
            ReportOnce($"the great ape has no sign points under \"{SignPointName}\": it stands where it is");
        }

        ToNextSignPoint(false);
    }

    /// <summary>
    /// Picks the point to perform. Normally the next one of the chain; when resuming after a knock-down
    /// (<paramref name="b_skip"/>), the point the ape was on, stepping past points marked to be skipped.
    /// </summary>
    public void ToNextSignPoint(bool b_skip)
    {
        var count = lis_SignPointAction.Count;
        if (count == 0)
        {
            pointAction = null;
            return;
        }

        if (!b_skip)
        {
            i_NodeIndex = Math.Clamp(i_NodeIndex, 0, count - 1);
            pointAction = lis_SignPointAction[i_NodeIndex];
            i_NodeIndex = i_NodeIndex + 1 >= count ? 0 : i_NodeIndex + 1;
            return;
        }

        i_NodeIndex = i_NodeIndex - 1 < 0 ? count - 1 : Math.Min(i_NodeIndex - 1, count - 1);
        pointAction = lis_SignPointAction[i_NodeIndex];
        for (var steps = 0; pointAction.b_Skip && steps <= count; steps++)
        {
            i_NodeIndex = i_NodeIndex + 1 >= count ? 0 : i_NodeIndex + 1;
            pointAction = lis_SignPointAction[i_NodeIndex];
        }
    }

    protected override void FixedUpdate()
    {
        if (!b_CanMove || !b_Move || b_IsDie || tran_Body is null)
        {
            return;
        }

        if (sRagdollBehaviour is not null && !sRagdollBehaviour.IsNormal)
        {
            if (!b_fall)
            {
                StopJump();
                pointAction = null;
                b_fall = true;
            }

            return;
        }

        if (b_fall)
        {
            b_WaitCallback = false;
            ToNextSignPoint(true);
            b_fall = false;
        }

        if (pointAction is null)
        {
            return;
        }

        if (pointAction.IsDestroyed)
        {
            // the point was taken away under the ape: go on with the rest of the chain
            ReportOnce("a sign point of its chain was destroyed; the ape skips it");
            lis_SignPointAction.RemoveAll(p => p is null || p.IsDestroyed);
            i_NodeIndex = Math.Min(i_NodeIndex, Math.Max(0, lis_SignPointAction.Count - 1));
            b_WaitCallback = false;
            ToNextSignPoint(false);
            return;
        }

        switch (pointAction.en_SignPointType)
        {
            case SignPointAction.SignPointType.Walk:
            case SignPointAction.SignPointType.Run:
                StepWalk(pointAction);
                break;
            case SignPointAction.SignPointType.JumpTower:
                StepFaceAndTrigger(pointAction, move: false, T_JumpTower);
                break;
            case SignPointAction.SignPointType.JumpToPoint:
                StepFaceAndTrigger(pointAction, move: false, T_JumpPoint);
                break;
            case SignPointAction.SignPointType.SuddenAttack:
                StepFaceAndTrigger(pointAction, move: null, T_SuddenAttack);
                break;
            case SignPointAction.SignPointType.Attack:
                StepAttack(pointAction);
                break;
        }
    }

    private void StepWalk(SignPointAction point)
    {
        if (b_WaitCallback)
        {
            return;
        }

        an_CharacterAn?.SetBool(P_Move, true);
        if (!MoveToPoint(point.Transform, point.f_MoveSpeed, f_MoveStopDic))
        {
            b_WaitCallback = true;
            DoPointAnimator();
        }
    }

    // jumps and lunges: turn to the marker, then let the animation carry the ape
    private void StepFaceAndTrigger(SignPointAction point, bool? move, string trigger)
    {
        if (b_WaitCallback)
        {
            return;
        }

        if (move is { } m)
        {
            an_CharacterAn?.SetBool(P_Move, m);
        }

        if (GetRot(LookAtOf(point).Position) >= FacingDegrees)
        {
            return;
        }

        if (trigger == T_SuddenAttack)
        {
            an_CharacterAn?.SetFloat(P_SuddenAttackBlend, 0f);
        }

        an_CharacterAn?.SetTrigger(trigger);
        b_WaitCallback = true;
    }

    private void StepAttack(SignPointAction point)
    {
        // a human that died meanwhile (another creature, a blast) is no longer worth an attack
        if (tran_AttackPos is null || tran_AttackPos.GameObject.IsDestroyed || targetHuman is { b_die: true })
        {
            (targetHuman, tran_AttackPos) = PickTarget(point);
        }

        if (tran_AttackPos is null)
        {
            if (!b_WaitCallback)
            {
                b_WaitCallback = true;
                DoPointAnimator();
            }

            return;
        }

        if (MoveToPoint(tran_AttackPos, point.f_MoveSpeed, f_AttackRadius))
        {
            return;
        }

        GetRot(LookAtOf(point).Position);
        f_ActionSpeed = 0f;
        if (b_CanAttack)
        {
            f_AttackTime -= Time.DeltaTime;
        }

        if (f_AttackTime <= 0f)
        {
            b_CanAttack = false;
            f_AttackTime = f_AttackTimeMax;
            tran_AttackPos = null;
            an_CharacterAn?.SetFloat(P_AttackBlend, GameRandom.Range(0f, 1f));
            an_CharacterAn?.SetTrigger(T_Attack);
            RaiseAttackStarted();
        }
    }

    // the last human of the point's list that can still die, and the transform to head for
    private static (SmallHumanController?, Transform?) PickTarget(SignPointAction point)
    {
        SmallHumanController? found = null;
        foreach (var human in point.lis_SmallHumanController)
        {
            if (human is not null && !human.IsDestroyed && human.b_CanDie && !human.b_die)
            {
                found = human;
            }
        }

        return found is null ? (null, null) : (found, found.smallHumanCollision is { IsDestroyed: false } c ? c.Transform : found.Transform);
    }

    private Transform LookAtOf(SignPointAction point)
    {
        if (point.tran_LookAt is { } t && !t.GameObject.IsDestroyed)
        {
            return t;
        }

        ReportOnce($"sign point '{point.GameObject.Name}' has no look-at marker; the ape faces the point itself");

        return point.Transform;
    }

    /// <summary>
    /// Heads for <paramref name="point"/>, easing its speed towards <paramref name="speed"/>; false once
    /// within <paramref name="stopDic"/> (then it slows to a stop instead).
    /// </summary>
    public bool MoveToPoint(Transform point, float speed, float stopDic)
    {
        var body = tran_Body!;
        var dt = Time.DeltaTime;
        var d = Vector3.Distance(body.Position, point.Position);
        if (d <= stopDic)
        {
            f_Speed = MathUtil.Lerp(f_Speed, 0f, dt);
            an_CharacterAn?.SetFloat(P_Speed, f_Speed);
            return false;
        }

        f_Speed = MathUtil.Lerp(f_Speed, speed, dt);
        GetRot(point.Position);
        var t = MathUtil.Clamp01(dt * f_Speed);
        vector = body.Position + (MathUtil.SafeNormalize(point.Position - body.Position) * 5f * t);
        if (SKUtils.ContainsNaN(vector, "4"))
        {
            CharacterDie(Vector3.Zero);
            return false;
        }

        body.Position = vector;
        f_ActionSpeed = speed;
        an_CharacterAn?.SetFloat(P_Speed, f_Speed);
        return true;
    }

    /// <summary>
    /// Turns the body towards <paramref name="target"/> at the ape's turn rate, upright, and returns how
    /// many degrees it still is off the horizontal direction to the target.
    /// </summary>
    public float GetRot(Vector3 target)
    {
        var body = tran_Body!;
        if (SKUtils.ContainsNaN(body.EulerAngles, "7"))
        {
            return 0f;
        }

        var to = target - body.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f)
        {
            var look = MathUtil.LookRotation(to, MathUtil.Up);
            var turned = Quaternion.Slerp(body.Rotation, look, MathUtil.Clamp01(Time.DeltaTime * f_Rot));
            var e = MathUtil.ToEuler(turned);
            body.Rotation = MathUtil.Euler(0f, e.Y, 0f);
        }

        // the angle between where the ape faces and the level direction to the target
        var facing = body.Forward;
        facing.Y = 0f;
        return to.LengthSquared() <= 1e-8f ? 0f : MathUtil.Angle(facing, to);
    }

    // ---- animation events

    /// <summary>A stamp: the camera shakes.</summary>
    public void PlayShake() => ILevelDirector.Current?.DoShake(tran_Body ?? Transform);

    /// <summary>An attack animation ended: the attack counts against the humans.</summary>
    public void AttackComplete()
    {
        b_CanAttack = true;
        RaiseActionComplete();
    }

    /// <summary>A roar or rage ended: on to the next point.</summary>
    public void AnimatorComplete()
    {
        b_WaitCallback = false;
        ToNextSignPoint(false);
    }

    public void DoJumpTower() => StartJump(JumpTowerSeconds);

    public void DoJumpPoint() => StartJump(JumpPointSeconds);

    public void DoSuddenAttack()
    {
        if (pointAction is null || tran_Body is null)
        {
            b_WaitCallback = true;
            DoPointAnimator();
            return;
        }

        StopJump();
        jumpTween = tran_Body.TweenPosition(LookAtOf(pointAction).Position, SuddenAttackSeconds).SetId(JumpTweenId);
    }

    /// <summary>A point is done: put on its show, or go straight on to the next point.</summary>
    public void DoPointAnimator()
    {
        if (pointAction is null)
        {
            return;
        }

        switch (pointAction.en_AnimatorAction)
        {
            case SignPointAction.AnimatorAction.Roar:
                an_CharacterAn?.SetTrigger(T_Roar);
                break;
            case SignPointAction.AnimatorAction.Angry:
                an_CharacterAn?.SetTrigger(T_Angry);
                break;
            default:
                b_WaitCallback = false;
                ToNextSignPoint(false);
                break;
        }
    }

    public void PlayRoarEffect() => effect_Roar?.Play();

    /// <summary>Sets an attack trigger by name (content binds it).</summary>
    public void PlayAttackAnimation(string trigger) => an_CharacterAn?.SetTrigger(trigger);

    private void StartJump(float seconds)
    {
        if (pointAction is null || tran_Body is null)
        {
            b_WaitCallback = true;
            DoPointAnimator();
            return;
        }

        StopJump();
        jumpTween = tran_Body.TweenJump(pointAction.Transform.Position, JumpHeight, 1, seconds).SetId(JumpTweenId);
    }

    private void StopJump()
    {
        jumpTween?.Kill();
        jumpTween = null;
    }
}
