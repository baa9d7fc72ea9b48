using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Combat;
using TitanScope.Game.Creatures;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// When the rifle can shoot a creature: a hit zone of it within the round's reach, inside the rig's
/// swing, and nothing but the creature itself between the muzzle and that zone.
/// </summary>
public static class Sightline
{
    /// <summary>True when nothing but the zone's own creature stands between the muzzle and the zone.</summary>
    public static bool Reaches(PlayerView view, PropGiantsBody zone)
    {
        if (view.tran_Muzzle is not { } muzzle)
            return true;
        var from = muzzle.Position;
        var to = zone.Transform.Position - from;
        var distance = to.Length();
        if (distance < 1e-3f || !Physics.Raycast(from, to / distance, out var hit, distance + 2f, GameLayers.ShotMask))
            return true;
        return hit.Collider.GetComponentInParent<CharacterController>() == zone.sPropCharacter;
    }

    /// <summary>True when the rig can turn the muzzle onto the point (the swing is ±1 each way).</summary>
    public static bool InSwing(PlayerView view, System.Numerics.Vector3 point, float margin = 1f)
    {
        var reach = view.AimAngleFor(point);
        return MathF.Abs(reach.X) <= margin && MathF.Abs(reach.Y) <= margin;
    }

    /// <summary>The zone a shot could take now, the body before the head and the head before a limb;
    /// null when the creature cannot be shot.</summary>
    public static PropGiantsBody? ShootableZone(PlayerView view, CharacterController enemy)
    {
        if (enemy.b_IsDie || enemy.IsDestroyed || !enemy.GameObject.ActiveInHierarchy || view.tran_Muzzle is not { } muzzle)
            return null;
        PropGiantsBody? best = null;
        var bestRank = int.MaxValue;
        foreach (var zone in enemy.s_PropGiantsBody)
        {
            if (zone.IsDestroyed || zone.b_Destroy || zone.b_Stump || !zone.GameObject.ActiveInHierarchy)
                continue;
            var at = zone.Transform.Position;
            if (System.Numerics.Vector3.Distance(at, muzzle.Position) > PlayerView.ShotLength || !InSwing(view, at) || !Reaches(view, zone))
                continue;
            var rank = zone.en_BodyPart switch
            {
                BodyPart.Body => 0,
                BodyPart.Head or BodyPart.Eye => 1,
                _ => 2,
            };
            if (rank < bestRank)
            {
                best = zone;
                bestRank = rank;
            }
        }

        return best;
    }
}
