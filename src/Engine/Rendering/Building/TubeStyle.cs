using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>How a tube ends.</summary>
public enum TubeCaps
{
    /// <summary>Open ends (a sleeve, a barrel seen from the side).</summary>
    None,

    /// <summary>Flat discs.</summary>
    Flat,

    /// <summary>Half-domes, like a capsule: limbs, fingers, tails.</summary>
    Round,
}

/// <summary>Detail and ends of a tube.</summary>
public readonly record struct TubeStyle
{
    public TubeStyle()
    {
    }

    public static TubeStyle Default => new();

    /// <summary>Corners around the tube.</summary>
    public int Sides { get; init; } = 12;

    /// <summary>Rings between two control points (a straight two-point tube always uses one).</summary>
    public int SegmentsPerSpan { get; init; } = 4;

    public TubeCaps Caps { get; init; } = TubeCaps.Round;

    /// <summary>
    /// Scale of the cross-section: X across the side nearest world up at the start (world right for an
    /// upright tube), Y across the other; (1, 0.6) makes a flattened limb.
    /// </summary>
    public Vector2 Section { get; init; } = Vector2.One;
}
