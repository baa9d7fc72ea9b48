using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>A number picked between two bounds for each particle (equal bounds: a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);

    public float Pick(Random rng) => Min == Max ? Min : Min + ((Max - Min) * (float)rng.NextDouble());

    public float Constant => Max;
}

/// <summary>Colours along a particle's life, 0 (birth) … 1 (death), linear between keys.</summary>
public sealed class ColorGradient
{
    public ColorGradient(params (float Time, Color Color)[] keys) =>
        Keys = keys.Length == 0 ? [(0f, Color.White), (1f, Color.White)] : [.. keys.OrderBy(k => k.Time)];

    public (float Time, Color Color)[] Keys { get; }

    public static ColorGradient FadeOut(Color c) => new((0f, c), (1f, new Color(c.R, c.G, c.B, 0f)));

    public Color Evaluate(float t)
    {
        var k = Keys;
        if (t <= k[0].Time)
        {
            return k[0].Color;
        }

        for (var i = 0; i < k.Length - 1; i++)
        {
            if (t <= k[i + 1].Time)
            {
                var span = k[i + 1].Time - k[i].Time;
                var f = span <= 0 ? 1f : (t - k[i].Time) / span;
                return Lerp(k[i].Color, k[i + 1].Color, f);
            }
        }

        return k[^1].Color;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were born when the object moves.</summary>
    World,
}

public enum ParticleShapeType
{
    Point,
    Sphere,
    Hemisphere,
    Cone,
    Box,

    /// <summary>From the vertices of a mesh, along their normals.</summary>
    Mesh,
}

public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}

public enum ParticleStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>One particle: position (in the system's simulation space), velocity and life.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float Rotation;
    public uint RandomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => StartLifetime <= 0 ? 1f : Math.Clamp(1f - (RemainingLifetime / StartLifetime), 0f, 1f);
}

/// <summary>A timed burst of particles within a cycle.</summary>
public sealed record ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    /// <summary>Looping systems start as if one cycle had already run.</summary>
    public bool Prewarm { get; set; }

    public MinMax StartDelay { get; set; } = 0f;

    public MinMax StartLifetime { get; set; } = 1f;

    public MinMax StartSpeed { get; set; } = 5f;

    public MinMax StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the world gravity (0 floats, 1 falls).</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public int MaxParticles { get; set; } = 1000;

    public bool PlayOnAwake { get; set; } = true;

    public ParticleStopAction StopAction { get; set; }

    /// <summary>Simulate in real time (interface effects) instead of game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Speed of the simulation.</summary>
    public float SimulationSpeed { get; set; } = 1f;
}

public sealed class ParticleEmissionModule
{
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public void SetBursts(params ParticleBurst[] bursts)
    {
        Bursts.Clear();
        Bursts.AddRange(bursts);
    }
}

public sealed class ParticleShapeModule
{
    public bool Enabled { get; set; } = true;

    public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    public Mesh? Mesh { get; set; }

    /// <summary>Scale of the mesh's vertices (the renderer's object may be scaled).</summary>
    public Vector3 MeshScale { get; set; } = Vector3.One;

    /// <summary>Emit only from the surface (sphere/hemisphere).</summary>
    public bool EmitFromShell { get; set; }
}

public sealed class ParticleSizeOverLifetimeModule
{
    public bool Enabled { get; set; }

    /// <summary>Multiplier of the start size at birth and at death (linear between).</summary>
    public float Start { get; set; } = 1f;

    public float End { get; set; }

    /// <summary>Optional curve over life 0..1 that overrides Start/End.</summary>
    public Animation.AnimationCurve? Curve { get; set; }

    public float Evaluate(float t) => Curve?.Evaluate(t) ?? (Start + ((End - Start) * t));
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled { get; set; }

    public ColorGradient Gradient { get; set; } = new();
}

public enum ParticleRenderMode
{
    /// <summary>Round camera-facing discs.</summary>
    Billboard,

    /// <summary>Square camera-facing quads.</summary>
    Square,

    /// <summary>Camera-facing quads stretched along the velocity (sparks).</summary>
    Stretched,
}

public sealed class ParticleRendererModule
{
    public bool Enabled { get; set; } = true;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Additive blending (fire, glow) instead of alpha.</summary>
    public bool Additive { get; set; }

    /// <summary>Length factor of stretched particles per unit of speed.</summary>
    public float VelocityScale { get; set; } = 0.05f;

    public Texture? Texture { get; set; }
}

/// <summary>
/// Emits and simulates particles in game time: rate and bursts, start speed, size, colour and
/// lifetime, gravity, shapes (sphere, cone, box, mesh vertices) and local or world space. The
/// desktop draws them as camera-facing quads. Game code may read and write the live particles.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] particles = new Particle[16];
    private int count;
    private Random rng = new(GameRandom.Range(0, int.MaxValue));
    private double cycleTime;
    private double emitCarry;
    private float delayLeft;
    private readonly List<int> burstFired = [];
    private bool autoPlayDue;

    /// <summary>World gravity particles fall by (times the gravity modifier).</summary>
    public static Vector3 Gravity { get; } = new(0, -9.81f, 0);

    public ParticleMainModule Main { get; } = new();

    public ParticleEmissionModule Emission { get; } = new();

    public ParticleShapeModule Shape { get; } = new();

    public ParticleSizeOverLifetimeModule SizeOverLifetime { get; } = new();

    public ParticleColorOverLifetimeModule ColorOverLifetime { get; } = new();

    public ParticleRendererModule Renderer { get; } = new();

    public int ParticleCount => count;

    /// <summary>Playing: emitting or still showing particles after a stop.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsStopped => !IsPlaying && !IsPaused;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)cycleTime;

    /// <summary>Emitting, or particles are alive.</summary>
    public bool IsAlive() => IsEmitting || count > 0;

    /// <summary>Seeds the random source (tests, replays).</summary>
    public void SetSeed(int seed) => rng = new Random(seed);

    public void Play()
    {
        autoPlayDue = false;
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            return;
        }

        if (IsEmitting)
        {
            return;
        }

        IsPlaying = true;
        IsEmitting = true;
        cycleTime = 0;
        emitCarry = 0;
        burstFired.Clear();
        delayLeft = Math.Max(0, Main.StartDelay.Pick(rng));
        EnsureRegistered();
        if (Main.Prewarm && Main.Loop && delayLeft <= 0)
        {
            // run one full cycle at once, in small steps
            var steps = Math.Clamp((int)(Main.Duration / 0.05f), 1, 200);
            var step = Main.Duration / steps;
            for (var i = 0; i < steps; i++)
            {
                Simulate(step);
            }
        }
    }

    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        IsEmitting = false;
        IsPaused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            Clear();
        }

        if (count == 0)
        {
            Finish();
        }
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once (also when not playing).</summary>
    public void Emit(int n)
    {
        EnsureRegistered();
        for (var i = 0; i < n && count < Math.Max(0, Main.MaxParticles); i++)
        {
            Spawn();
        }

        if (count > 0)
        {
            IsPlaying = true;
        }
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="n"/> of <paramref name="buffer"/>; dead ones (no life left) are dropped.</summary>
    public void SetParticles(Particle[] buffer, int n)
    {
        n = Math.Clamp(n, 0, buffer.Length);
        Grow(n);
        count = 0;
        for (var i = 0; i < n; i++)
        {
            if (buffer[i].RemainingLifetime > 0)
            {
                particles[count++] = buffer[i];
            }
        }
    }

    /// <summary>Direct access to the live particles (valid until the next simulation step).</summary>
    public Span<Particle> LiveParticles => particles.AsSpan(0, count);

    /// <summary>World position of a particle.</summary>
    public Vector3 ToWorld(in Particle p) =>
        Main.SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the effects system calls it each frame).</summary>
    public void Simulate(float dt)
    {
        if (IsDestroyed || IsPaused || !float.IsFinite(dt) || dt <= 0)
        {
            return;
        }

        if (autoPlayDue)
        {
            autoPlayDue = false;
            if (Main.PlayOnAwake && !IsPlaying)
            {
                Play();
            }
        }

        dt *= Math.Max(0f, Main.SimulationSpeed);
        if (IsEmitting)
        {
            if (delayLeft > 0)
            {
                delayLeft -= dt;
            }
            else
            {
                EmitOver(dt);
            }
        }

        Age(dt);
        if (!IsEmitting && count == 0 && IsPlaying)
        {
            Finish();
        }
    }

    private void EmitOver(float dt)
    {
        var duration = Math.Max(0.0001f, Main.Duration);
        var t0 = cycleTime;
        var t1 = t0 + dt;
        if (Emission.Enabled)
        {
            var end = Main.Loop ? t1 : Math.Min(t1, duration);
            emitCarry += Math.Max(0, end - t0) * Math.Max(0, Emission.RateOverTime);
            var whole = (int)emitCarry;
            emitCarry -= whole;
            for (var i = 0; i < whole && count < Main.MaxParticles; i++)
            {
                Spawn();
            }

            FireBursts(t0, t1, duration);
        }

        cycleTime = t1;
        if (cycleTime >= duration)
        {
            if (Main.Loop)
            {
                cycleTime %= duration;
                burstFired.Clear();
                if (Emission.Enabled)
                {
                    FireBursts(-1e-9, cycleTime, duration);
                }
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    private void FireBursts(double t0, double t1, float duration)
    {
        for (var b = 0; b < Emission.Bursts.Count; b++)
        {
            var burst = Emission.Bursts[b];
            var cycles = Math.Max(1, burst.Cycles);
            for (var c = 0; c < cycles; c++)
            {
                var at = burst.Time + (c * Math.Max(0.0001f, burst.Interval));
                var key = (b * 1000) + c;
                if (at > duration || burstFired.Contains(key))
                {
                    continue;
                }

                if (at <= t1 && (at > t0 || (t0 <= 0 && at <= 0)))
                {
                    burstFired.Add(key);
                    for (var i = 0; i < burst.Count && count < Main.MaxParticles; i++)
                    {
                        Spawn();
                    }
                }
            }
        }
    }

    private void Age(float dt)
    {
        var g = Gravity * Main.GravityModifier;
        if (Main.SimulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero && !IsDestroyed)
        {
            g = Transform.InverseTransformDirection(g);
        }

        var sizeOn = SizeOverLifetime.Enabled;
        var colorOn = ColorOverLifetime.Enabled;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            var age = p.Age01;
            p.Size = sizeOn ? p.StartSize * SizeOverLifetime.Evaluate(age) : p.StartSize;
            p.Color = colorOn ? p.StartColor * ColorOverLifetime.Gradient.Evaluate(age) : p.StartColor;
        }
    }

    private void Spawn()
    {
        Grow(count + 1);
        var (pos, dir) = ShapePoint();
        var speed = Main.StartSpeed.Pick(rng);
        var life = Math.Max(0.001f, Main.StartLifetime.Pick(rng));
        var size = Main.StartSize.Pick(rng);
        if (Main.SimulationSpace == ParticleSimulationSpace.World && !IsDestroyed)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }

        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            StartLifetime = life,
            RemainingLifetime = life,
            StartSize = size,
            Size = SizeOverLifetime.Enabled ? size * SizeOverLifetime.Evaluate(0) : size,
            StartColor = Main.StartColor,
            Color = ColorOverLifetime.Enabled ? Main.StartColor * ColorOverLifetime.Gradient.Evaluate(0) : Main.StartColor,
            Rotation = (float)(rng.NextDouble() * Math.PI * 2),
            RandomSeed = (uint)rng.Next(),
        };
    }

    // a point and a direction in the system's local space
    private (Vector3 Pos, Vector3 Dir) ShapePoint()
    {
        if (!Shape.Enabled)
        {
            return (Vector3.Zero, Vector3.UnitZ);
        }

        switch (Shape.ShapeType)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
                {
                    var d = RandomDirection();
                    if (Shape.ShapeType == ParticleShapeType.Hemisphere && d.Y < 0)
                    {
                        d.Y = -d.Y;
                    }

                    var r = Shape.EmitFromShell ? Shape.Radius : Shape.Radius * MathF.Cbrt((float)rng.NextDouble());
                    return (d * r, d);
                }

            case ParticleShapeType.Cone:
                {
                    var a = (float)(rng.NextDouble() * Math.PI * 2);
                    var rr = MathF.Sqrt((float)rng.NextDouble());
                    var local = new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, 0);
                    var tanAngle = MathF.Tan(Math.Clamp(Shape.Angle, 0f, 89f) * MathUtil.Deg2Rad);
                    var dir = Vector3.Normalize(new Vector3(local.X * tanAngle, local.Y * tanAngle, 1f));
                    return (local * Shape.Radius, dir);
                }

            case ParticleShapeType.Box:
                {
                    var s = Shape.BoxSize;
                    var p = new Vector3(((float)rng.NextDouble() - 0.5f) * s.X, ((float)rng.NextDouble() - 0.5f) * s.Y, ((float)rng.NextDouble() - 0.5f) * s.Z);
                    return (p, Vector3.UnitZ);
                }

            case ParticleShapeType.Mesh when Shape.Mesh is { Vertices.Length: > 0 } mesh:
                {
                    var i = rng.Next(mesh.Vertices.Length);
                    var n = i < mesh.Normals.Length ? mesh.Normals[i] : RandomDirection();
                    if (n.LengthSquared() < 1e-8f)
                    {
                        n = RandomDirection();
                    }

                    return (mesh.Vertices[i] * Shape.MeshScale, Vector3.Normalize(n));
                }

            default:
                return (Vector3.Zero, RandomDirection());
        }
    }

    private Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3((float)(rng.NextDouble() * 2) - 1, (float)(rng.NextDouble() * 2) - 1, (float)(rng.NextDouble() * 2) - 1);
            var l = v.LengthSquared();
            if (l > 1e-6f && l <= 1f)
            {
                return v / MathF.Sqrt(l);
            }
        }
    }

    private void Grow(int needed)
    {
        if (needed > particles.Length)
        {
            Array.Resize(ref particles, Math.Max(needed, particles.Length * 2));
        }
    }

    private void Finish()
    {
        IsPlaying = false;
        IsEmitting = false;
        if (IsDestroyed)
        {
            return;
        }

        switch (Main.StopAction)
        {
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                GameObject.Destroy(GameObject);
                break;
        }
    }

    private void EnsureRegistered()
    {
        if (!IsDestroyed && IsActiveAndEnabled)
        {
            GameObject.Engine.GetSystem<EffectsSystem>().Register(this);
        }
    }

    internal override void InvokeOnEnable()
    {
        GameObject.Engine.GetSystem<EffectsSystem>().Register(this);

        // played at the next step, so builders can set the modules up first; a pooled effect that is
        // switched on again plays again
        autoPlayDue = true;
    }

    internal override void InvokeOnDisable()
    {
        autoPlayDue = false;
        IsPlaying = false;
        IsEmitting = false;
        IsPaused = false;
        count = 0;
        GameObject.Engine.FindSystem<EffectsSystem>()?.Unregister(this);
    }

    protected internal override void OnComponentDestroyed() => GameObject.Engine.FindSystem<EffectsSystem>()?.Unregister(this);
}
