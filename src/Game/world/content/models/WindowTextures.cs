using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.World.Content.Models;

/// <summary>
/// Facade textures: a 4 × 4 grid of window cells (one bay wide, one floor high) that repeats, so any
/// wall whose size is a whole number of cells shows whole windows, and pieces cut on cell lines keep
/// their windows lined up with the wall they came from.
/// </summary>
public static class WindowTextures
{
    /// <summary>Width of one bay and height of one floor, in metres.</summary>
    public const float Bay = 3.5f;
    public const float Floor = 3.2f;

    /// <summary>Cells per texture side.</summary>
    public const int CellsPerTexture = 4;

    private const int CellPixels = 16;

    /// <summary>A UV inside a plain wall strip, for roofs and floors cut open (flat facade colour).</summary>
    public static readonly System.Numerics.Vector2 PlainUv = new(0.5f / (CellsPerTexture * CellPixels), 0.5f / (CellsPerTexture * CellPixels));

    /// <summary>Metres per texture repeat.</summary>
    public static readonly System.Numerics.Vector2 Repeat = new(Bay * CellsPerTexture, Floor * CellsPerTexture);

    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Made
    {
        public readonly Dictionary<int, Material> Materials = [];
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>The shared facade material of a facade colour.</summary>
    public static Material Facade(int facadeIndex)
    {
        if (facadeIndex >= PlainBase)
            return Plain(facadeIndex);
        facadeIndex = ((facadeIndex % Palette.Facades.Length) + Palette.Facades.Length) % Palette.Facades.Length;
        if (!S.Materials.TryGetValue(facadeIndex, out var m))
        {
            m = new Material(Color.White, "facade_" + facadeIndex) { Texture = Paint(Palette.Facades[facadeIndex], facadeIndex) };
            S.Materials[facadeIndex] = m;
        }

        return m;
    }

    /// <summary>Facade numbers from here up are plain walls without windows: sandstone, timber, concrete.</summary>
    public const int PlainBase = 100;

    public const int Sandstone = 100;
    public const int Timber = 101;
    public const int Bunker = 102;

    private static Material Plain(int index)
    {
        if (S.Materials.TryGetValue(index, out var m))
            return m;
        var colour = index switch
        {
            Timber => Palette.Hex("#7A5A3E"),
            Bunker => Palette.Hex("#8A8E8C"),
            _ => Palette.Hex("#C8A982"),
        };
        m = new Material(colour, "wall_" + index);
        S.Materials[index] = m;
        return m;
    }

    private static Texture Paint(Color wall, int seed)
    {
        var size = CellsPerTexture * CellPixels;
        var tex = new Texture(size, size, "windows_" + seed) { Repeat = true };
        var rng = new Random(101 + seed);
        var slab = Palette.Shade(wall, 0.86f);
        var frame = Palette.Shade(wall, 0.7f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
                tex.SetPixel(x, y, wall);
        }

        for (var cy = 0; cy < CellsPerTexture; cy++)
        {
            for (var cx = 0; cx < CellsPerTexture; cx++)
            {
                var lit = rng.NextDouble() < 0.22;
                var glass = lit ? Palette.WindowLit : Palette.Shade(Palette.Window, 0.85f + ((float)rng.NextDouble() * 0.3f));
                var ox = cx * CellPixels;
                var oy = cy * CellPixels;
                for (var x = 0; x < CellPixels; x++)
                    tex.SetPixel(ox + x, oy, slab);
                for (var y = 4; y < 14; y++)
                {
                    for (var x = 3; x < 13; x++)
                    {
                        var edge = y == 4 || y == 13 || x == 3 || x == 12;
                        tex.SetPixel(ox + x, oy + y, edge ? frame : (x == 8 && !lit ? Palette.Shade(glass, 0.8f) : glass));
                    }
                }
            }
        }

        // keep the plain texel used by roofs free of windows
        tex.SetPixel(0, 0, wall);
        tex.MarkChanged();
        return tex;
    }
}
