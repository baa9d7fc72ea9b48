using System.Numerics;

namespace TitanScope.Game.Rules;

/// <summary>How far a pad's stick moves the aim in one frame.</summary>
public static class StickAim
{
    /// <summary>
    /// The aim's move for a stick at <paramref name="stick"/> (−1…1 each way, up positive): nothing inside
    /// the dead zone, then rising from 0 at its edge to <paramref name="sensitivity"/> × <paramref name="step"/>
    /// at full tilt, so a stick that rests a little off centre never drifts the scope.
    /// </summary>
    public static Vector2 Move(Vector2 stick, float deadZone, float sensitivity, float step)
    {
        var tilt = stick.Length();
        var dz = Math.Clamp(deadZone, 0f, 0.95f);
        if (!float.IsFinite(tilt) || tilt <= dz)
        {
            return Vector2.Zero;
        }

        var past = (Math.Min(tilt, 1f) - dz) / (1f - dz);
        return stick / tilt * past * sensitivity * step;
    }
}
