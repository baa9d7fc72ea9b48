/*
 * Builds thin wall panels that record each hit or blast call with its game time, so tests can
 * check which props were reached and in what order.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;

namespace TitanScope.Game.Tests.Combat;

/// <summary>A destructible prop that remembers what reached it and when.</summary>
public sealed class RecordingProp : PropController
{
    public readonly List<(string What, float At)> Calls = [];

    /// <summary>
    /// None of the overrides calls the base method, so a hit prop only notes the call and stays
    /// where it is as an obstacle.
    /// </summary>
    public override void DoBulletHit() => Calls.Add(("bullet", Time.Now));

    public override void DoShatterExplosionFly(Vector3 position, float force, ForceMode forceMode) => Calls.Add(("fly", Time.Now));

    public override void DoExplode(float force, Vector3 position, float radius, ForceMode forceMode) => Calls.Add(("explode", Time.Now));

    public override void DoShatterFly() => Calls.Add(("shatter", Time.Now));

    /// <summary>A 4 m wall panel across the line of fire at <paramref name="z"/>.</summary>
    public static RecordingProp Wall(string name, float z, bool penetrable, float y = 0f, float x = 0f)
    {
        var go = new GameObject(name) { Layer = GameLayers.Props };
        go.Transform.Position = new Vector3(x, y, z);
        // Only 0.2 m deep along z, so it suits shots fired down that axis.
        go.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        var prop = go.AddComponent<RecordingProp>();
        prop.b_CanPenetrate = penetrable;
        return prop;
    }
}
