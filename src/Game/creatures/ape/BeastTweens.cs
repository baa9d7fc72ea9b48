using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;

namespace TitanScope.Game.Creatures;

/// <summary>The hop and the shudder the great ape and the winged monsters move with.</summary>
internal static class BeastTweens
{
    /// <summary>One hop from where <paramref name="body"/> is to <paramref name="to"/>, peaking <paramref name="height"/> above the straight line.</summary>
    public static Tween JumpTo(Transform body, Vector3 to, float height, float seconds)
    {
        var from = body.Position;
        return Tweens.Float(0f, 1f, seconds, p =>
        {
            var pos = Vector3.Lerp(from, to, p);
            pos.Y += 4f * height * p * (1f - p);
            body.Position = pos;
        }).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Shakes the local position around where it is now: <paramref name="vibrato"/> jolts a second of up
    /// to <paramref name="strength"/>, each turned up to <paramref name="randomness"/> degrees off the
    /// last, fading to rest; it ends where it began.
    /// </summary>
    public static Tween ShakeLocalPosition(Transform t, float seconds, float strength, int vibrato, float randomness)
    {
        var home = t.LocalPosition;
        var jolts = Math.Max(1, (int)MathF.Round(vibrato * seconds));
        var offsets = new Vector3[jolts + 1];
        var dir = GameRandom.OnUnitSphere;
        for (var i = 0; i < jolts; i++)
        {
            var fade = 1f - ((float)i / jolts);
            var turn = Quaternion.CreateFromAxisAngle(GameRandom.OnUnitSphere, GameRandom.Range(-randomness, randomness) * MathUtil.Deg2Rad);
            dir = -Vector3.Transform(dir, turn);
            offsets[i] = dir * strength * fade;
        }

        offsets[jolts] = Vector3.Zero;
        return Tweens.Float(0f, jolts, seconds, p =>
        {
            var i = Math.Clamp((int)p, 0, jolts - 1);
            var from = i == 0 ? Vector3.Zero : offsets[i - 1];
            t.LocalPosition = home + Vector3.Lerp(from, offsets[i], p - i);
        }).SetEase(Ease.Linear).OnKill(() => t.LocalPosition = home);
    }
}
