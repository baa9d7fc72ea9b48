using System.Numerics;
using TitanScope.Game.Core;
using TitanScope.Game.Creatures;

namespace TitanScope.Game.Combat;

/// <summary>The points of a creature the rifle and the warnings aim at.</summary>
public static class CreaturePoints
{
    /// <summary>The middle of the creature's body: its trunk zone while it has one, else its own place.</summary>
    public static Vector3 Trunk(CharacterController creature)
    {
        foreach (var zone in creature.s_PropGiantsBody)
        {
            if (zone.en_BodyPart == BodyPart.Body && !zone.IsDestroyed)
            {
                return zone.Transform.Position;
            }
        }

        return creature.Transform.Position;
    }
}
