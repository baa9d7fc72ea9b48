/*
 * Covers the helpers that the screens share: sprite and texture lookup, the click throttle, the
 * object finders, language names, toggle rows and the localising of pooled panels. Several of
 * these keep static state, such as the atlas cache, the registered resources and the string table,
 * so a test that swaps one of them puts it back before it ends. The other tests build small object
 * trees by hand and compare the results directly.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Tests.UI;

public sealed class UIToolsTests : UIFixture
{
    [Fact]
    public void A_missing_sprite_is_asked_for_once_and_answers_are_kept()
    {
        // The atlas counts its own lookups, which shows whether UIAtlas asked it or answered from
        // its cache.
        var atlas = new SpriteAtlas("Game");
        atlas.Add("jinbi", new Sprite(new TitanScope.Engine.Rendering.Texture(4, 4)));
        // Registering alone is not enough: an atlas loaded by an earlier test could still be held
        // by Resources or by UIAtlas, so both are emptied before the first lookup.
        Resources.Register("UI/Game", () => atlas);
        Resources.UnloadUnusedAssets();
        UIAtlas.Reset();

        Assert.Null(UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "nothing_here"));
        Assert.Null(UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "nothing_here"));
        Assert.NotNull(UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "jinbi"));
        Assert.NotNull(UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "jinbi"));
        // Four calls cost two lookups, one for the missing name and one for the found one, so a
        // null answer is cached as well.
        Assert.Equal(2, atlas.Lookups);

        // put the painted atlas back for the tests that follow
        UIContent.Register();
        // The same two caches must be emptied again, or the small test atlas would go on
        // answering.
        Resources.UnloadUnusedAssets();
        UIAtlas.Reset();
    }

    [Fact]
    public void The_painted_atlases_hold_the_sprites_the_screens_ask_for()
    {
        UIContent.Register();
        UIAtlas.Reset();
        var names = new[] { "jinbi", "icon_bullet_fire", "signin_icon_bullet_ice", "icon_RangeLevel", "icon_ads_ProfitLevel", "@HeadShot", "@wingshot", "wep_fill_awm", "wep_bg_98k", "style_city", "panel_bg", "btn_green", "icon_settings" };
        Assert.All(names, n => Assert.NotNull(UIAtlas.GetSprite(UIAtlas.AtlasType.Game, n)));
        Assert.NotNull(UIAtlas.GetSprite(UIAtlas.AtlasType.Weapon, "barrett"));
        Assert.NotNull(UITexture.Getexture("bg_tile"));
        Assert.Null(UITexture.Getexture("no_such_texture"));
        Assert.NotNull(Resources.Load<TitanScope.Engine.Rendering.Texture>("UI/Sprite/Sight/aim_98k"));

        // a sliced panel sprite really has paint in its middle and a transparent gap around it
        var panel = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "panel_bg")!;
        // Rect is the sprite's area within its texture, so its centre gives the pixel to sample.
        var mid = panel.Texture.GetPixel((int)panel.Rect.Center.X, (int)panel.Rect.Center.Y);
        Assert.True(mid.A > 0.9f);
        Assert.True(panel.HasBorder);
    }

    [Fact]
    public void The_click_throttle_counts_real_time_per_key()
    {
        Assert.True(YxUtils.CanClick("buy", 0.5f));
        Host.RunFor(0.3f);
        Assert.False(YxUtils.CanClick("buy", 0.5f));
        Assert.True(YxUtils.CanClick("other", 0.5f));
        // The refused click at 0.3 s did not restart the wait. If it had, only 0.24 s would have
        // passed here and the click would be refused too.
        Host.RunFor(0.24f); // 0.54 s after the first
        Assert.True(YxUtils.CanClick("buy", 0.5f));

        // slow motion does not stretch it
        Engine.Clock.TimeScale = 0.1f;
        // Measured in scaled time this wait would count as 0.06 s and the click would be refused.
        Host.RunFor(0.6f);
        Assert.True(YxUtils.CanClick("buy", 0.5f));
    }

    [Fact]
    public void Finders_look_at_direct_children_first_then_subtree_by_subtree()
    {
        // The tree is root → a → x and root → x. The direct x is added after a and is inactive, so
        // a plain depth-first search would meet the deep one first, and a search of active objects
        // would miss the direct one.
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform);
        var deep = new GameObject("x");
        deep.Transform.SetParent(a.Transform);
        var direct = new GameObject("x");
        direct.Transform.SetParent(root.Transform);
        direct.SetActive(false);

        Assert.Same(direct, YxUtils.FindObjectByName(root, "x"));
        Assert.Same(direct, YxUtils.FindObjectByNameInAllChildren(root, "x"));
        Assert.Same(deep, YxUtils.FindObjectByNameInAllChildren(a, "x"));
        // A null root gives null instead of throwing, as does a name that isn't there.
        Assert.Null(YxUtils.FindObjectByNameInAllChildren(null, "x"));
        Assert.Null(YxUtils.FindObjectByName(root, "missing"));
    }

    /// <summary>
    /// Both Chinese cultures give one name. The empty string is the name of .NET's invariant
    /// culture and falls to english.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "chinese")]
    [InlineData("zh-TW", "chinese")]
    [InlineData("en-US", "english")]
    [InlineData("", "english")]
    public void The_language_name_folds_chinese_variants(string culture, string expected) => Assert.Equal(expected, YxUtils.LanguageName(culture));

    [Fact]
    public void A_toggle_row_is_built_named_by_number_and_reports_the_chosen_item()
    {
        var rowRt = UIFactory.Stretched("Row", MainCanvas.Transform);
        var row = rowRt.GameObject.AddComponent<UIToggleGroup>();
        var chosen = new List<int>();
        // Records each number the row reports, so a repeated or stray report would show up in the
        // list.
        row.ED_OnChangeToggle += chosen.Add;
        GameObject Make(int i)
        {
            var go = new GameObject("dot", new RectTransform());
            ((RectTransform)go.Transform).SizeDelta = new Vector2(40, 40);
            go.AddComponent<Image>();
            return go;
        }

        // Five items with number 2 chosen: numbering starts at 0, so the third one is on, and the
        // choice is reported once rather than once per item.
        row.SetToggleCount(5, 2, Make);
        Assert.Equal(["0", "1", "2", "3", "4"], row.lis_Item.Select(t => t.Name));
        Assert.Equal([false, false, true, false, false], row.lis_Item.Select(t => t.IsOn));
        Assert.Equal([2], chosen);

        // The row also shrinks from five items to three here, and the old choice of 2 is not
        // carried over although it would still fit.
        row.SetToggleCount(3, 7, Make); // a number past the end selects nothing
        Host.Tick();
        Assert.Equal(3, row.lis_Item.Count);
        Assert.All(row.lis_Item, t => Assert.False(t.IsOn));
    }

    [Fact]
    public void Fresh_pool_instances_get_their_at_named_texts_and_images_from_the_string_table()
    {
        ConfigManager.Initialize();
        // The doubled backslash puts the two characters \n into the table, and the localising step
        // turns them into a real line break.
        StringTemplate.SetSerializeCsv("@hello%^%Hello\\nthere%-%@coin%^%jinbi%-%");
        try
        {
            // Each child is one case: a known key, the same key on an inactive object, a name
            // without @, an unknown key, and an image whose row names a sprite.
            UIContent.RegisterPanel("UI/Prefabs/Localised", go =>
            {
                UIFactory.Text(UIFactory.Create("@hello", go.Transform), "authored", 20, Color.White);
                var hidden = UIFactory.Create("@hello", go.Transform);
                UIFactory.Text(hidden, "authored", 20, Color.White);
                hidden.GameObject.SetActive(false);
                UIFactory.Text(UIFactory.Create("hello", go.Transform), "authored", 20, Color.White);
                UIFactory.Text(UIFactory.Create("@not_a_key", go.Transform), "authored", 20, Color.White);
                UIFactory.Image(UIFactory.Create("@coin", go.Transform), Color.White);
            });
            var made = PoolManager.Instance!.CreatePool("UI/Prefabs/Localised", MainCanvas.Transform)!;
            // Inactive children must be included, or the hidden text would drop out and the list
            // would be one short.
            var texts = made.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToArray();
            Assert.Equal(["Hello\nthere", "Hello\nthere", "authored", "authored"], texts);
            Assert.Same(UIAtlas.GetSprite(UIAtlas.AtlasType.Game, "jinbi"), made.GetComponentInChildren<Image>()!.Sprite);
        }
        finally
        {
            StringTemplate.SetSerializeCsv(null);
        }
    }
}
