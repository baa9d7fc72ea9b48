using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Paths;
using TitanScope.Engine.Physics;
using TitanScope.Game.Data;

namespace TitanScope.Game.Creatures.Fly;

/// <summary>
/// A winged monster. It takes off, flies from waypoint to waypoint of its flight path, pauses at each
/// with its eye shut, then opens the eye, hovers and fires its eye laser before flying on. Every hit
/// that does not kill it knocks it out of the air; it lies a while, gets up and takes off again — or,
/// once a wing is gone, walks its ground path and attacks from each waypoint of it. Its laser burns
/// humans directly, so its attacks are not reported to the map; the player is still warned of each one.
/// </summary>
public partial class CharacterFly : CharacterController
{
    /// <summary>What the monster is doing.</summary>
    public enum ActionType
    {
        LandToNode = 0,
        LandToFly = 1,
        LandHover = 2,
        FlyToNode = 3,
        FlyIdle = 4,
        FlyHover = 5,
        FallDown = 6,
        GetUp = 7,
        LandClose = 8,
        FlyClose = 9,
    }

    // animator parameters
    public const string P_Move = "b_move";
    public const string P_OpenEye = "b_openEye";
    public const string T_Laser = "t_laser";
    public const string T_Hit = "t_hit";
    public const string T_GetUpLand = "t_getup_land";

    /// <summary>How long a knocked-down monster lies before it gets up.</summary>
    public const float LyingSeconds = 4f;

    /// <summary>The take-off ends when the cruising height is less than this far above the body.</summary>
    public const float CruiseReachedBelow = 2f;

    public int i_FlyNodeIndex;
    public int i_LandNodeIndex;
    public float f_FlySpeed = 0.1f;
    public float f_Rot = 5f;
    public Transform? tran_flyTarget;
    public Rigidbody? rg_Root;
    public Transform? tran_Body;
    public AnimatorCallBack? animationEvent;
    public WaypointPath? node_path;
    public WaypointPath? land_path;
    public DollyCart? node_Dolly;
    public DollyCart? hover_Dolly;
    public DollyCart? land_Dolly;
    public float f_nodeSpeed;
    public ActionType actionType = ActionType.FlyIdle;
    public Vector3 vec_attack;
    public float f_AttackTimeMax = 3f;
    public float f_AttackTime = 4f;
    public float f_FallDownTime = 6f;
    public float f_MoveStopDic = 3f;
    public float f_CloseEyeTime = 3f;
    public Transform? tran_AttackPos;

    public CharacterFly() => f_Speed = 0.1f;

    /// <summary>Set-up pass: the hit zones (each with its own set-up), the body, the relay and the paths it finds.</summary>
    public override void LoadState()
    {
        base.LoadState();
        animationEvent ??= GameObject.GetComponentInChildren<AnimatorCallBack>(true);
        rg_Root ??= GameObject.GetComponentInChildren<Rigidbody>(true);
    }

    protected override void Start()
    {
        base.Start();
        f_nodeSpeed = node_Dolly?.Speed ?? 0f;
        if (node_Dolly is not null)
        {
            node_Dolly.Speed = 0f;
        }

        if (land_Dolly is not null)
        {
            land_Dolly.Speed = 0f;
        }

        tran_Body = rg_Root?.Transform ?? tran_Body;
        CheckPaths();
    }

    public override void StartMove()
    {
        base.StartMove();
        b_CanMove = true;
        actionType = ActionType.LandToFly;
    }

    protected override void FixedUpdate()
    {
        if (!b_CanMove || !b_Move || b_IsDie || tran_Body is null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        switch (actionType)
        {
            case ActionType.LandToFly:
                StepTakeOff(dt);
                break;
            case ActionType.FlyToNode:
                StepFlyToNode();
                break;
            case ActionType.FlyClose:
                ChaseHover(0f);
                f_CloseEyeTime -= dt;
                if (f_CloseEyeTime <= 0f)
                {
                    an_CharacterAn?.SetBool(P_OpenEye, true);
                    actionType = ActionType.FlyHover;
                }

                break;
            case ActionType.FlyHover:
                ChaseHover(0f);
                CountDownAttack(dt, flyOn ??= FlyOn);
                break;
            case ActionType.FallDown:
                StepLying(dt);
                break;
            case ActionType.GetUp:
                if (animationEvent is null || !animationEvent.b_falldown)
                {
                    actionType = WingLost() ? ActionType.LandToNode : ActionType.LandToFly;
                }

                break;
            case ActionType.LandToNode:
                StepWalk(dt);
                break;
            case ActionType.LandClose:
                f_CloseEyeTime -= dt;
                if (f_CloseEyeTime <= 0f)
                {
                    an_CharacterAn?.SetBool(P_OpenEye, true);
                    actionType = ActionType.LandHover;
                }

                break;
            case ActionType.LandHover:
                StepGroundAttack(dt);
                break;
        }
    }

    private void StepTakeOff(float dt)
    {
        if (tran_flyTarget is null)
        {
            return;
        }

        var p = tran_Body!.Position;
        var goal = tran_flyTarget.Position.Y;
        tran_Body.Position = new Vector3(p.X, MathUtil.LerpUnclamped(p.Y, goal, MathUtil.Clamp01(dt * f_FlySpeed)), p.Z);
        if (goal - tran_Body.Position.Y < CruiseReachedBelow)
        {
            an_CharacterAn?.SetBool(P_Move, true);
            actionType = ActionType.FlyToNode;
        }
    }

    private void StepFlyToNode()
    {
        if (animationEvent is { b_falldown: true })
        {
            StopCart(node_Dolly);
            return;
        }

        ChaseHover(f_nodeSpeed);
        if (node_Dolly is null || node_path is null || node_path.WaypointCount == 0)
        {
            return;
        }

        if (MathF.Abs(node_Dolly.Position - i_FlyNodeIndex) <= 0.1f || WrappedOntoFirst())
        {
            StopCart(node_Dolly);
            f_CloseEyeTime = GameRandom.Range(4f, 7f);
            an_CharacterAn?.SetBool(P_OpenEye, false);
            actionType = ActionType.FlyClose;
        }
    }

    // a looped path of n waypoints keeps its cart in [0, n): waypoint 0 is also reached from just below n
    private bool WrappedOntoFirst() =>
        node_path is { Looped: true } path && i_FlyNodeIndex == 0 && node_Dolly is { } cart && path.WaypointCount - cart.Position <= 0.1f;

    private void StepLying(float dt)
    {
        if (animationEvent is not null && !animationEvent.b_falldown)
        {
            actionType = ActionType.GetUp;
            return;
        }

        StopCart(node_Dolly);
        f_FallDownTime -= dt;
        if (f_FallDownTime > 0f)
        {
            return;
        }

        f_FallDownTime = LyingSeconds;
        an_CharacterAn?.SetTrigger(T_GetUpLand);
        if (rg_Root is not null)
        {
            rg_Root.IsKinematic = true;
        }

        actionType = ActionType.GetUp;
    }

    private void StepWalk(float dt)
    {
        if (tran_AttackPos is null)
        {
            if (animationEvent?.tran_Laser is not { } marker || land_path is null || land_path.WaypointCount == 0)
            {
                return;
            }

            an_CharacterAn?.SetBool(P_Move, true);
            var k = Math.Clamp(i_LandNodeIndex, 0, land_path.WaypointCount - 1);
            marker.Position = land_path.Transform.Position + land_path.Waypoints[k].Position;
            tran_AttackPos = marker;
            return;
        }

        var body = tran_Body!;
        var to = tran_AttackPos.Position - body.Position;
        if (new Vector2(to.X, to.Z).Length() <= f_MoveStopDic)
        {
            tran_AttackPos = null;
            f_AttackTime = f_AttackTimeMax;
            f_CloseEyeTime = GameRandom.Range(4f, 7f);
            an_CharacterAn?.SetBool(P_OpenEye, false);
            an_CharacterAn?.SetBool(P_Move, false);
            actionType = ActionType.LandClose;
            return;
        }

        var next = body.Position + (body.Forward * 5f * MathUtil.Clamp01(dt * f_Speed));
        if (SKUtils.ContainsNaN(next, "4"))
        {
            CharacterDie(Vector3.Zero);
            return;
        }

        body.Position = FollowSurface(next, dt);
        GetRot(tran_AttackPos.Position);
        if (land_Dolly is not null)
        {
            land_Dolly.Speed = f_Speed;
        }
    }

    private void StepGroundAttack(float dt)
    {
        if (land_path is not null && land_path.WaypointCount > 0)
        {
            var w = land_path.Waypoints[Math.Clamp(i_LandNodeIndex, 0, land_path.WaypointCount - 1)];
            var aim = land_path.Transform.TransformPoint(w.Position + w.Tangent);
            vec_attack = new Vector3(aim.X, tran_Body!.Position.Y, aim.Z);
        }

        StopCart(land_Dolly);
        GetRot(vec_attack);
        CountDownAttack(dt, walkOn ??= WalkOn);
    }

    // made once: the countdown is handed what follows the attack every step of a hover
    private Action? flyOn;
    private Action? walkOn;

    private void FlyOn()
    {
        i_FlyNodeIndex = NextIndex(i_FlyNodeIndex, node_path);
        actionType = ActionType.FlyToNode;
    }

    private void WalkOn()
    {
        i_LandNodeIndex = NextIndex(i_LandNodeIndex, land_path);
        actionType = ActionType.LandToNode;
    }

    /// <summary>How fast a walking monster that steps off a roof drops to the surface below (m/s).</summary>
    public const float DropSpeed = 12f;

    /// <summary>The surfaces a walking monster stands on: the ground, roofs and rubble.</summary>
    public static readonly int WalkMask = GameLayers.GroundMask | GameLayers.PropsMask | (1 << GameLayers.ShatterBuildings);

    // a monster knocked onto a roof walks off it and comes down to the street instead of striding on air
    private Vector3 FollowSurface(Vector3 at, float dt)
    {
        if (!Physics.Raycast(at + (MathUtil.Up * 2f), MathUtil.Down, out var hit, 200f, WalkMask))
        {
            return at;
        }

        return new Vector3(at.X, MathUtil.MoveTowards(at.Y, hit.Point.Y, DropSpeed * dt), at.Z);
    }

    // while no attack runs the countdown goes on; at zero the laser fires and the next leg waits for it to end
    private void CountDownAttack(float dt, Action onComplete)
    {
        if (animationEvent is null || animationEvent.b_CanAttack)
        {
            f_AttackTime -= dt;
        }

        if (f_AttackTime > 0f)
        {
            return;
        }

        f_AttackTime = f_AttackTimeMax;
        an_CharacterAn?.SetTrigger(T_Laser);
        RaiseAttackStarted();
        if (animationEvent is null)
        {
            RaiseAttackEnded();
            onComplete();
            return;
        }

        animationEvent.DoAttackAction(() =>
        {
            RaiseAttackEnded();
            onComplete();
        });
    }

    /// <summary>Flies the body after the hover point, with the flight cart running at <paramref name="cartSpeed"/>.</summary>
    private void ChaseHover(float cartSpeed)
    {
        if (node_Dolly is not null)
        {
            node_Dolly.Speed = cartSpeed;
        }

        if (hover_Dolly is null)
        {
            return;
        }

        var target = hover_Dolly.Transform.Position;
        GetRot(target);
        tran_Body!.Position = Vector3.Lerp(tran_Body.Position, target, MathUtil.Clamp01(Time.DeltaTime * f_Speed));
    }

    /// <summary>Turns the body towards <paramref name="target"/> at the turn rate, keeping it upright.</summary>
    public void GetRot(Vector3 target)
    {
        var body = tran_Body!;
        if (SKUtils.ContainsNaN(body.EulerAngles, "7"))
        {
            return;
        }

        var to = target - body.Position;
        if (to.LengthSquared() < 1e-8f)
        {
            return;
        }

        var look = MathUtil.LookRotation(to, MathUtil.Up);
        var turned = Quaternion.Slerp(body.Rotation, look, MathUtil.Clamp01(Time.DeltaTime * f_Rot));
        body.Rotation = MathUtil.Euler(0f, MathUtil.ToEuler(turned).Y, 0f);
    }

    private bool WingLost() =>
        an_CharacterAn is { } an && ((an.HasParameter("LeftArm") && an.GetBool("LeftArm")) || (an.HasParameter("RightArm") && an.GetBool("RightArm")));

    private static int NextIndex(int index, WaypointPath? path)
    {
        var count = path?.WaypointCount ?? 0;
        return count == 0 || index + 1 >= count ? 0 : index + 1;
    }

    private static void StopCart(DollyCart? cart)
    {
        if (cart is not null)
        {
            cart.Speed = 0f;
        }
    }
}
