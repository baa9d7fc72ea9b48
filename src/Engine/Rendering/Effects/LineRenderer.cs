using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>A strip of points drawn as a camera-facing band (beams, lasers, wavy lines).</summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] points = [];

    /// <summary>Points are world positions (true) or local to this object (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    /// <summary>Additive blending (glowing beams).</summary>
    public bool Additive { get; set; }

    public int PositionCount
    {
        get => points.Length;
        set => Array.Resize(ref points, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index >= 0 && index < points.Length)
        {
            points[index] = position;
        }
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < points.Length ? points[index] : Vector3.Zero;

    /// <summary>Replaces the points; the storage is reused when the count stays the same (a line animated every frame).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (points.Length != positions.Length)
        {
            points = new Vector3[positions.Length];
        }

        positions.CopyTo(points);
    }

    public int GetPositions(Vector3[] buffer)
    {
        var n = Math.Min(buffer.Length, points.Length);
        Array.Copy(points, buffer, n);
        return n;
    }

    /// <summary>The points in world space (for drawing).</summary>
    public int GetWorldPositions(List<Vector3> into)
    {
        into.Clear();
        if (UseWorldSpace)
        {
            into.AddRange(points);
        }
        else
        {
            var m = Transform.LocalToWorldMatrix;
            foreach (var p in points)
            {
                into.Add(Vector3.Transform(p, m));
            }
        }

        return into.Count;
    }

    internal override void InvokeOnEnable() => GameObject.Engine.GetSystem<EffectsSystem>().Register(this);

    internal override void InvokeOnDisable() => GameObject.Engine.FindSystem<EffectsSystem>()?.Unregister(this);

    protected internal override void OnComponentDestroyed() => GameObject.Engine.FindSystem<EffectsSystem>()?.Unregister(this);
}

/// <summary>
/// A fading ribbon behind a moving object: records the object's position while emitting and drops
/// points older than <see cref="Time"/> seconds.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private readonly List<(Vector3 Position, double Born)> points = [];
    private double clock;

    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public float Width
    {
        get => StartWidth;
        set => StartWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Adds new points while on; old points still fade while off.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Distance the object must move before a new point is added.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public bool Additive { get; set; }

    public int PositionCount => points.Count;

    public void Clear() => points.Clear();

    /// <summary>Points from newest to oldest with their age 0 (new) … 1 (about to go).</summary>
    public int GetPoints(List<(Vector3 Position, float Age01)> into)
    {
        into.Clear();
        var life = Math.Max(1e-4, Time);
        for (var i = points.Count - 1; i >= 0; i--)
        {
            into.Add((points[i].Position, (float)Math.Clamp((clock - points[i].Born) / life, 0, 1)));
        }

        return into.Count;
    }

    internal void Step(float dt)
    {
        clock += dt;
        while (points.Count > 0 && clock - points[0].Born > Time)
        {
            points.RemoveAt(0);
        }

        if (!Emitting || IsDestroyed)
        {
            return;
        }

        var pos = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, pos) >= MinVertexDistance)
        {
            points.Add((pos, clock));
        }
        else
        {
            // the head follows the object between recorded points
            points[^1] = (pos, points[^1].Born);
        }
    }

    internal override void InvokeOnEnable() => GameObject.Engine.GetSystem<EffectsSystem>().Register(this);

    internal override void InvokeOnDisable() => GameObject.Engine.FindSystem<EffectsSystem>()?.Unregister(this);

    protected internal override void OnComponentDestroyed() => GameObject.Engine.FindSystem<EffectsSystem>()?.Unregister(this);
}

/// <summary>Simulates particles and trails after Update, and lists what the renderer draws.</summary>
public sealed class EffectsSystem : EngineSystem
{
    private readonly RegisteredSet<ParticleSystem> systems = new();
    private readonly RegisteredSet<LineRenderer> lines = new();
    private readonly RegisteredSet<TrailRenderer> trails = new();

    public override int Order => 50;

    public IReadOnlyList<ParticleSystem> ParticleSystems => systems.Items;

    public IReadOnlyList<LineRenderer> Lines => lines.Items;

    public IReadOnlyList<TrailRenderer> Trails => trails.Items;

    internal void Register(ParticleSystem p) => systems.Add(p);

    internal void Unregister(ParticleSystem p) => systems.Remove(p);

    internal void Register(LineRenderer l) => lines.Add(l);

    internal void Unregister(LineRenderer l) => lines.Remove(l);

    internal void Register(TrailRenderer t) => trails.Add(t);

    internal void Unregister(TrailRenderer t) => trails.Remove(t);

    protected internal override void AfterUpdate(float dt, float unscaledDt)
    {
        var snapshot = systems.Snapshot();
        for (var i = 0; i < snapshot.Length; i++)
        {
            var p = snapshot[i];
            snapshot[i] = null!;
            if (!p.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                p.Simulate(p.Main.UseUnscaledTime ? unscaledDt : dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"ParticleSystem on '{p.GameObject.Name}'");
            }
        }

        for (var i = trails.Count - 1; i >= 0; i--)
        {
            if (i < trails.Count && trails[i].IsActiveAndEnabled)
            {
                trails[i].Step(dt);
            }
        }
    }
}
