/*
 * Assembles a laser's node tree in one pass: AddLaser creates the nodes through Node, puts the
 * line and trail renderers on them and lets Sparks add one particle system at the muzzle and one
 * at the hit point. The parts are handed over through the fields of the BulletLaser, which is the
 * only thing returned. Nothing is cached, so each call makes a separate laser.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Creatures.Content;

/// <summary>The eye beam giants and winged monsters fire at the humans, built under their head.</summary>
public static class EyeLaserContent
{
    /// <summary>
    /// Builds an eye laser under <paramref name="parent"/> (inactive until a creature readies it): the beam
    /// line, its scorch trail, the start, aim and end points and the muzzle and hit sparks.
    /// </summary>
    public static BulletLaser AddLaser(Transform parent)
    {
        var go = Node(parent, "BulletLaser", Vector3.Zero);
        var laser = go.AddComponent<BulletLaser>();
        var line = go.AddComponent<LineRenderer>();
        // The two line points are read relative to the BulletLaser node, so they move and turn
        // with it.
        line.UseWorldSpace = false;
        line.PositionCount = 2;
        line.StartWidth = 0.5f;
        line.EndWidth = 0.35f;
        line.Color = Hex("#FF3B1F");
        line.Additive = true;
        laser.line = line;
        laser.tran_start = Node(go.Transform, "Start", Vector3.Zero).Transform;
        laser.tran_attackPos = Node(go.Transform, "AttackPos", new Vector3(-50f, 0, 0)).Transform;
        var end = Node(go.Transform, "End", Vector3.Zero);
        laser.tran_end = end.Transform;
        var trail = end.AddComponent<TrailRenderer>();
        trail.Time = 1.5f;
        trail.StartWidth = 1.2f;
        trail.EndWidth = 0.4f;
        trail.StartColor = new Color(0.15f, 0.1f, 0.08f, 0.8f);
        trail.EndColor = new Color(0.15f, 0.1f, 0.08f, 0f);
        // The trail rides on the End node and starts switched off, so moving End leaves no scorch
        // until Emitting is turned on.
        trail.Emitting = false;
        laser.trail = trail;
        laser.ps_hit = Sparks(end, Hex("#FF6A1F"));
        laser.ps_shot = Sparks(go, Hex("#FF3B1F"));
        // Switched off last, once the children and references are in place.
        go.SetActive(false);
        return laser;
    }

    private static ParticleSystem Sparks(GameObject go, Color color)
    {
        var holder = Node(go.Transform, "Sparks", Vector3.Zero);
        var ps = holder.AddComponent<ParticleSystem>();
        // With looping on and no play on awake, the sparks wait to be played and then run until
        // stopped.
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = true;
        ps.Main.StartLifetime = 0.4f;
        ps.Main.StartSpeed = new MinMax(3f, 8f);
        ps.Main.StartSize = new MinMax(0.2f, 0.5f);
        ps.Main.StartColor = color;
        ps.Main.GravityModifier = 1f;
        ps.Emission.RateOverTime = 40f;
        ps.Shape.ShapeType = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.3f;
        ps.Renderer.Additive = true;
        return ps;
    }

    /// <summary>
    /// Text that gives no colour falls back to white instead of failing.
    /// </summary>
    private static Color Hex(string hex) => Color.FromHex(hex) ?? Color.White;

    private static GameObject Node(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        return go;
    }
}
