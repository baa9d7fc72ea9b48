using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Data;

namespace TitanScope.Game.Creatures;

/// <summary>
/// On creature body colliders and severed pieces: knocks destructible props it runs into apart, and
/// a hard landing on the ground shakes the camera.
/// </summary>
public class BodyCollision : GameBehaviour, ICollisionEnterHandler, ITriggerEnterHandler
{
    /// <summary>Contact impulse above which a piece hitting the ground shakes the camera.</summary>
    public const float ShakeImpulse = 25f;

    public bool b_needShake;
    public bool b_border;

    public void OnCollisionEnter(Collision collision)
    {
        ShatterProp(collision.GameObject);
        if (!b_needShake || collision.GameObject.Layer != GameLayers.Ground || collision.Impulse.Length() <= ShakeImpulse)
            return;
        SKUtils.HapticImpact(HapticImpactType.Light);
        ILevelDirector.Current?.DoShake(Transform);
    }

    public void OnTriggerEnter(Collider other) => ShatterProp(other.GameObject);

    private static void ShatterProp(GameObject other)
    {
        if (other.Layer != GameLayers.Props)
            return;
        foreach (var prop in other.GetComponents<PropController>())
            prop.DoShatterFly();
    }
}
