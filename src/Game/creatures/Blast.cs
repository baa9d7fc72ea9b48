using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Creatures;

/// <summary>What an explosion does to the scenery, humans and creatures caught in it.</summary>
public static class Blast
{
    /// <summary>What the player feels, hears and sees of a burst: a light buzz, its sound, its pooled effect.</summary>
    public static void Show(Vector3 position, string soundName, string effectName)
    {
        SKUtils.HapticImpact(HapticImpactType.Light);
        if (soundName.Length > 0)
        {
            SoundManager.Instance?.PlayEffect(soundName);
        }

        if (effectName.Length > 0 && PoolManager.Instance is { } pool && pool.CreatePool(effectName, PoolType.Effect) is { } fx)
        {
            fx.Transform.Position = position;
            pool.TimingRecycleObj(4f, fx);
        }
    }

    /// <summary>Shatter pieces fly with <paramref name="force"/> as a velocity change; whole buildings break
    /// open under a plain force. Creature hit zones are not touched here.</summary>
    public static void HitScenery(Collider collider, Vector3 position, float force, float radius)
    {
        var prop = collider.GetComponentInParent<PropController>();
        if (prop is null || prop is PropGiantsBody || prop.b_Destroy)
        {
            return;
        }

        prop.DoShatterExplosionFly(position, force, ForceMode.VelocityChange);
        prop.DoExplode(force, position, radius, ForceMode.Force);
    }

    /// <summary>A small human in the blast dies, flung away; <paramref name="skipDead"/> leaves the dead lying.</summary>
    public static bool HitHuman(Collider collider, Vector3 position, float force, float radius, bool skipDead)
    {
        var human = collider.GetComponentInParent<SmallHumanCollision>()?.smallHumanController
            ?? collider.GetComponentInParent<SmallHumanController>();
        if (human is null || (skipDead && human.b_die))
        {
            return human is not null;
        }

        human.DoDie(force, position, radius, ForceMode.VelocityChange);
        return true;
    }

    /// <summary>A creature hit zone caught in a rocket's blast: the creature dies of it.</summary>
    public static bool HitCreature(Collider collider, Vector3 position, float force, float radius)
    {
        if (collider.GetComponent<PropGiantsBody>() is not { } zone)
        {
            return false;
        }

        zone.DoExplode(force, position, radius, ForceMode.Impulse);
        return true;
    }

    /// <summary>A rocket or grenade touching scenery: buildings break open, pieces fly off at 20.</summary>
    public static void Touch(Collider other, Vector3 position)
    {
        var layer = other.GameObject.Layer;
        if (layer == Core.GameLayers.ShatterBuildings)
        {
            other.GameObject.GetComponentInParent<PropController>()?.DoShatterFly();
        }
        else if (layer == Core.GameLayers.Props && other.GameObject.GetComponent<PropController>() is { } piece)
        {
            piece.DoShatterExplosionFly(position, 20f, ForceMode.VelocityChange);
        }
    }
}
