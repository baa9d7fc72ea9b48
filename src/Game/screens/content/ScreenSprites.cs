/*
 * Draws a small sprite atlas from shapes in code and hands it out by sprite name. Register gives
 * Resources the Build method under AtlasPath, and Get loads the atlas from that same path, so
 * Register has to run before the first Get.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Widgets;

namespace TitanScope.Game.Screens.Content;

/// <summary>The few pictures only the result and progression screens use: the multiplier needle, the gift box and a gold frame.</summary>
public static class ScreenSprites
{
    public const string AtlasPath = "UI/Screens";

    public static void Register() => Resources.Register<SpriteAtlas>(AtlasPath, Build);

    /// <summary>
    /// Gives null instead of throwing when the load yields no atlas.
    /// </summary>
    public static Sprite? Get(string name) => Resources.Load<SpriteAtlas>(AtlasPath)?.GetSprite(name);

    private static SpriteAtlas Build()
    {
        var b = new AtlasBuilder("Screens", 256);
        b.Add("needle", 48, 56, p =>
        {
            // Later shapes cover earlier ones: a dark triangle remains as the outline, gold fills
            // it, and a light sliver marks one side.
            p.Polygon(UISprites.C(0x4A2A05), new Vector2(2, 2), new Vector2(46, 2), new Vector2(24, 54));
            p.Polygon(UISprites.C(0xFFD35A), new Vector2(8, 6), new Vector2(40, 6), new Vector2(24, 46));
            p.Polygon(UISprites.C(0xFFF2C0), new Vector2(12, 8), new Vector2(24, 8), new Vector2(22, 30));
        });
        b.Add("gift", 64, 64, p =>
        {
            // The lid overhangs the body by 4 on both sides, and the ribbon and the two loops are
            // centred on x 32.
            p.Box(8, 24, 48, 36, 6, UISprites.C(0xE8322A));
            p.Box(4, 16, 56, 14, 5, UISprites.C(0xFF5A4A));
            p.Box(28, 16, 8, 44, 2, UISprites.C(0xFFD35A));
            p.Ring(22, 12, 8, 4, UISprites.C(0xFFD35A));
            p.Ring(42, 12, 8, 4, UISprites.C(0xFFD35A));
        });
        b.Add("chevron", 48, 64, p =>
        {
            p.Line(14, 10, 34, 32, 9, UISprites.C(0xFFFFFF));
            p.Line(34, 32, 14, 54, 9, UISprites.C(0xFFFFFF));
        });
        b.Add("frame_gold", 64, 64, p =>
        {
            p.Box(0, 0, 64, 64, 18, UISprites.C(0xFFE07A));
            p.Box(5, 5, 54, 54, 14, UISprites.C(0xF0A020));
            // Negating the distance swaps inside and outside, so the middle from 9 to 55 is cut
            // away and a hollow border 9 wide remains.
            p.KeepInside(q => -SpritePainter.BoxDistance(q, new Vector2(9, 9), new Vector2(55, 55), 11));
        }, new Vector4(22));
        return b.Finish();
    }
}
