using System.Numerics;
using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Desktop.Effects;

/// <summary>
/// Draws the particles of interface panels (coins flying to the gold counter) over the canvases. On a
/// canvas, world units are window pixels with the origin at the bottom left.
/// </summary>
internal sealed class ScreenEffectsModule : IDesktopModule
{
    public int Order => 150;

    public void Init(GameEngine engine)
    {
    }

    public void DrawScreen(GameEngine engine)
    {
        var fx = engine.FindSystem<EffectsSystem>();
        if (fx is null)
        {
            return;
        }

        var height = engine.ScreenHeight;
        var systems = fx.ParticleSystems;
        for (var i = 0; i < systems.Count; i++) // by index: an interface foreach allocates every frame
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || !ps.Renderer.Enabled || ps.ParticleCount == 0 || !EffectsModule.OnCanvas(ps))
            {
                continue;
            }

            var local = ps.Main.SimulationSpace == ParticleSimulationSpace.Local;
            var m = ps.Transform.LocalToWorldMatrix;
            foreach (ref readonly var p in ps.LiveParticles)
            {
                var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
                var r = p.Size * 0.5f;
                if (r <= 0.2f || p.Color.A <= 0.003f)
                {
                    continue;
                }

                var at = new Vector2(pos.X, height - pos.Y);
                Raylib.DrawCircleV(at, r, ToRaylib(p.Color));
                Raylib.DrawCircleV(at - new Vector2(r * 0.2f, r * 0.2f), r * 0.55f, ToRaylib(Brighter(p.Color)));
            }
        }
    }

    private static Raylib_cs.Color ToRaylib(TitanScope.Engine.Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(c.A, 0f, 1f) * 255));

    private static TitanScope.Engine.Color Brighter(TitanScope.Engine.Color c) =>
        new(c.R + ((1 - c.R) * 0.4f), c.G + ((1 - c.G) * 0.4f), c.B + ((1 - c.B) * 0.4f), c.A);
}
