/*
 * Paints the level screens' icons in code, with no image files, and hands them out by name. The
 * first Get builds the whole atlas, and later calls only look a sprite up in it. The atlas lives
 * in the state object GameServices keeps for the running game, so nothing here is held in a static
 * field.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Widgets;

namespace TitanScope.Game.Flow.Content;

/// <summary>
/// The few pictures of the level screens the shared atlas lacks: the off-screen arrow, the shop, gift,
/// restart and life icons, and the bullet-row cartridge. Painted once per process.
/// </summary>
public static class FlowSprites
{
    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        /// <summary>
        /// Null until the first Get.
        /// </summary>
        public SpriteAtlas? Atlas;
    }

    private static Made S => GameServices.State<Made>();

    public static Sprite? Get(string name) => (S.Atlas ??= Build()).GetSprite(name);

    /// <summary>
    /// Shapes are painted in call order, so later ones cover earlier ones. Y grows upwards: the
    /// heart's tip is at 5 and its lobes at 30.
    /// </summary>
    private static SpriteAtlas Build()
    {
        var b = new AtlasBuilder("Flow", 256);
        var gold = UISprites.C(0xFFC84A);
        var dark = UISprites.C(0x141A26);
        b.Add("arrow", 48, 48, p =>
        {
            // The white outline goes first; the smaller red shape on top leaves a white rim, 6
            // units at the tip (46 against 40).
            p.Polygon(UISprites.C(0xFFFFFF), new Vector2(24, 46), new Vector2(4, 8), new Vector2(24, 16), new Vector2(44, 8));
            p.Polygon(UISprites.C(0xE8322A), new Vector2(24, 40), new Vector2(10, 12), new Vector2(24, 19), new Vector2(38, 12));
        });
        b.Add("cartridge", 24, 64, p =>
        {
            p.GradientBox(4, 0, 16, 40, 3, UISprites.C(0xF6D27A), UISprites.C(0xC0892E));
            // Spans 36 to 41, hiding the seam at 40 where the case meets the narrower bullet.
            p.Box(4, 36, 16, 5, 1, UISprites.C(0x8C6420));
            p.GradientBox(6, 40, 12, 22, 6, UISprites.C(0xE0A060), UISprites.C(0x9A5A2A));
        });
        b.Add("shop", 64, 64, p =>
        {
            p.GradientBox(10, 6, 44, 38, 8, UISprites.C(0xFFD36B), UISprites.C(0xE08A1A));
            p.Ring(32, 44, 13, 4, UISprites.C(0xFFFFFF));
            p.Box(10, 40, 44, 4, 0, UISprites.C(0xB0660F));
        });
        b.Add("gift", 64, 64, p =>
        {
            p.GradientBox(8, 4, 48, 36, 6, UISprites.C(0xFF7A6B), UISprites.C(0xC9342B));
            p.GradientBox(4, 36, 56, 14, 5, UISprites.C(0xFF8A7A), UISprites.C(0xD8463A));
            // Drawn after box and lid so the ribbon crosses both, from 4 up to the lid's top at
            // 50.
            p.Box(28, 4, 8, 46, 0, gold);
            p.Circle(24, 54, 7, gold);
            p.Circle(40, 54, 7, gold);
        });
        b.Add("restart", 64, 64, p =>
        {
            p.Ring(32, 30, 20, 7, UISprites.C(0xFFFFFF));
            p.Box(26, 44, 20, 14, 0, new Color(0, 0, 0, 0));
            p.Polygon(UISprites.C(0xFFFFFF), new Vector2(30, 60), new Vector2(30, 38), new Vector2(48, 49));
        });
        b.Add("heart", 48, 48, p =>
        {
            p.Circle(16, 30, 11, UISprites.C(0xE8322A));
            p.Circle(32, 30, 11, UISprites.C(0xE8322A));
            p.Polygon(UISprites.C(0xE8322A), new Vector2(6, 26), new Vector2(42, 26), new Vector2(24, 5));
        });
        b.Add("skull", 48, 48, p =>
        {
            p.Circle(24, 28, 17, UISprites.C(0xF4F1E8));
            p.Box(14, 6, 20, 14, 4, UISprites.C(0xF4F1E8));
            p.Circle(17, 28, 5, dark);
            p.Circle(31, 28, 5, dark);
        });
        return b.Finish();
    }
}
