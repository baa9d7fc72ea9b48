using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Core;

namespace TitanScope.Game.Framework.Effects;

/// <summary>
/// The small dressing of a fight: a puff of dust where a giant's foot comes down and a few chunks
/// that fall and fade where a prop breaks. Each kind is one particle system in world space for the
/// whole scene, moved to the spot and told to emit, so a puff costs no object and the particles alive
/// at once never pass <see cref="DustLimit"/> and <see cref="DebrisLimit"/>: when they are all in the
/// air a new puff is skipped, which nobody misses in a crowd of them.
/// </summary>
public static class WorldPuffs
{
    public const string Name = "world_puffs";

    public const int DustLimit = 72;
    public const int DebrisLimit = 96;

    /// <summary>Particles in one foot's puff.</summary>
    public const int DustPerStep = 6;

    /// <summary>Chunks thrown by one breaking prop (a big one throws more, up to twice this).</summary>
    public const int ChunksPerBreak = 10;

    private sealed class State
    {
        public GameObject? Holder;
        public ParticleSystem? Dust;
        public ParticleSystem? Debris;
        public Color DustColor = new(0.72f, 0.7f, 0.66f, 0.75f);
    }

    /// <summary>The colour of the ground's dust (the map sets it for its style).</summary>
    public static Color DustColor
    {
        get => GameServices.State<State>().DustColor;
        set => GameServices.State<State>().DustColor = value;
    }

    /// <summary>Live dust particles now (tools and tests).</summary>
    public static int DustCount => Live()?.Dust?.ParticleCount ?? 0;

    /// <summary>Live debris chunks now (tools and tests).</summary>
    public static int DebrisCount => Live()?.Debris?.ParticleCount ?? 0;

    /// <summary>A giant's foot lands at <paramref name="at"/>.</summary>
    public static void Dust(Vector3 at)
    {
        var s = Ensure();
        var ps = s.Dust!;
        ps.Transform.Position = at + new Vector3(0, 0.4f, 0);
        ps.Main.StartColor = s.DustColor;
        ps.Main.StartSize = new MinMax(1.8f, 2.8f);
        ps.Emit(DustPerStep);
    }

    /// <summary>A prop of about <paramref name="size"/> metres breaks at <paramref name="at"/>; its chunks wear <paramref name="color"/>.</summary>
    public static void Debris(Vector3 at, Color color, float size)
    {
        var s = Ensure();
        var ps = s.Debris!;
        var k = Math.Clamp(size / 6f, 0.4f, 2f);
        ps.Transform.Position = at;
        ps.Shape.Radius = 0.8f * k;
        ps.Main.StartSize = new MinMax(0.25f * k, 0.6f * k);
        ps.Main.StartColor = new Color(color.R, color.G, color.B, 1f);
        ps.Emit((int)MathF.Round(ChunksPerBreak * k));

        // and a little of the ground's dust round the break
        var dust = s.Dust!;
        dust.Transform.Position = at;
        dust.Main.StartColor = s.DustColor;
        dust.Main.StartSize = new MinMax(1f * k, 2f * k);
        dust.Emit(3);
    }

    private static State? Live()
    {
        var s = GameServices.State<State>();
        return s.Holder is { IsDestroyed: false } ? s : null;
    }

    // one holder per scene: a scene change destroys it with everything else, and the next puff makes it again
    private static State Ensure()
    {
        var s = GameServices.State<State>();
        if (s.Holder is { IsDestroyed: false })
            return s;
        s.Holder = new GameObject(Name);
        s.Dust = System(s.Holder, "dust", DustLimit);
        // a low ring round the foot that settles: a tall cloud would veil the legs being aimed at
        s.Dust.Main.StartLifetime = new MinMax(1f, 1.5f);
        s.Dust.Main.StartSpeed = new MinMax(1.5f, 3f);
        s.Dust.Main.GravityModifier = 0.1f;
        s.Dust.Shape.ShapeType = ParticleShapeType.Hemisphere;
        s.Dust.Shape.Radius = 1.2f;
        s.Dust.SizeOverLifetime.Enabled = true;
        s.Dust.SizeOverLifetime.Start = 0.5f;
        s.Dust.SizeOverLifetime.End = 1.5f;

        s.Debris = System(s.Holder, "debris", DebrisLimit);
        s.Debris.Main.StartLifetime = new MinMax(1.2f, 2f);
        s.Debris.Main.StartSpeed = new MinMax(3f, 8f);
        s.Debris.Main.GravityModifier = 1.4f;
        s.Debris.Shape.ShapeType = ParticleShapeType.Hemisphere;
        s.Debris.Renderer.RenderMode = ParticleRenderMode.Square;
        s.Debris.SizeOverLifetime.Enabled = true;
        s.Debris.SizeOverLifetime.Start = 1f;
        s.Debris.SizeOverLifetime.End = 0.6f;
        return s;
    }

    private static ParticleSystem System(GameObject holder, string name, int limit)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.MaxParticles = limit;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Emission.RateOverTime = 0f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Gradient = ColorGradient.FadeOut(Color.White);
        return ps;
    }
}
