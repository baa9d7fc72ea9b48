namespace TitanScope.Engine.Paths;

public enum CartUpdateMethod
{
    Update,
    FixedUpdate,
    LateUpdate,
}

/// <summary>
/// Rides a <see cref="WaypointPath"/>: every frame (or physics step) it moves its position by
/// speed × game time, places its object on the path and turns it along the path. On a looped path it
/// wraps; on an open path it stops at the end (or starts over with <see cref="RestartAtEnd"/>) and
/// raises <see cref="ReachedEnd"/> once per arrival.
/// </summary>
public sealed class DollyCart : GameBehaviour
{
    private bool atEnd;

    public WaypointPath? Path { get; set; }

    /// <summary>Units of <see cref="Position"/> per second of game time.</summary>
    public float Speed { get; set; }

    /// <summary>Where the cart is, in <see cref="PositionUnits"/>.</summary>
    public float Position { get; set; }

    public PositionUnits PositionUnits { get; set; } = PositionUnits.Distance;

    public CartUpdateMethod UpdateMethod { get; set; } = CartUpdateMethod.Update;

    /// <summary>Open paths only: jump back to the start at the end instead of stopping.</summary>
    public bool RestartAtEnd { get; set; }

    /// <summary>Turn the object along the path's direction of travel.</summary>
    public bool AlignToPath { get; set; } = true;

    /// <summary>Raised when the cart arrives at the end of an open path (once per arrival).</summary>
    public event Action<DollyCart>? ReachedEnd;

    // names the scene content uses for the cart's speed and position
    public float m_Speed
    {
        get => Speed;
        set => Speed = value;
    }

    public float m_Position
    {
        get => Position;
        set => Position = value;
    }

    public WaypointPath? m_Path
    {
        get => Path;
        set => Path = value;
    }

    public PositionUnits m_PositionUnits
    {
        get => PositionUnits;
        set => SetPositionUnits(value, convert: false);
    }

    /// <summary>Changes the units; with <paramref name="convert"/> the cart keeps its place on the path.</summary>
    public void SetPositionUnits(PositionUnits units, bool convert = true)
    {
        if (convert && Path is not null && units != PositionUnits)
        {
            Position = Path.FromPathUnits(Path.ToPathUnits(Position, PositionUnits), units);
        }

        PositionUnits = units;
    }

    protected override void Start() => Place();

    protected override void Update()
    {
        if (UpdateMethod == CartUpdateMethod.Update)
        {
            Step(Time.DeltaTime);
        }
    }

    protected override void FixedUpdate()
    {
        if (UpdateMethod == CartUpdateMethod.FixedUpdate)
        {
            Step(Time.DeltaTime);
        }
    }

    protected override void LateUpdate()
    {
        if (UpdateMethod == CartUpdateMethod.LateUpdate)
        {
            Step(Time.DeltaTime);
        }
    }

    /// <summary>Moves by speed × <paramref name="dt"/> and places the object.</summary>
    public void Step(float dt)
    {
        if (Path is null || !Path.Exists())
        {
            return;
        }

        if (float.IsFinite(dt) && float.IsFinite(Speed) && dt > 0)
        {
            Position += Speed * dt;
        }

        var max = Path.MaxUnit(PositionUnits);
        if (!Path.Looped)
        {
            if (Position >= max && Speed > 0)
            {
                if (!atEnd)
                {
                    atEnd = true;
                    Raise();
                }

                Position = RestartAtEnd ? 0f : max;
                if (RestartAtEnd)
                {
                    atEnd = false;
                }
            }
            else if (Position < max)
            {
                atEnd = false;
            }
        }

        Position = Path.StandardizeUnit(Position, PositionUnits);
        Place();
    }

    private void Raise()
    {
        try
        {
            ReachedEnd?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "DollyCart.ReachedEnd");
        }
    }

    private void Place()
    {
        if (Path is null || !Path.Exists() || Path.WaypointCount == 0)
        {
            return;
        }

        var p = Path.StandardizeUnit(Position, PositionUnits);
        var pos = Path.EvaluatePosition(p, PositionUnits);
        if (AlignToPath && Path.WaypointCount > 1)
        {
            Transform.SetPositionAndRotation(pos, Path.EvaluateOrientation(p, PositionUnits));
        }
        else
        {
            Transform.Position = pos;
        }
    }
}
