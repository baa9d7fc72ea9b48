using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Settings;

namespace TitanScope.Game.Combat;

/// <summary>
/// The follow camera of a bullet-time shot: it rides behind and above the bullet and swings round it,
/// keeping what the shot is for in the picture: it turns to the <see cref="Subject"/>, swings only so
/// far that the subject stays in view, never stands inside a wall or behind one, and sees through
/// props between itself and the bullet — giving them back their looks however the follow ends.
/// </summary>
public class CameraMove : GameBehaviour
{
    public Material? Transparency;
    public Vector3 v3_Offset;
    public Transform? Target;

    /// <summary>What the shot is for (the creature's body part it will reach); kept in the picture while it is there.</summary>
    public Transform? Subject;

    /// <summary>How far round the bullet the camera may swing while it shows a subject, in degrees.</summary>
    public float SwingLimit = 30f;
    public float Height = 8f;
    public float MinHeight;
    public float MaxHeight = 10f;
    public float Distance = 12f;
    public float MinDistance;
    public float MaxDistance = 12f;
    public float Angle;
    public float AngleFactor;
    public bool b_AngleSmooth = true;
    public bool OpenSmooth = true;
    public float SmoothFactor = 1f;
    public float LookSmoothFactor = 1f;
    public float f_AddAngle;
    public Vector3 v3_LastPos;
    public List<PropController> listLastRend = [];
    public float _heigth;

    /// <summary>The subject's place while it is still there to be shown.</summary>
    private Vector3? SubjectPoint => Subject is { } s && s.GameObject.Exists() && s.GameObject.ActiveInHierarchy ? s.Position : null;

    protected override void FixedUpdate()
    {
        RestoreSeeThrough();
        if (Target is null || !Target.GameObject.Exists())
        {
            return;
        }

        var dt = Time.DeltaTime;
        var p = Target.TransformPoint(v3_Offset);
        _heigth = Math.Clamp(Height, MinHeight, MaxHeight);
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance);
        var subject = SubjectPoint;
        // a wide swing would turn the camera's back on the creature: with one to show, swing only a little
        var angle = subject is null ? Angle : Math.Clamp(Angle, -SwingLimit, SwingLimit);
        if (b_AngleSmooth)
        {
            f_AddAngle = MathUtil.Lerp(f_AddAngle, angle, dt * AngleFactor);
        }

        var h = p.Y + _heigth;
        if (h < 0f)
        {
            h = 0.4f;
        }

        var yaw = f_AddAngle + Target.EulerAngles.Y + 180f;
        var wanted = new Vector3(p.X, h, p.Z) + Vector3.Transform(new Vector3(0f, 0f, Distance), MathUtil.Euler(0f, yaw, 0f));
        wanted = Placed(p, wanted, subject);
        if (OpenSmooth)
        {
            var f = MathUtil.Clamp01(dt * SmoothFactor);
            Transform.Position = KillCamFraming.OutsideWalls(p, Vector3.Lerp(Transform.Position, wanted, f));
            v3_LastPos = Vector3.Lerp(v3_LastPos, p, f);
        }
        else
        {
            Transform.Position = wanted;
            v3_LastPos = p;
        }

        var ahead = (subject ?? (Target.Position + Target.Forward)) - Transform.Position;
        if (ahead.LengthSquared() > 1e-8f)
        {
            var look = MathUtil.LookRotation(ahead);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, look, MathUtil.Clamp01(dt * LookSmoothFactor)));
        }

        SeeThrough();
    }

    /// <summary>
    /// The wanted place, kept out of walls; when a wall would still stand between it and the subject,
    /// the camera drops in behind the bullet on its line, where the round itself has just passed.
    /// </summary>
    private Vector3 Placed(Vector3 bullet, Vector3 wanted, Vector3? subject)
    {
        var clear = KillCamFraming.OutsideWalls(bullet, wanted);
        if (subject is not { } s || KillCamFraming.Sees(clear, s))
        {
            return clear;
        }

        var back = Target!.Forward;
        foreach (var behind in (ReadOnlySpan<float>)[4f, 1.5f])
        {
            var onLine = KillCamFraming.OutsideWalls(bullet, bullet - (back * behind) + (MathUtil.Up * 0.3f));
            if (KillCamFraming.Sees(onLine, s))
            {
                return onLine;
            }
        }

        return clear;
    }

    /// <summary>Props between the camera and the bullet, and between it and the subject, are drawn see-through for this step.</summary>
    private void SeeThrough()
    {
        if (Transparency is null || Target is null)
        {
            return;
        }

        var toTarget = Target.Position - Transform.Position;
        if (toTarget.LengthSquared() > 1e-6f)
        {
            KillCamFraming.SeeThrough(listLastRend, Transform.Position, Transform.Position + (Vector3.Normalize(toTarget) * 6f), 0.1f, Transparency);
        }

        if (SubjectPoint is { } subject)
        {
            KillCamFraming.SeeThrough(listLastRend, Transform.Position, subject, 0.1f, Transparency);
        }
    }

    /// <summary>The prop is drawn see-through by this camera now.</summary>
    public bool SeesThrough(PropController prop) => listLastRend.Contains(prop);

    /// <summary>Every prop made see-through gets its own looks back.</summary>
    public void RestoreSeeThrough() => KillCamFraming.Restore(listLastRend);

    // switched off or gone with the scene: nothing may stay see-through behind it
    protected override void OnDisable() => RestoreSeeThrough();

    protected override void OnDestroy() => RestoreSeeThrough();
    /// <summary>Snaps the camera to its place behind the target.</summary>
    public void Reach()
    {
        float yaw;
        if (b_AngleSmooth)
        {
            f_AddAngle = 0f;
        }
        else
        {
            f_AddAngle = Angle;
        }

        if (Target is null || !Target.GameObject.Exists())
        {
            return;
        }

        var p = Target.TransformPoint(v3_Offset);
        yaw = (b_AngleSmooth ? 0f : Angle) + Target.EulerAngles.Y + 180f;
        Transform.Position = p + new Vector3(0f, Height, 0f) + Vector3.Transform(new Vector3(Distance, 0f, 0f), MathUtil.Euler(0f, yaw, 0f));
        Transform.LookAt(p);
        v3_LastPos = p;
    }
}
