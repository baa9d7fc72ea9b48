using TitanScope.Game.Framework.Settings;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Combat;

/// <summary>
/// The follow camera of a bullet-time shot: it rides behind and above the bullet, swings round it,
/// and sees through props between itself and the bullet.
/// </summary>
public class CameraMove : GameBehaviour
{
    public Material? Transparency;
    public Vector3 v3_Offset;
    public Transform? Target;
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

    private readonly RaycastHit[] noHits = [];

    protected override void FixedUpdate()
    {
        foreach (var prop in listLastRend)
        {
            if (prop.Exists())
            {
                prop.RestTransparency();
            }
        }

        listLastRend.Clear();
        if (Target is null || !Target.GameObject.Exists())
        {
            return;
        }

        var dt = Time.DeltaTime;
        var p = Target.TransformPoint(v3_Offset);
        _heigth = Math.Clamp(Height, MinHeight, MaxHeight);
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance);
        if (b_AngleSmooth)
        {
            // the swing round the bullet is motion the player can turn down with the camera-shake option
            f_AddAngle = MathUtil.Lerp(f_AddAngle, Angle * PlayerOptions.Fraction(PlayerOptions.CameraShake), dt * AngleFactor);
        }

        var h = p.Y + _heigth;
        if (h < 0f)
        {
            h = 0.4f;
        }

        var yaw = f_AddAngle + Target.EulerAngles.Y + 180f;
        var wanted = new Vector3(p.X, h, p.Z) + Vector3.Transform(new Vector3(0f, 0f, Distance), MathUtil.Euler(0f, yaw, 0f));
        if (OpenSmooth)
        {
            var f = MathUtil.Clamp01(dt * SmoothFactor);
            Transform.Position = Vector3.Lerp(Transform.Position, wanted, f);
            v3_LastPos = Vector3.Lerp(v3_LastPos, p, f);
        }
        else
        {
            Transform.Position = wanted;
            v3_LastPos = p;
        }

        var ahead = Target.Position + Target.Forward - Transform.Position;
        if (ahead.LengthSquared() > 1e-8f)
        {
            var look = MathUtil.LookRotation(ahead);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, look, MathUtil.Clamp01(dt * LookSmoothFactor)));
        }

        SeeThrough();
    }

    /// <summary>Props between the camera and the bullet are drawn see-through for this step.</summary>
    private void SeeThrough()
    {
        if (Transparency is null || Target is null)
        {
            return;
        }

        var toTarget = Target.Position - Transform.Position;
        var hits = toTarget.LengthSquared() > 1e-6f
            ? Physics.SphereCastAll(Transform.Position, 0.1f, toTarget, 6f, GameLayers.PropsMask)
            : noHits;
        foreach (var hit in hits)
        {
            if (hit.Collider.GetComponentInParent<PropController>() is { } prop && !listLastRend.Contains(prop))
            {
                prop.AlphaTransparency(Transparency);
                listLastRend.Add(prop);
            }
        }
    }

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
