/*
 * Replays the UI system's draw list over the finished 3D picture, using raylib and its lower-level
 * rlgl batch. Init loads the font atlases, DrawScreen runs once a frame, and Shutdown frees the
 * GPU objects and the shared font measures. DrawScreen walks the commands in list order, so later
 * ones cover earlier ones, and sends each to DrawTriangles, DrawText or the active scene renderer.
 * Engine textures are copied to the GPU on first use and kept in a cache that is swept as frames
 * pass. The engine's y axis points up and the window's down, so positions are flipped by the
 * screen height here.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using TitanScope.Desktop.Rendering;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Widgets;
using EngineFont = TitanScope.Engine.UI.Font;
using EngineTexture = TitanScope.Engine.Rendering.Texture;

namespace TitanScope.Desktop.UI;

/// <summary>
/// Draws the canvases after the 3D pass: the engine's draw list replayed as textured triangles
/// through rlgl, texts through a font atlas of the glyphs the game uses, masks as scissor
/// rectangles. Also registers the UI development scene.
/// </summary>
internal sealed class UIDesktopModule : IDesktopModule
{
    private const int GlQuads = 0x0007;

    // atlases at a few pixel sizes; a text uses the smallest that is not much smaller than it
    private static readonly int[] AtlasSizes = [18, 32, 56];

    private readonly UIDrawList list = new();
    /// <summary>Frames a UI texture may go undrawn before its GPU copy is freed (its picture is gone with its level).</summary>
    private const int EvictAfterFrames = 600;

    /// <summary>
    /// Keyed by the engine texture's id. A differing Version means the pixels changed and must be
    /// uploaded again; LastUsed holds the value of frame at the last draw.
    /// </summary>
    private readonly Dictionary<int, (Texture2D Gpu, int Version, int LastUsed)> textures = [];
    private readonly List<int> doomed = [];
    private Raylib_cs.Color[] uploadBuffer = [];
    /// <summary>
    /// Counts DrawScreen calls, including those that find no canvas, so unused textures still age
    /// while no UI is shown.
    /// </summary>
    private int frame;
    private readonly List<(int Size, Raylib_cs.Font Font)> fonts = [];
    private byte[] utf8 = new byte[256];
    private int[] codepoints = [];
    /// <summary>
    /// True only once at least one atlas is in fonts; DrawText relies on that when it takes the
    /// last entry.
    /// </summary>
    private bool fontsLoaded;

    public int Order => 100;

    public void Init(GameEngine engine)
    {
        UISampleScene.Register(engine);
        LoadFonts();
    }

    /// <summary>
    /// Needs an open window, since the atlases become GPU textures. Each early return leaves
    /// fontsLoaded false, and DrawText then uses raylib's built-in font.
    /// </summary>
    private void LoadFonts()
    {
        var dir = Path.Combine(DesktopCommandLine.FindAssetsDir(), "fonts");
        var file = Path.Combine(dir, "ui-font.ttf");
        var listFile = Path.Combine(dir, "ui-font.codepoints.txt");
        if (!File.Exists(file))
        {
            Log.Warning($"UI font missing at {file}: texts use raylib's built-in font (no Chinese)");
            return;
        }

        // The set drops duplicates between printable ASCII, which is added even without a list
        // file, and the characters in that file.
        var set = new SortedSet<int>();
        for (var c = 0x20; c < 0x7F; c++)
        {
            set.Add(c);
        }

        if (File.Exists(listFile))
        {
            foreach (var rune in File.ReadAllText(listFile).EnumerateRunes())
            {
                // Skips control characters, such as the line breaks of the list file itself.
                if (rune.Value >= 0x20)
                {
                    set.Add(rune.Value);
                }
            }
        }

        codepoints = [.. set];
        foreach (var size in AtlasSizes)
        {
            var f = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                Log.Warning($"UI font {file} could not be loaded at {size} px");
                continue;
            }

            // Mipmap generation updates the texture struct through a ref, so the changed copy is
            // stored back before the font is kept. The trilinear filter below needs those mipmaps
            // to scale glyphs down smoothly.
            var tex = f.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            f.Texture = tex;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            // Added in the rising order of AtlasSizes; DrawText's search for the smallest fitting
            // atlas depends on it.
            fonts.Add((size, f));
        }

        if (fonts.Count == 0)
        {
            return;
        }

        fontsLoaded = true;

        // layout measures with the file itself, as the headless layout check does, and the glyphs are
        // placed where it measured them
        MeasureWithFontFile(DesktopCommandLine.FindAssetsDir());
    }

    /// <summary>Gives the texts the UI font's own measures (a window or not); false when the file is missing or unreadable.</summary>
    public static bool MeasureWithFontFile(string assetsDir)
    {
        var file = Path.Combine(assetsDir, "fonts", "ui-font.ttf");
        try
        {
            EngineFont.Default.Face = FontFile.Load(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"UI font measures unreadable ({ex.Message}): texts are measured by estimate");
            return false;
        }
    }

    public void DrawScreen(GameEngine engine)
    {
        // The sweep runs on every 120th call, so a texture outlives its limit by a little: last
        // drawn at frame 10, it is 590 frames old at frame 600 and stays, then 710 old at frame
        // 720 and goes.
        if (++frame % 120 == 0)
        {
            FreeUnusedTextures();
        }

        var ui = engine.FindSystem<UISystem>();
        if (ui is null || ui.Canvases.Count == 0)
        {
            return;
        }

        ui.BuildDrawList(list);
        var height = Raylib.GetScreenHeight();
        // rlgl collects vertices and draws them later, so whatever is pending must be flushed
        // before the culling state changes. The same holds before each scissor change and before
        // culling is restored at the end.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rect? scissor = null;
        var verts = list.Vertices;
        var models = SceneRenderer.Active;
        models?.BeginCanvasFrame();
        var commands = list.Commands;
        for (var n = 0; n < commands.Count; n++)
        {
            var cmd = commands[n];
            if (cmd.Clip != scissor)
            {
                Rlgl.DrawRenderBatchActive();
                if (scissor is not null)
                {
                    Raylib.EndScissorMode();
                }

                scissor = cmd.Clip;
                if (scissor is { } r)
                {
                    // Edges are rounded outwards so that partly covered pixels stay visible. With
                    // a height of 720 and a clip from y 100.5 to 200.25, top is floor(519.75) =
                    // 519 and the bottom is ceil(619.5) = 620, giving 101 rows. The Max keeps an
                    // inverted clip from producing a negative size.
                    var x = (int)MathF.Floor(r.X);
                    var top = (int)MathF.Floor(height - r.YMax);
                    Raylib.BeginScissorMode(x, top, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(height - r.Y) - top));
                }
            }

            if (cmd.Kind == UIDrawKind.Model)
            {
                models?.DrawCanvasModel(engine, in cmd);
                continue;
            }

            // Model drawing is closed before any flat command, so a run of consecutive models
            // shares one stretch and the 2D drawing that follows starts after it has ended.
            models?.EndCanvasModels();
            if (cmd.Kind == UIDrawKind.Triangles)
            {
                DrawTriangles(in cmd, verts, height);
            }
            else
            {
                DrawText(in cmd, height);
            }
        }

        models?.EndCanvasModels();

        if (scissor is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTriangles(in UIDrawCommand cmd, IReadOnlyList<UIVertex> verts, int height)
    {
        // everything goes through rlgl's quad path, as raylib's own textures and texts do: switching
        // the batch between draw modes can drop a texture or mislabel the next draw's vertices, so
        // each triangle is sent as a quad with its last corner doubled
        var id = cmd.Texture is null ? Rlgl.GetTextureIdDefault() : Texture(cmd.Texture).Id;
        var end = cmd.VertexStart + cmd.VertexCount;
        var i = cmd.VertexStart;
        while (i + 2 < end)
        {
            // Sends at most 1000 triangles, or 4000 vertices, at a time: 2500 triangles go as
            // 1000, 1000 and 500. The limit check comes before Begin, so a full batch is flushed
            // between chunks and not inside one. One or two leftover vertices are ignored.
            var tris = Math.Min((end - i) / 3, 1000);
            Rlgl.CheckRenderBatchLimit(tris * 4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(GlQuads);
            for (var k = 0; k < tris; k++)
            {
                var a = verts[i + (k * 3)];
                var b = verts[i + (k * 3) + 1];
                var c = verts[i + (k * 3) + 2];
                Vertex(a, height);
                Vertex(b, height);
                Vertex(c, height);
                Vertex(c, height);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            i += tris * 3;
        }
    }

    private static void Vertex(UIVertex v, int height)
    {
        // Colour and texture coordinate come first because rlgl attaches the current values to a
        // vertex when its position is given.
        var c = ToBytes(v.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    private void DrawText(in UIDrawCommand cmd, int height)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize < 1)
        {
            return;
        }

        var pos = new Vector2(MathF.Round(cmd.Position.X), MathF.Round(height - cmd.Position.Y));
        var color = ToBytes(cmd.Color);
        if (!fontsLoaded)
        {
            DrawUtf8(Raylib.GetFontDefault(), Utf8(cmd.Text), pos, cmd.FontSize, cmd.FontSize / 10f, color);
            return;
        }

        // Starts from the largest atlas, which stays if none is big enough. A 19 px text needs
        // 17.1 and takes the 18 atlas, 30 px needs 27 and takes 32, and 70 px needs 63 and keeps
        // 56.
        var font = fonts[^1].Font;
        foreach (var (size, f) in fonts)
        {
            if (size >= cmd.FontSize * 0.9f)
            {
                font = f;
                break;
            }
        }

        if (EngineFont.Default.Face is not { } face)
        {
            DrawUtf8(font, Utf8(cmd.Text), pos, cmd.FontSize, 0, color);
            return;
        }

        // x keeps its fraction and only the drawn position is rounded, so errors do not add up:
        // with advances of 10.4 px, glyphs land at 0, 10 and 21, not 0, 10 and 20. Spaces draw
        // nothing but still advance.
        var x = pos.X;
        foreach (var rune in cmd.Text.EnumerateRunes())
        {
            if (rune.Value != ' ')
            {
                Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(MathF.Round(x), pos.Y), cmd.FontSize, color);
            }

            x += face.Advance(rune.Value) * cmd.FontSize;
        }
    }

    private static unsafe void DrawUtf8(Raylib_cs.Font font, byte[] utf8, Vector2 pos, float size, float spacing, Raylib_cs.Color color)
    {
        fixed (byte* text = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)text, pos, size, spacing, color);
        }
    }

    /// <summary>
    /// The text as zero-terminated UTF-8 in a buffer kept from call to call: the string overload of
    /// raylib's text call encodes into a new buffer every time, which was most of what a frame allocated.
    /// </summary>
    private byte[] Utf8(string text)
    {
        // Sized for the worst case plus the terminator: 100 chars need 304 bytes, so a 256-byte
        // buffer grows to 512. The next call overwrites the result, so it must be used at once.
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }

        utf8[Encoding.UTF8.GetBytes(text, utf8)] = 0;
        return utf8;
    }

    /// <summary>
    /// Returns the GPU copy, uploading it if the id is new or its version changed. Wrap and filter
    /// are set only on upload, so a change to them shows with the next version.
    /// </summary>
    private Texture2D Texture(EngineTexture t)
    {
        if (textures.TryGetValue(t.Id, out var e) && e.Version == t.Version)
        {
            textures[t.Id] = e with { LastUsed = frame };
            return e.Gpu;
        }

        // one conversion buffer for every upload: a 1024² atlas would otherwise make a fresh 4 MB array
        var count = t.Width * t.Height;
        if (uploadBuffer.Length < count)
        {
            uploadBuffer = new Raylib_cs.Color[count];
        }

        var bytes = uploadBuffer;
        for (var i = 0; i < count; i++)
        {
            bytes[i] = ToBytes(t.Pixels[i]);
        }

        Texture2D gpu;
        // A known id with a new version reuses its GPU texture, which relies on the size staying
        // the same across versions.
        if (textures.TryGetValue(t.Id, out e))
        {
            gpu = e.Gpu;
        }
        else
        {
            // The white image only allocates a GPU texture of the right size; the update below
            // supplies the real pixels.
            var image = Raylib.GenImageColor(t.Width, t.Height, new Raylib_cs.Color(255, 255, 255, 255));
            gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }

        // The buffer may be longer than this texture needs; only width times height pixels are
        // read from its start.
        Raylib.UpdateTexture(gpu, bytes);
        Raylib.SetTextureWrap(gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, t.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        textures[t.Id] = (gpu, t.Version, frame);
        return gpu;
    }

    private void FreeUnusedTextures()
    {
        doomed.Clear();
        foreach (var (id, e) in textures)
        {
            if (frame - e.LastUsed > EvictAfterFrames)
            {
                Raylib.UnloadTexture(e.Gpu);
                doomed.Add(id);
            }
        }

        foreach (var id in doomed)
        {
            textures.Remove(id);
        }
    }

    /// <summary>
    /// Channels outside 0 to 1 are clamped instead of wrapping round in the byte cast: 1.2 gives
    /// 306 and becomes 255.
    /// </summary>
    private static Raylib_cs.Color ToBytes(TitanScope.Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// Must run while the window is still open, as it frees GPU objects. The font face is shared
    /// static state that would outlive this module, so it is cleared too.
    /// </summary>
    public void Shutdown()
    {
        foreach (var (gpu, _, _) in textures.Values)
        {
            Raylib.UnloadTexture(gpu);
        }

        textures.Clear();
        foreach (var (_, f) in fonts)
        {
            Raylib.UnloadFont(f);
        }

        fonts.Clear();
        if (fontsLoaded)
        {
            EngineFont.Default.Face = null;
            fontsLoaded = false;
        }
    }
}
