/*
 * Turns the engine's lines, trails and particles into triangles sent straight to rlgl. DrawWorld
 * runs once per camera: it flushes the pending batch, switches off culling and depth writes, draws
 * lines, then trails, then particles, and restores the state in a finally block. Lines and trails
 * are cut into segments that Band turns towards the camera, while particles become discs or quads
 * built from the camera's right and up vectors. Because rlgl queues vertices and applies render
 * state only when the queue is drawn, each state change here has to be preceded by a flush.
 */
using System.Numerics;
using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using EngineColor = TitanScope.Engine.Color;

namespace TitanScope.Desktop.Effects;

/// <summary>
/// Draws particles as camera-facing discs or quads, and line and trail renderers as camera-facing
/// bands, inside each camera's 3D pass. World coordinates go to the GPU unchanged (the view matrix
/// holds the handedness flip), so everything here is in game space.
/// </summary>
internal sealed class EffectsModule : IDesktopModule
{
    private const int DiscSegments = 8;
    private static readonly Vector2[] Disc = MakeDisc();
    /// <summary>
    /// Refilled for each line and reused to avoid allocating per frame, so the contents are valid
    /// only within one DrawLine call. The trail list works the same way.
    /// </summary>
    private readonly List<Vector3> linePoints = [];
    private readonly List<(Vector3 Position, float Age01)> trailPoints = [];

    public int Order => 50;

    /// <summary>
    /// Restarted by each DrawWorld call that finds an effects system, so it covers one camera and
    /// isn't a total for the frame.
    /// </summary>
    public int ParticlesDrawn { get; private set; }

    public void Init(GameEngine engine) => FxSampleScene.Register(engine);

    public void DrawWorld(GameEngine engine, Camera camera)
    {
        var fx = engine.FindSystem<EffectsSystem>();
        if (fx is null)
        {
            return;
        }

        var camPos = camera.Transform.Position;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var mask = camera.CullingMask;

        // Draws what was queued earlier while its own culling and depth state still holds.
        Rlgl.DrawRenderBatchActive();
        // The bands and quads are built without regard to winding, so with culling on some could
        // vanish depending on the view.
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, overlapping see-through pieces don't cut holes in one another.
        Rlgl.DisableDepthMask();
        try
        {
            // by index throughout: an interface foreach would allocate its enumerator every frame
            var lines = fx.Lines;
            for (var i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                if (line.IsActiveAndEnabled && Visible(line.GameObject, mask))
                {
                    DrawLine(line, camPos);
                }
            }

            var trails = fx.Trails;
            for (var i = 0; i < trails.Count; i++)
            {
                var trail = trails[i];
                if (trail.IsActiveAndEnabled && Visible(trail.GameObject, mask))
                {
                    DrawTrail(trail, camPos);
                }
            }

            ParticlesDrawn = 0;
            var systems = fx.ParticleSystems;
            for (var i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                // The cheap tests come first; OnCanvas searches up the parents and is reached only
                // by systems that would otherwise be drawn.
                if (ps.IsActiveAndEnabled && ps.Renderer.Enabled && ps.ParticleCount > 0 && Visible(ps.GameObject, mask) && !OnCanvas(ps))
                {
                    DrawParticles(ps, right, up);
                }
            }
        }
        finally
        {
            // The flush must come before the state is restored, or vertices still queued after an
            // exception would be drawn with the wrong blending and depth writes.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// A layer is a bit position: layer 5 is visible when the mask contains 32.
    /// </summary>
    private static bool Visible(GameObject go, int mask) => (mask & (1 << go.Layer)) != 0;

    /// <summary>Particles of an interface panel live in window pixels and are drawn over the interface.</summary>
    internal static bool OnCanvas(ParticleSystem ps) => ps.GetComponentInParent<TitanScope.Engine.UI.Canvas>() is not null;

    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        Blend(ps.Renderer.Additive);
        var mode = ps.Renderer.RenderMode;
        var local = ps.Main.SimulationSpace == ParticleSimulationSpace.Local;
        var m = ps.Transform.LocalToWorldMatrix;
        foreach (ref readonly var p in ps.LiveParticles)
        {
            // Local particles are carried into the world by the system's matrix. Only position and
            // velocity pass through it, so scaling the object spreads the particles without
            // enlarging them.
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            var half = p.Size * 0.5f;
            // The alpha limit is below one step of an 8-bit channel (1/255, about 0.0039), so what
            // is skipped could not be seen anyway.
            if (half <= 0f || p.Color.A <= 0.003f)
            {
                continue;
            }

            var c = p.Color;
            switch (mode)
            {
                case ParticleRenderMode.Billboard:
                    {
                        var (s, co) = MathF.SinCos(p.Rotation);
                        // Turns the camera axes within the view plane and scales them to the
                        // radius. At a rotation of a quarter turn, r points along up and u along
                        // minus right.
                        var r = ((right * co) + (up * s)) * half;
                        var u = ((up * co) - (right * s)) * half;
                        // Makes room for the whole disc, 8 * 3 = 24 vertices, before Begin, so
                        // that the batch isn't flushed in the middle of it.
                        Rlgl.CheckRenderBatchLimit(DiscSegments * 3);
                        Rlgl.Begin(DrawMode.Triangles);
                        for (var i = 0; i < DiscSegments; i++)
                        {
                            var a = Disc[i];
                            var b = Disc[(i + 1) % DiscSegments];
                            // The centre is lighter than the rim, and the GPU blends between them
                            // to give a soft core.
                            Vertex(pos, Brighter(c));
                            Vertex(pos + (r * a.X) + (u * a.Y), c);
                            Vertex(pos + (r * b.X) + (u * b.Y), c);
                        }

                        Rlgl.End();
                        break;
                    }

                case ParticleRenderMode.Stretched:
                    {
                        var vel = local ? Vector3.TransformNormal(p.Velocity, m) : p.Velocity;
                        // Added at both ends: with size 0.2, speed 5 and scale 0.1, half is 0.1
                        // and len 0.5, so the streak is 1.2 long and 0.2 wide.
                        var len = vel.Length() * ps.Renderer.VelocityScale;
                        var dir = len > 1e-4f ? vel / vel.Length() : up;
                        // The inner cross product is the view axis, so side lies in the view plane
                        // at right angles to the motion. For a particle moving along that axis the
                        // product is zero and normalising gives NaN, which the next test replaces
                        // with the camera's right.
                        var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.Cross(right, up)));
                        if (!float.IsFinite(side.X))
                        {
                            side = right;
                        }

                        Quad(pos - (dir * (half + len)), pos + (dir * (half + len)), side * half, c, c);
                        break;
                    }

                // Other modes get an upright square facing the camera; the particle's rotation
                // isn't used.
                default:
                    Quad(pos - (up * half), pos + (up * half), right * half, c, c);
                    break;
            }

            ParticlesDrawn++;
        }

        Rlgl.DrawRenderBatchActive();
    }

    private void DrawLine(LineRenderer line, Vector3 camPos)
    {
        if (line.GetWorldPositions(linePoints) < 2)
        {
            return;
        }

        Blend(line.Additive);
        var n = linePoints.Count;
        for (var i = 0; i < n - 1; i++)
        {
            // Width and colour follow the point index, not the distance: four points give 0, 1/3,
            // 2/3 and 1 however unevenly they are spaced. Neighbouring segments share the same
            // value at their joint, so the taper has no steps.
            var t0 = (float)i / (n - 1);
            var t1 = (float)(i + 1) / (n - 1);
            var w0 = Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f;
            var w1 = Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f;
            Band(linePoints[i], linePoints[i + 1], w0, w1, LerpColor(line.StartColor, line.EndColor, t0), LerpColor(line.StartColor, line.EndColor, t1), camPos);
        }

        Rlgl.DrawRenderBatchActive();
    }

    private void DrawTrail(TrailRenderer trail, Vector3 camPos)
    {
        if (trail.GetPoints(trailPoints) < 2)
        {
            return;
        }

        Blend(trail.Additive);
        for (var i = 0; i < trailPoints.Count - 1; i++)
        {
            var (p0, a0) = trailPoints[i];
            var (p1, a1) = trailPoints[i + 1];
            // Here the blend factor is the age stored with each point, so a point slides from the
            // start to the end values as it grows older, whatever its index.
            Band(p0, p1, Lerp(trail.StartWidth, trail.EndWidth, a0) * 0.5f, Lerp(trail.StartWidth, trail.EndWidth, a1) * 0.5f,
                LerpColor(trail.StartColor, trail.EndColor, a0), LerpColor(trail.StartColor, trail.EndColor, a1), camPos);
        }

        Rlgl.DrawRenderBatchActive();
    }

    // a segment turned to face the camera
    private static void Band(Vector3 a, Vector3 b, float wa, float wb, EngineColor ca, EngineColor cb, Vector3 camPos)
    {
        var dir = b - a;
        // A segment with no length has no direction to build a width from.
        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }

        var mid = (a + b) * 0.5f;
        // At right angles to both the segment and the line from its middle to the camera, which
        // shows the band at full width. If the segment points straight at the camera the product
        // is near zero, and it is skipped before normalising could yield NaN.
        var side = Vector3.Cross(dir, camPos - mid);
        if (side.LengthSquared() < 1e-10f)
        {
            return;
        }

        side = Vector3.Normalize(side);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(a - (side * wa), ca);
        Vertex(a + (side * wa), ca);
        Vertex(b + (side * wb), cb);
        Vertex(a - (side * wa), ca);
        Vertex(b + (side * wb), cb);
        Vertex(b - (side * wb), cb);
        Rlgl.End();
    }

    private static void Quad(Vector3 from, Vector3 to, Vector3 halfSide, EngineColor a, EngineColor b)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(from - halfSide, a);
        Vertex(from + halfSide, a);
        Vertex(to + halfSide, b);
        Vertex(from - halfSide, a);
        Vertex(to + halfSide, b);
        Vertex(to - halfSide, b);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, EngineColor c)
    {
        // The colour has to be set before the vertex it applies to. Channels are clamped because
        // rlgl stores them as bytes and the unclamped colour blend can leave the range 0 to 1.
        Rlgl.Color4f(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static bool additiveOn;

    private static void Blend(bool additive)
    {
        if (additive == additiveOn)
        {
            return;
        }

        // Vertices queued so far must be drawn in the mode they were made for, so the queue is
        // emptied before the switch.
        Rlgl.DrawRenderBatchActive();
        additiveOn = additive;
        if (additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }
        else
        {
            Raylib.EndBlendMode();
        }
    }

    /// <summary>
    /// Moves each channel 45% of the way to white and keeps the alpha: 0.2 becomes 0.2 + 0.8 * 0.45
    /// = 0.56.
    /// </summary>
    private static EngineColor Brighter(EngineColor c) => new(c.R + ((1 - c.R) * 0.45f), c.G + ((1 - c.G) * 0.45f), c.B + ((1 - c.B) * 0.45f), c.A);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static EngineColor LerpColor(EngineColor a, EngineColor b, float t) => EngineColor.LerpUnclamped(a, b, t);

    /// <summary>
    /// Computed once for the unit circle, with points 45 degrees apart. The first point isn't
    /// repeated at the end, so the drawing loop wraps its index to close the disc.
    /// </summary>
    private static Vector2[] MakeDisc()
    {
        var d = new Vector2[DiscSegments];
        for (var i = 0; i < DiscSegments; i++)
        {
            var a = i * MathF.PI * 2 / DiscSegments;
            d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return d;
    }
}
