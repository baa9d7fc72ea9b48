/*
 * Pictures are composed from signed-distance shapes and gradients, so no image files are read
 * here. The two atlas builders register each sprite under a name with a pixel size and a paint
 * callback, some with a border as well, and then return what Finish gives. BuildTexture and
 * BuildSight instead paint straight into a new Texture and call MarkChanged after the last write.
 * The private helpers draw in fixed cell coordinates, except Rifle, which scales to its cell, and
 * Coin and Star, which take a centre and radius. Later shapes cover earlier ones, so call order is
 * layer order. The only shared state is the read-only key and colour tables, whose positions or
 * spellings select tints and shapes.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Framework.Content.Widgets;

/// <summary>
/// The game's sprites, painted in code at first use: the "Game" atlas (panels, buttons, bars, dots,
/// gold, bullet, attribute, hit-zone and style icons) and the "Weapon" atlas (rifle pictures), plus
/// the textures under "UI/Texture/" and the scope sights under "UI/Sprite/Sight/".
/// </summary>
public static class UISprites
{
    /// <summary>
    /// Position matters: BulletTint picks the colour by index, so inserting or reordering a key
    /// recolours the ones after it.
    /// </summary>
    public static readonly ImmutableArray<string> BulletKeys = ["bullet_0", "bullet_fire", "bullet_rocket", "bullet_grenade", "bullet_laser", "bullet_pierce", "bullet_special", "bullet_ice", "bullet_rpg"];
    /// <summary>
    /// Position drives three things: the body tint in WeaponTint, the part sizes in Rifle and the
    /// reticle in BuildSight. Add new rifles at the end to leave the existing pictures unchanged.
    /// </summary>
    public static readonly ImmutableArray<string> WeaponKeys = ["98k", "awm", "m24", "svd", "mk14", "qbu", "m200", "barrett", "vss", "rail", "spg", "rpg"];
    public static readonly ImmutableArray<string> AttributeKeys = ["RangeLevel", "ViewLevel", "ProfitLevel"];
    /// <summary>
    /// ShotIcon compares these strings exactly, including their mixed casing; a key it does not
    /// match gets the wing picture.
    /// </summary>
    public static readonly ImmutableArray<string> ShotKeys = ["@HeadShot", "@EyeShot", "@armshot", "@legshot", "@wingshot"];
    public static readonly ImmutableArray<string> StyleKeys = ["style_city", "style_desert", "style_forest", "style_snow"];
    /// <summary>
    /// The first three have their own case in BuildTexture; "white" is served by its default
    /// branch.
    /// </summary>
    public static readonly ImmutableArray<string> TextureNames = ["bg_tile", "light", "vignette", "white"];

    /// <summary>Button colours by sprite name.</summary>
    private static readonly ImmutableArray<(string Name, Color Top, Color Bottom)> ButtonColors =
    [
        ("btn_green", C(0x6BD86B), C(0x2E9E43)),
        ("btn_blue", C(0x5CB8FF), C(0x2468C9)),
        ("btn_orange", C(0xFFC04D), C(0xE57A12)),
        ("btn_red", C(0xFF7A6B), C(0xC9342B)),
        ("btn_gray", C(0xB8C0CC), C(0x7A8494)),
        ("btn_purple", C(0xC08CFF), C(0x7B45D9)),
    ];

    /// <summary>
    /// Splits a 0xRRGGBB number into channels from 0 to 1; bits above the lower 24 are masked off,
    /// so alpha comes only from the second argument. C(0xFFC04D) gives 255/255 = 1, 192/255 = 0.753
    /// and 77/255 = 0.302, with alpha 1.
    /// </summary>
    public static Color C(int rgb, float a = 1) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public static SpriteAtlas BuildGameAtlas()
    {
        var b = new AtlasBuilder("Game", 1024);
        // All four components are 18, the outer corner radius that Panel draws; if one changes,
        // the other has to follow.
        var border18 = new Vector4(18);
        b.Add("panel_bg", 64, 64, p => Panel(p, C(0x2B3A55), C(0x1B2538), C(0x6A86B8)), border18);
        b.Add("panel_light", 64, 64, p => Panel(p, C(0xF4F1E8), C(0xDCD5C3), C(0xFFFFFF)), border18);
        b.Add("panel_dark", 64, 64, p => Panel(p, C(0x141A26, 0.92f), C(0x0D1119, 0.92f), C(0x34425E)), border18);
        b.Add("card", 64, 64, p => Panel(p, C(0x3A4C6E), C(0x2C3A57), C(0x8FA8D6)), border18);
        b.Add("tips_bg", 48, 48, p => p.Box(0, 0, 48, 48, 16, new Color(0.05f, 0.07f, 0.1f, 0.82f)), new Vector4(16));
        foreach (var (name, top, bottom) in ButtonColors)
        {
            // The deconstructed loop variables are new in each pass, so each callback keeps its
            // own colours. The border values all exceed the corner radius of 20 used in
            // ButtonShape.
            b.Add(name, 64, 64, p => ButtonShape(p, top, bottom), new Vector4(22, 26, 22, 22));
        }

        // A radius of half the height, 12 of 24, makes the ends semicircles. The inner groove is
        // inset by 2 on each side, and its radius drops by the same 2 to keep the rim even.
        b.Add("bar_bg", 48, 24, p =>
        {
            p.Box(0, 0, 48, 24, 12, C(0x0D1119, 0.9f));
            p.Box(2, 2, 44, 20, 10, C(0x29334A));
        }, new Vector4(12, 12, 12, 12));
        // Uses the same rectangle and radius as the groove in "bar_bg", so at equal size the fill
        // sits exactly inside the rim. The gold and red fills repeat these numbers.
        b.Add("bar_fill", 48, 24, p => p.GradientBox(2, 2, 44, 20, 10, C(0x8EF06A), C(0x3DAE3A)), new Vector4(12, 12, 12, 12));
        // Square ends and the full cell height, without the 2 pixel inset of the rounded fills,
        // and no border is passed.
        b.Add("bar_fill_flat", 16, 24, p => p.GradientBox(0, 0, 16, 24, 0, C(0x8EF06A), C(0x3DAE3A)));
        b.Add("bar_fill_gold", 48, 24, p => p.GradientBox(2, 2, 44, 20, 10, C(0xFFE07A), C(0xF0A020)), new Vector4(12, 12, 12, 12));
        b.Add("bar_fill_red", 48, 24, p => p.GradientBox(2, 2, 44, 20, 10, C(0xFF8A70), C(0xD0342A)), new Vector4(12, 12, 12, 12));
        b.Add("dot_on", 24, 24, p =>
        {
            p.Circle(12, 12, 10, C(0xFFFFFF));
            p.Circle(12, 12, 6, C(0xFFC04D));
        });
        b.Add("dot_off", 24, 24, p => p.Circle(12, 12, 8, C(0xFFFFFF, 0.35f)));
        b.Add("red_dot", 28, 28, p =>
        {
            p.Circle(14, 14, 13, C(0xFFFFFF));
            p.Circle(14, 14, 10, C(0xE8322A));
        });
        b.Add("tab_on", 64, 64, p => ButtonShape(p, C(0xFFD36B), C(0xF09A20)), new Vector4(22, 26, 22, 22));
        b.Add("tab_off", 64, 64, p => ButtonShape(p, C(0x55647F), C(0x3A465E)), new Vector4(22, 26, 22, 22));
        b.Add("check_bg", 48, 48, p =>
        {
            p.Box(0, 0, 48, 48, 12, C(0xFFFFFF));
            p.Box(4, 4, 40, 40, 9, C(0x2B3A55));
        });
        b.Add("tick", 48, 48, p =>
        {
            p.Line(11, 25, 20, 34, 7, C(0x6BD86B));
            p.Line(20, 34, 37, 13, 7, C(0x6BD86B));
        });
        b.Add("close", 48, 48, p =>
        {
            p.Circle(24, 24, 22, C(0xC9342B));
            p.Line(16, 16, 32, 32, 6, C(0xFFFFFF));
            p.Line(32, 16, 16, 32, 6, C(0xFFFFFF));
        });
        b.Add("lock", 48, 48, p =>
        {
            // The shackle comes before the body, which starts at y = 20 and hides the lower part
            // of the ring.
            p.Ring(24, 18, 10, 5, C(0xDADFE8));
            p.Box(10, 20, 28, 22, 5, C(0xDADFE8));
            p.Circle(24, 30, 3.5f, C(0x2B3A55));
        });
        b.Add("ads", 48, 48, p =>
        {
            p.Box(2, 8, 44, 32, 8, C(0xFFFFFF));
            p.Polygon(C(0xE57A12), new Vector2(19, 15), new Vector2(34, 24), new Vector2(19, 33));
        });
        b.Add("icon_settings", 64, 64, p =>
        {
            // Eight teeth, 45 degrees apart, run from radius 16 to 27. Their inner ends disappear
            // under the disc of radius 20 painted next.
            for (var k = 0; k < 8; k++)
            {
                var a = MathF.Tau * k / 8;
                p.Line(32 + (MathF.Cos(a) * 16), 32 + (MathF.Sin(a) * 16), 32 + (MathF.Cos(a) * 27), 32 + (MathF.Sin(a) * 27), 9, C(0xDADFE8));
            }

            p.Circle(32, 32, 20, C(0xDADFE8));
            // The negated distance turns the circle inside out and cuts the hub hole: 3 pixels
            // from the centre it gives 5 and is removed, at 20 pixels it gives -12 and stays. It
            // must come last, since it trims what is already painted.
            p.KeepInside(q => -(Vector2.Distance(q, new Vector2(32)) - 8));
        });
        b.Add("star", 48, 48, p => Star(p, 24, 25, 22, 9, C(0xFFD34D)));
        b.Add("finger", 64, 64, Finger);
        b.Add("jinbi", 64, 64, p => Coin(p, 32, 32, 28));
        // The same picture as "jinbi" under a second name; a change to the coin's look should be
        // made in both lines.
        b.Add("icon_gold", 64, 64, p => Coin(p, 32, 32, 28));
        for (var i = 0; i < BulletKeys.Length; i++)
        {
            // Worked out before the callbacks are created and declared inside the loop, so both
            // sprites of this pass hold their own tint and do not depend on the loop counter.
            var tint = BulletTint(i);
            b.Add("icon_" + BulletKeys[i], 64, 64, p => Bullet(p, tint));
            b.Add("signin_icon_" + BulletKeys[i], 64, 64, p =>
            {
                p.Circle(32, 32, 30, C(0x2B3A55));
                p.Ring(32, 32, 29, 3, tint);
                Bullet(p, tint);
            });
        }

        for (var i = 0; i < WeaponKeys.Length; i++)
        {
            // A for loop has one counter shared by all passes, and a callback captures the
            // variable, not its value. Without this copy, a callback run after the loop would see
            // i = 12, one past the last rifle.
            var index = i;
            b.Add("wep_fill_" + WeaponKeys[i], 192, 64, p => Rifle(p, index, WeaponTint(index)));
            // Same index and cell size as the "wep_fill_" sprite, hence the same outline, so the
            // two line up when laid over each other. Keep both sizes equal.
            b.Add("wep_bg_" + WeaponKeys[i], 192, 64, p => Rifle(p, index, C(0x0D1119, 0.55f)));
        }

        foreach (var attr in AttributeKeys)
        {
            b.Add("icon_" + attr, 64, 64, p => Attribute(p, attr));
            // The plain attribute picture first, then a white badge with a play triangle over its
            // lower right corner, from (34, 38) to (62, 60).
            b.Add("icon_ads_" + attr, 64, 64, p =>
            {
                Attribute(p, attr);
                p.Box(34, 38, 28, 22, 5, C(0xFFFFFF));
                p.Polygon(C(0xE57A12), new Vector2(44, 43), new Vector2(54, 49), new Vector2(44, 55));
            });
        }

        foreach (var key in ShotKeys)
        {
            b.Add(key, 96, 96, p => ShotIcon(p, key));
        }

        foreach (var key in StyleKeys)
        {
            b.Add(key, 96, 96, p => StyleIcon(p, key));
        }

        return b.Finish();
    }

    /// <summary>
    /// Both names of a rifle get the same picture. The 256 by 96 cell is not the 3:1 shape used in
    /// the game atlas, which Rifle handles by scaling parts by width and placing them by height.
    /// </summary>
    public static SpriteAtlas BuildWeaponAtlas()
    {
        var b = new AtlasBuilder("Weapon", 1024);
        for (var i = 0; i < WeaponKeys.Length; i++)
        {
            var index = i;
            b.Add(WeaponKeys[i], 256, 96, p => Rifle(p, index, WeaponTint(index)));
            b.Add("icon_" + WeaponKeys[i], 256, 96, p => Rifle(p, index, WeaponTint(index)));
        }

        return b.Finish();
    }

    /// <summary>
    /// Paints a new texture on each call and keeps none, so reuse is up to the caller. A name
    /// without a case is not an error: it yields the plain white square, carrying the name that was
    /// asked for.
    /// </summary>
    public static Texture BuildTexture(string name)
    {
        switch (name)
        {
            case "bg_tile":
                {
                    var t = new Texture(128, 128, name) { Repeat = true };
                    var p = new SpritePainter(t, 0, 0, 128, 128);
                    p.Box(0, 0, 128, 128, 0, C(0x1E2A40));
                    // Diagonals start left of the tile so that its lower left half is striped too.
                    // The step of 32 divides 128, so centre lines meet across the side edges: the
                    // one from k = 32 leaves the right edge at y = 96, where the one from k = -96
                    // enters on the left.
                    for (var k = -128; k < 256; k += 32)
                    {
                        p.Line(k, 0, k + 128, 128, 10, C(0x24324D));
                    }

                    t.MarkChanged();
                    return t;
                }

            case "light":
                {
                    var t = new Texture(256, 256, name);
                    var p = new SpritePainter(t, 0, 0, 256, 256);
                    for (var r = 0; r < 12; r++)
                    {
                        // Each of the 12 rays is a thin triangle from the centre, 0.09 radians or
                        // about 5 degrees to either side of its axis. With axes 30 degrees apart,
                        // that leaves gaps of roughly 20 degrees.
                        var a0 = (MathF.Tau * r / 12) - 0.09f;
                        var a1 = (MathF.Tau * r / 12) + 0.09f;
                        p.Polygon(new Color(1, 0.95f, 0.7f, 0.35f), new Vector2(128, 128), new Vector2(128 + (MathF.Cos(a0) * 128), 128 + (MathF.Sin(a0) * 128)), new Vector2(128 + (MathF.Cos(a1) * 128), 128 + (MathF.Sin(a1) * 128)));
                    }

                    // A round glow over the rays: alpha is 0.5 at the centre, 0.25 at 64 pixels
                    // and 0 at the rim of 128.
                    p.Fill(q => Vector2.Distance(q, new Vector2(128)) - 128, q => new Color(1, 0.95f, 0.75f, 0.5f * (1 - Math.Clamp(Vector2.Distance(q, new Vector2(128)) / 128, 0, 1))));
                    t.MarkChanged();
                    return t;
                }

            case "vignette":
                {
                    var t = new Texture(128, 128, name);
                    for (var y = 0; y < 128; y++)
                    {
                        for (var x = 0; x < 128; x++)
                        {
                            // Measured from the pixel's centre and divided by 90, close to the
                            // centre-to-corner distance of 64 times the square root of 2. Alpha
                            // stays 0 up to 0.55, about 49 pixels out. In the middle of an edge d
                            // is about 0.71 and alpha 0.25; in a corner d is about 1 and alpha
                            // 0.72.
                            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(64)) / 90f;
                            t.SetPixel(x, y, new Color(0, 0, 0, Math.Clamp((d - 0.55f) * 1.6f, 0, 0.85f)));
                        }
                    }

                    t.MarkChanged();
                    return t;
                }

            default:
                {
                    var t = new Texture(4, 4, name);
                    Array.Fill(t.Pixels, Color.White);
                    t.MarkChanged();
                    return t;
                }
        }
    }

    /// <summary>A scope picture: clear inside the lens, black outside, a reticle that differs by rifle.</summary>
    public static Texture BuildSight(string weaponKey)
    {
        const int S = 512;
        var t = new Texture(S, S, "aim_" + weaponKey);
        var p = new SpritePainter(t, 0, 0, S, S);
        // IndexOf gives -1 for an unknown key, and Math.Max turns that into 0, so such a key gets
        // the reticle of the first rifle while the texture name still carries the key as passed.
        var index = Math.Max(0, WeaponKeys.IndexOf(weaponKey));
        var c = S / 2f;
        // Fill paints where the function is negative. Negating the circle makes that the outside:
        // the centre gives 236 and is left untouched, a corner about 362 pixels away gives -126
        // and turns black.
        p.Fill(q => -(Vector2.Distance(q, new Vector2(c)) - 236), Color.Black);
        // Covers the lens edge at radius 236, where the black surround begins.
        p.Ring(c, c, 238, 6, C(0x1A1A1A));
        var ink = index % 3 == 2 ? C(0x101010, 0.9f) : C(0x050505, 0.95f);
        // The cross is built in layers: arms of width 3 from 40 to 236 pixels out, hairlines of
        // 1.2 through the middle 40, then bars of 9 from 150 outwards. The upper arm gets no heavy
        // bar.
        p.Line(c - 236, c, c - 40, c, 3, ink);
        p.Line(c + 40, c, c + 236, c, 3, ink);
        p.Line(c, c + 40, c, c + 236, 3, ink);
        p.Line(c, c - 236, c, c - 40, 3, ink);
        p.Line(c - 40, c, c + 40, c, 1.2f, ink);
        p.Line(c, c - 40, c, c + 40, 1.2f, ink);
        p.Line(c - 236, c, c - 150, c, 9, ink);
        p.Line(c + 150, c, c + 236, c, 9, ink);
        p.Line(c, c + 150, c, c + 236, 9, ink);
        // Marks at 26, 52, 78 and 104 pixels to the right, to the left and below, with none above
        // the centre.
        for (var k = 1; k <= 4; k++)
        {
            p.Circle(c + (k * 26), c, 2.2f, ink);
            p.Circle(c - (k * 26), c, 2.2f, ink);
            p.Circle(c, c + (k * 26), 2.2f, ink);
        }

        if (index % 2 == 1)
        {
            p.Ring(c, c, 60, 1.5f, ink);
        }

        // Painted last to lie over the crossing hairlines. Index 6 and up, from "m200" onwards in
        // WeaponKeys, get a red centre dot.
        p.Circle(c, c, 2.5f, index >= 6 ? C(0xFF2A1A) : ink);
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Expects a 64 by 64 cell. The rim stops at y = 62, which leaves 2 pixels of shadow under it.
    /// The body lies 3 pixels inside the rim on each side, and its radius is smaller by the same 3
    /// (17 to 14), so the rim keeps its width round the corners.
    /// </summary>
    private static void Panel(SpritePainter p, Color top, Color bottom, Color rim)
    {
        p.Box(0, 0, 64, 64, 18, C(0x000000, 0.35f));
        p.Box(1, 0, 62, 62, 17, rim);
        p.GradientBox(4, 3, 56, 56, 14, top, bottom);
    }

    private static void ButtonShape(SpritePainter p, Color top, Color bottom)
    {
        // The lip under the button is the lower face colour at 60 percent. The face ends at y = 58
        // and the shade runs on to 64, so 6 pixels of it show.
        var shade = new Color(bottom.R * 0.6f, bottom.G * 0.6f, bottom.B * 0.6f, 1);
        p.Box(0, 2, 64, 62, 20, shade);
        p.GradientBox(0, 0, 64, 58, 20, top, bottom);
        p.Box(8, 5, 48, 14, 7, new Color(1, 1, 1, 0.22f));
    }

    /// <summary>
    /// The parts scale with r, except the darker edge below, which is shifted by a fixed 2 pixels.
    /// In a 64 pixel cell with r = 28 it reaches y = 62, so a larger radius soon runs out of room.
    /// </summary>
    private static void Coin(SpritePainter p, float cx, float cy, float r)
    {
        p.Circle(cx, cy + 2, r, C(0xB8741A));
        p.GradientCircle(cx, cy, r, C(0xFFE680), C(0xF2A81E));
        p.Ring(cx, cy, r * 0.72f, r * 0.1f, C(0xD98B14));
        p.Box(cx - (r * 0.12f), cy - (r * 0.42f), r * 0.24f, r * 0.84f, r * 0.1f, C(0xD98B14));
        p.Circle(cx - (r * 0.45f), cy - (r * 0.45f), r * 0.14f, new Color(1, 1, 1, 0.7f));
    }

    /// <summary>
    /// Indexes follow BulletKeys. The last arm serves index 8, "bullet_rpg", and anything beyond,
    /// so a newly added key shares its red until it has an arm of its own.
    /// </summary>
    private static Color BulletTint(int i) => i switch
    {
        0 => C(0xD9A441),
        1 => C(0xFF6A2A),
        2 => C(0xA8B2C0),
        3 => C(0x6E8B3D),
        4 => C(0x36E0FF),
        5 => C(0xC9C9D6),
        6 => C(0xD86BFF),
        7 => C(0x8FE3FF),
        _ => C(0xE0503A),
    };

    /// <summary>
    /// Indexes follow WeaponKeys; the last arm covers 11, "rpg", and any later index.
    /// </summary>
    private static Color WeaponTint(int i) => i switch
    {
        0 => C(0x9B6A3C),
        1 => C(0x5E7A4A),
        2 => C(0x6B7B8C),
        3 => C(0x7C5A3A),
        4 => C(0x4F5D6B),
        5 => C(0x8A8F5A),
        6 => C(0x3E4A5C),
        7 => C(0x575C63),
        8 => C(0x4B5E4B),
        9 => C(0x3A86C8),
        10 => C(0xC8A03A),
        _ => C(0x6B8E3A),
    };

    private static void Bullet(SpritePainter p, Color tip)
    {
        p.Box(25, 30, 14, 26, 3, C(0xC9962E));
        p.Box(24, 52, 16, 5, 2, C(0x8C6418));
        // The larger of two distances is negative only where both are, so this paints the part of
        // the rounded box with y above 12. At y = 11 the second term is 1 and nothing is drawn;
        // the circle below, in the same colour, rounds off the nose.
        p.Fill(q => Math.Max(SpritePainter.BoxDistance(q, new Vector2(25, 10), new Vector2(39, 34), 7), -(q.Y - 12)), tip, 25, 8, 39, 34);
        p.Circle(32, 18, 7, tip);
        p.Box(28, 34, 3, 18, 1.5f, new Color(1, 1, 1, 0.35f));
    }

    private static void Rifle(SpritePainter p, int index, Color body)
    {
        var w = p.Width;
        var h = p.Height;
        // Lengths are written for a cell 192 wide and scaled by width alone. A 192 by 64 cell
        // gives k = 1 and a centre line at 28.8; a 256 by 96 cell gives k = 1.33 and 43.2.
        var k = w / 192f;
        // Already includes k, so the barrel below multiplies by this alone. At k = 1, index 0
        // gives a length of 62 * 0.9 = 55.8 and index 2 gives 62.
        var barrel = (0.9f + ((index % 4) * 0.05f)) * k;
        // Keeps the body's alpha, so the translucent "wep_bg_" pictures stay translucent in their
        // dark parts.
        var dark = new Color(body.R * 0.55f, body.G * 0.55f, body.B * 0.55f, body.A);
        var cy = h * 0.45f;
        p.Polygon(body, new Vector2(6 * k, cy - (6 * k)), new Vector2(52 * k, cy - (4 * k)), new Vector2(58 * k, cy + (10 * k)), new Vector2(40 * k, cy + (14 * k)), new Vector2(8 * k, cy + (20 * k)));
        p.Box(50 * k, cy - (7 * k), 80 * k, 15 * k, 4 * k, body);
        p.Box(128 * k, cy - (3 * k), 62 * barrel, 6 * k, 2 * k, dark);
        // The magazine is 16, 20 or 24 long depending on index % 3, which helps tell rifles with
        // the same outline apart.
        p.Box(70 * k, cy + (6 * k), 12 * k, (16 + (index % 3 * 4)) * k, 3 * k, dark);
        p.Box(58 * k, cy + (6 * k), 8 * k, 12 * k, 3 * k, dark);
        p.Box(66 * k, cy - (19 * k), 50 * k, 10 * k, 5 * k, dark);
        p.Box(62 * k, cy - (21 * k), 10 * k, 14 * k, 4 * k, dark);
        p.Box(110 * k, cy - (21 * k), 10 * k, 14 * k, 4 * k, dark);
        if (index is 6 or 7 or 11)
        {
            p.Box(150 * k, cy - (5 * k), 12 * k, 10 * k, 3 * k, dark);
        }
    }

    private static void Attribute(SpritePainter p, string attr)
    {
        switch (attr)
        {
            case "ViewLevel":
                p.Circle(30, 30, 24, C(0x2B3A55));
                p.Ring(30, 30, 22, 5, C(0x8FE3FF));
                p.Line(30, 12, 30, 48, 3, C(0x8FE3FF));
                p.Line(12, 30, 48, 30, 3, C(0x8FE3FF));
                break;
            case "ProfitLevel":
                Coin(p, 24, 40, 16);
                Coin(p, 40, 34, 16);
                Coin(p, 30, 22, 16);
                break;
            // Draws "RangeLevel", which has no case of its own, and any other name passed in.
            default:
                Star(p, 32, 32, 28, 12, C(0xFF6A2A));
                p.Circle(32, 32, 8, C(0xFFE07A));
                break;
        }
    }

    private static void Star(SpritePainter p, float cx, float cy, float r, float inner, Color color)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, start straight up because y grows downwards; even
            // ones lie on the outer radius and odd ones on the inner. For the "star" sprite,
            // corner 0 is (24, 3) and corner 1 is about (29.3, 17.7).
            var a = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var rr = i % 2 == 0 ? r : inner;
            pts[i] = new Vector2(cx + (MathF.Cos(a) * rr), cy + (MathF.Sin(a) * rr));
        }

        p.Polygon(color, pts);
    }

    private static void Finger(SpritePainter p)
    {
        var skin = C(0xFFE2C4);
        var rim = C(0x4A3A2E);
        // The dark shapes go first and are 2 pixels larger on each side than the skin shapes over
        // them, which leaves the outline. The two short strokes at the end use the dark colour on
        // top of the skin.
        p.Line(26, 10, 26, 34, 14, rim);
        p.Box(14, 28, 36, 30, 12, rim);
        p.Line(26, 10, 26, 34, 10, skin);
        p.Box(16, 30, 32, 26, 10, skin);
        p.Line(36, 32, 36, 40, 8, rim);
        p.Line(44, 34, 44, 42, 8, rim);
    }

    private static void ShotIcon(SpritePainter p, string key)
    {
        var red = C(0xFF3B2A);
        var bone = C(0xF4EEE0);
        p.Circle(48, 48, 44, C(0x141A26, 0.85f));
        p.Ring(48, 48, 42, 4, red);
        switch (key)
        {
            case "@HeadShot":
                p.Circle(48, 42, 22, bone);
                p.Box(36, 52, 24, 18, 5, bone);
                p.Circle(39, 42, 6, C(0x141A26));
                p.Circle(57, 42, 6, C(0x141A26));
                break;
            case "@EyeShot":
                // The overlap of two circles of radius 36, centred 22 pixels below and above the
                // middle, gives the almond shape: y from 34 to 62 and x from about 19.5 to 76.5.
                // The last four numbers bound the painted area and must enclose it.
                p.Fill(q => Math.Max(Vector2.Distance(q, new Vector2(48, 70)) - 36, Vector2.Distance(q, new Vector2(48, 26)) - 36), bone, 10, 24, 86, 72);
                p.Circle(48, 48, 11, C(0x2B7BD9));
                p.Circle(48, 48, 5, C(0x141A26));
                break;
            case "@armshot":
                p.Line(28, 66, 46, 46, 14, bone);
                p.Line(46, 46, 66, 36, 12, bone);
                p.Circle(70, 34, 9, bone);
                break;
            case "@legshot":
                p.Line(44, 18, 48, 52, 15, bone);
                p.Line(48, 52, 44, 76, 13, bone);
                p.Box(40, 72, 24, 9, 4, bone);
                break;
            default:
                p.Polygon(bone, new Vector2(22, 60), new Vector2(48, 24), new Vector2(76, 30), new Vector2(66, 42), new Vector2(74, 50), new Vector2(60, 56), new Vector2(64, 66));
                break;
        }

        // Comes after the switch so that the red side marks lie over the bone-coloured shapes.
        p.Line(16, 48, 28, 48, 4, red);
        p.Line(68, 48, 80, 48, 4, red);
    }

    private static void StyleIcon(SpritePainter p, string key)
    {
        // "style_city" has no arm here and no case below, so it takes the fallback in both; an
        // unknown key also becomes a city.
        var (sky, ground) = key switch
        {
            "style_desert" => (C(0xFFD79A), C(0xE0A857)),
            "style_forest" => (C(0x9ED7F5), C(0x4E9A4A)),
            "style_snow" => (C(0xCFE4F5), C(0xF4F8FC)),
            _ => (C(0x8EC5F0), C(0x6C7686)),
        };
        p.GradientBox(0, 0, 96, 96, 18, sky, C(0xFFFFFF));
        switch (key)
        {
            case "style_desert":
                p.Circle(66, 30, 12, C(0xFFF2C0));
                p.Fill(q => q.Y - (64 + (MathF.Sin(q.X / 14f) * 6)), ground, 0, 50, 96, 96);
                break;
            case "style_forest":
                p.Box(0, 70, 96, 26, 0, ground);
                for (var i = 0; i < 4; i++)
                {
                    // Trees stand at x = 14, 36, 58 and 80, with tips alternating between y = 30
                    // and 38. Their feet at 76 reach below the ground line at 70, so no gap shows.
                    var x = 14 + (i * 22);
                    p.Polygon(C(0x2F6B3A), new Vector2(x, 30 + (i % 2 * 8)), new Vector2(x - 12, 76), new Vector2(x + 12, 76));
                }

                break;
            case "style_snow":
                p.Polygon(C(0x8DA3B8), new Vector2(8, 80), new Vector2(40, 26), new Vector2(72, 80));
                // The snow cap shares the mountain's peak at (40, 26) and spreads at nearly the
                // same slope. The ground is painted afterwards to hide the mountain's base.
                p.Polygon(C(0xFFFFFF), new Vector2(30, 42), new Vector2(40, 26), new Vector2(50, 42));
                p.Box(0, 76, 96, 20, 0, ground);
                break;
            default:
                p.Box(0, 78, 96, 18, 0, ground);
                p.Box(12, 36, 18, 44, 2, C(0x4A5566));
                p.Box(34, 22, 22, 58, 2, C(0x5B6678));
                p.Box(60, 44, 22, 36, 2, C(0x46505F));
                break;
        }

        // The ground boxes have square corners and would stick out of the rounded sky, so the
        // finished picture is trimmed to the sky's outline, with the same radius of 18. Anything
        // new has to be painted before this.
        p.KeepInside(q => SpritePainter.BoxDistance(q, Vector2.Zero, new Vector2(96), 18));
    }
}
