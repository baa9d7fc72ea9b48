using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.UI;

/// <summary>
/// A region of a texture with an optional 9-slice border. <see cref="Rect"/> is in texture pixels with
/// the origin at the top left (like the texture's rows); the border is left, bottom, right, top.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Border = border;
        Name = name ?? texture.Name;
    }

    /// <summary>The whole texture as one sprite.</summary>
    public Sprite(Texture texture, Vector4 border = default, string? name = null)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height), border, name)
    {
    }

    public string Name { get; }

    public Texture Texture { get; }

    public Rect Rect { get; }

    /// <summary>Left, bottom, right, top border in pixels; zero for a plain sprite.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The sprite's size in pixels (its native size on a canvas of scale 1).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Texture coordinates (0..1, v down) of a point given in sprite pixels from its top-left corner.</summary>
    public Vector2 Uv(float px, float py) => new((Rect.X + px) / Texture.Width, (Rect.Y + py) / Texture.Height);
}

/// <summary>A named set of sprites cut from shared textures.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) => Name = name;

    public string Name { get; }

    public int SpriteCount => sprites.Count;

    public IEnumerable<string> SpriteNames => sprites.Keys;

    /// <summary>How many times the atlas was asked for a sprite (callers are expected to cache answers).</summary>
    public int Lookups { get; private set; }

    public void Add(string name, Sprite sprite) => sprites[name] = sprite;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name)
    {
        Lookups++;
        return sprites.GetValueOrDefault(name);
    }
}

/// <summary>
/// A typeface for <see cref="Text"/>. Layout measures glyphs through <see cref="Metrics"/>: the desktop
/// host installs the real font's advances; without a window an estimate keeps layout and tests working.
/// </summary>
public sealed class Font
{
    public Font(string name) => Name = name;

    public string Name { get; }

    /// <summary>The font every text uses unless it names another.</summary>
    public static Font Default { get; set; } = new("Default");

    /// <summary>Advance of one code point at a font size (canvas units); null means the face's, else the estimate.</summary>
    public Func<int, float, float>? Metrics { get; set; }

    /// <summary>The font file's own measures; with it, layout measures what the window draws, window or not.</summary>
    public FontFile? Face { get; set; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineHeight { get; set; } = 1.2f;

    public float Advance(int codepoint, float size) => Metrics?.Invoke(codepoint, size) ?? (Face is { } f ? f.Advance(codepoint) * size : Estimate(codepoint, size));

    /// <summary>The glyph's ink at a font size (see <see cref="GlyphInk"/>); without a face, the advance and the em box stand in.</summary>
    public GlyphInk? Ink(int codepoint, float size)
    {
        if (Face is { } f)
        {
            return f.Ink(codepoint) is { } ink ? new GlyphInk(ink.Left * size, ink.Right * size, ink.Top * size, ink.Bottom * size) : null;
        }

        return codepoint == ' ' ? null : new GlyphInk(0, Advance(codepoint, size), 0, size);
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            w += Advance(rune.Value, size);
        }

        return w;
    }

    /// <summary>Wide (CJK) glyphs take a full em, digits and Latin letters a little over half.</summary>
    public static float Estimate(int cp, float size)
    {
        if (cp == ' ')
        {
            return size * 0.28f;
        }

        if (IsWide(cp))
        {
            return size;
        }

        if (cp is 'i' or 'l' or 'j' or 'I' or '.' or ',' or '\'' or ':' or ';' or '!' or '|')
        {
            return size * 0.28f;
        }

        if (cp is 'm' or 'w' or 'M' or 'W')
        {
            return size * 0.85f;
        }

        return size * 0.56f;
    }

    public static bool IsWide(int cp) =>
        cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFF60) or (>= 0x3000 and <= 0x303F);
}
