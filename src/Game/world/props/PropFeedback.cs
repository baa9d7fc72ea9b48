using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.World.Props;

/// <summary>What every struck prop does for the player's senses: a light buzz, its hit sound and its
/// hit effect at the point of impact, recycled after four seconds.</summary>
internal static class PropFeedback
{
    public const float EffectSeconds = 4f;

    public static void Play(string soundName, string effectName, Vector3 point)
    {
        SKUtils.HapticImpact(HapticImpactType.Light);
        if (soundName.Length > 0)
            SoundManager.Instance?.PlayEffect(soundName);
        if (effectName.Length > 0)
            SpawnEffect(effectName, point, null, EffectSeconds);
    }

    public static void SpawnEffect(string effectName, Vector3 point, Transform? parent, float seconds)
    {
        var pool = PoolManager.Instance;
        var fx = pool?.CreatePool(effectName, PoolType.Effect, parent);
        if (fx is null)
            return;
        fx.Transform.Position = point;
        pool!.TimingRecycleObj(seconds, fx);
    }
}
