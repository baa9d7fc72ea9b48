using System.Numerics;

namespace TitanScope.Engine.Physics;

/// <summary>
/// Interpolated bodies: between steps their objects are shown part way from the previous step's pose to the
/// last one's, so 50 Hz physics and slow motion look smooth at any frame rate. Update code sees the solver's
/// pose; the drawn pose is set after Update (before LateUpdate, so cameras follow what is drawn). Moving
/// the object by hand still teleports the body, as it does without interpolation.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void CapturePreviousPoses()
    {
        foreach (var rec in records)
        {
            if (rec.Owner is { Interpolation: RigidbodyInterpolation.Interpolate, IsKinematic: false })
            {
                rec.PreviousPose = (PhysicsConvert.ToNumerics(rec.Body.Position), PhysicsConvert.ToNumerics(rec.Body.Orientation));
            }
            else
            {
                rec.PreviousPose = null;
            }
        }
    }

    protected internal override void AfterUpdate(float dt, float unscaledDt)
    {
        if (disposed || stepping)
        {
            return;
        }

        var clock = Engine.Clock;
        var step = clock.FixedDeltaExact;
        var alpha = step <= 0 ? 1f : (float)Math.Clamp((clock.Time - clock.FixedTime) / step, 0, 1);
        foreach (var rec in records)
        {
            if (rec.PreviousPose is not { } from || rec.Owner is not { Interpolation: RigidbodyInterpolation.Interpolate, IsKinematic: false } owner
                || owner.IsDestroyed || !owner.IsActiveAndEnabled)
            {
                continue;
            }

            var t = rec.Transform;
            if (t.Version != rec.SeenVersion)
            {
                // moved by game code since the last step: that move wins and the body follows it
                rec.PreviousPose = null;
                continue;
            }

            var position = Vector3.Lerp(from.Position, PhysicsConvert.ToNumerics(rec.Body.Position), alpha);
            var rotation = Quaternion.Slerp(from.Rotation, PhysicsConvert.ToNumerics(rec.Body.Orientation), alpha);
            t.SetPositionAndRotation(position, rotation);
            MarkSeen(rec);
        }
    }
}
