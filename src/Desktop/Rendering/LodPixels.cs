namespace TitanScope.Desktop.Rendering;

/// <summary>
/// How much detail a surface gets for its size on screen (or in the sun's map): the radius of its bounding
/// sphere in pixels (texels).
/// </summary>
internal static class LodPixels
{
    /// <summary>Below this radius a surface is too small to see and is not drawn.</summary>
    public const float Cull = 0.5f;

    /// <summary>Below this radius the first coarser copy is drawn.</summary>
    public const float First = 40f;

    /// <summary>Below this radius the coarsest copy is drawn.</summary>
    public const float Second = 12f;

    /// <summary>A part narrower than this (in pixels or texels) is left to a mesh's hand-made coarse copy.</summary>
    public const float Detail = 1.5f;

    public static bool LeavesOut(float detailPixels) => detailPixels < Detail;

    public static int LevelFor(float pixels) => pixels >= First ? 0 : pixels >= Second ? 1 : 2;
}
