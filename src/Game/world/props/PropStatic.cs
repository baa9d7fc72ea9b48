using System.Numerics;

namespace TitanScope.Game.World.Props;

/// <summary>Scenery that never breaks (a lamp post, a kerb, a rock): a hit only shows and sounds.</summary>
public class PropStatic : PropController
{
    public override void DoImpactForce(Vector3 force, Vector3 position, int damage) =>
        PropFeedback.Play(str_SoundName, str_EffectName, position);
}
