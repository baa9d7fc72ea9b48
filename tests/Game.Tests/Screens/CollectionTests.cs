/*
 * Opens the weapon and bullet collections from the pool onto the main canvas and checks which item
 * is selected, which button its state allows, and what a video stores. Tests change the archives,
 * operate the panel and let the host run before reading it, because scrolling takes time to
 * settle. The last class places a single weapon model on the canvas and checks its fit and its
 * tint.
 */
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Screens;

public sealed class CollectionTests : IDisposable
{
    private ScreensFixture f = null!;

    public void Dispose() => f?.Dispose();

    /// <summary>
    /// The second of running time lets the showcase come to rest on its opening weapon before a
    /// test reads the selection.
    /// </summary>
    private (GameObject Root, WeaponPanel Panel) OpenWeapons(DesktopAdMode mode, int chapter)
    {
        f = new ScreensFixture(mode, chapter);
        var root = PoolManager.Instance!.CreatePool(WeaponPanel.PrefabPath, UICanvasLayout.MainCanvas!.Transform)!;
        f.Host.RunFor(1f);
        return (root, root.GetComponentInChildren<WeaponPanel>()!);
    }

    [Theory]
    [InlineData(3, "98k")]
    [InlineData(8, "awm")]
    public void The_showcase_opens_on_the_first_weapon_within_reach_else_on_the_one_in_use(int chapter, string centred)
    {
        var (_, panel) = OpenWeapons(DesktopAdMode.Instant, chapter);

        Assert.Equal(centred, panel.temp_Select!.key);
        // Weapons with a negative level are left out of the list. Each remaining one has an item
        // in the toggle group, but the scroll view has fewer slots than weapons.
        Assert.DoesNotContain(panel.lis_WeaponTemplate, w => w.Level < 0);
        Assert.Equal(panel.lis_WeaponTemplate.Count, panel.tg_Weapon!.lis_Item.Count);
        Assert.True(panel.ScrollRect_Weapon!.SlotCount < panel.lis_WeaponTemplate.Count);
    }

    [Fact]
    public void The_arrows_step_through_weapons_and_each_shows_only_the_button_its_state_allows()
    {
        var (root, panel) = OpenWeapons(DesktopAdMode.Instant, 3);
        Assert.True(ScreensFixture.Shown(root, "btn_useing"));
        Assert.False(ScreensFixture.Shown(root, "btn_ok"));

        f.Click(root, "btn_Right");
        f.Host.RunFor(1f);
        Assert.Equal("awm", panel.temp_Select!.key);
        Assert.True(ScreensFixture.Shown(root, "btn_unlock"));
        Assert.False(ScreensFixture.Shown(root, "btn_adsget"));

        // the spg comes from the calendar: never for a video, always in its own skin
        Archives.AddArchiveCount(ArchivesType.WeaponDebris, "spg", 99);
        // The scroll target is the negated index, so the weapon at index 2 is centred by -2.
        panel.ScrollRect_Weapon!.SetTargetPos(-panel.lis_WeaponTemplate.FindIndex(w => w.key == "spg"));
        f.Host.RunFor(2f);
        Assert.Equal("spg", panel.temp_Select!.key);
        Assert.True(ScreensFixture.Shown(root, "btn_signin"));
        // Even 99 fragments do not bring up the video button for this weapon.
        Assert.False(ScreensFixture.Shown(root, "btn_adsget"));
        Assert.False(panel.SelectWeaponItem!.Select_Weapon!.ShowsUnavailable);
    }

    [Fact]
    public void Fragments_at_the_tables_count_make_the_weapon_takeable_for_a_video_which_owns_and_uses_it()
    {
        var (root, panel) = OpenWeapons(DesktopAdMode.Instant, 3);
        var awm = WeaponTemplate.Tem("awm")!;
        // One fragment short of the table's count keeps the weapon locked and shown as
        // unavailable; the single one added later crosses the limit.
        Archives.AddArchiveCount(ArchivesType.WeaponDebris, "awm", awm.UnlockCount - 1);
        f.Click(root, "btn_Right");
        f.Host.RunFor(1f);
        Assert.True(ScreensFixture.Shown(root, "btn_unlock"));
        Assert.True(panel.SelectWeaponItem!.Select_Weapon!.ShowsUnavailable);

        Archives.AddArchiveCount(ArchivesType.WeaponDebris, "awm", 1);
        // The archive was changed behind the open panel, so the panel is told to read it again
        // before its buttons are checked.
        panel.UpdateData();
        f.Host.Tick();
        Assert.True(GameManager.CheckWeaponTip());
        f.Click(root, "btn_adsget");

        Assert.True(Archives.IsHaveArchive(ArchivesType.Weapon, "awm"));
        Assert.Equal("awm", Archives.GetUseingArchiveItem(ArchivesType.Weapon, "98k"));
        Assert.True(ScreensFixture.Shown(root, "btn_useing"));
        // Taking the weapon here leaves the fragment count as it was, whereas taking it from the
        // reveal after a win sets the count to zero.
        Assert.Equal(awm.UnlockCount, Archives.GetArchiveCount(ArchivesType.WeaponDebris, "awm"));
        Assert.Contains("self_store skin=awm", f.EventTexts());
    }

    [Fact]
    public void A_failed_video_stores_nothing()
    {
        var (root, _) = OpenWeapons(DesktopAdMode.Fail, 3);
        // Fifty fragments are enough for the video button to be pressed, so the failed video is
        // the only thing that withholds the weapon.
        Archives.AddArchiveCount(ArchivesType.WeaponDebris, "awm", 50);
        f.Click(root, "btn_Right");
        f.Host.RunFor(1f);
        f.Click(root, "btn_adsget");
        f.Host.RunFor(3f);

        Assert.False(Archives.IsHaveArchive(ArchivesType.Weapon, "awm"));
        Assert.Equal("98k", Archives.GetUseingArchiveItem(ArchivesType.Weapon, "98k"));
    }

    [Fact]
    public void Bullets_show_revealed_ones_locked_ones_and_a_video_owns_and_uses_the_selection()
    {
        f = new ScreensFixture(DesktopAdMode.Instant, 5);
        // A bullet level of 2 reveals bullet_fire but not bullet_rocket, which gives the test one
        // item in each state.
        Archives.AddArchiveCount(ArchivesType.Bullet, "level", 2);
        var root = PoolManager.Instance!.CreatePool(BulletPanel.PrefabPath, UICanvasLayout.MainCanvas!.Transform)!;
        f.Host.RunFor(1f);
        var panel = root.GetComponentInChildren<BulletPanel>()!;
        Assert.Equal("bullet_0", panel.Select_Temp!.key);
        // This is a division by nine rounded up: 9 bullets give 17 / 9 = 1 item, and 10 give 18 /
        // 9 = 2.
        Assert.Equal((GameManager.BulletTemp.Count + 8) / 9, panel.tg_Bullet!.lis_Item.Count);

        // Items without a bullet are skipped, since they have no key to index by.
        var items = root.GetComponentsInChildren<BulletItem>().Where(i => i.temp_Bullet is not null).ToDictionary(i => i.temp_Bullet!.key);
        Assert.False(items["bullet_fire"].go_unlock!.ActiveSelf);
        Assert.True(items["bullet_rocket"].go_unlock!.ActiveSelf);

        // Pressing an item only selects it; owning and using it come with the video afterwards.
        f.ClickButton(items["bullet_fire"].GameObject);
        f.Host.Tick();
        Assert.Equal("bullet_fire", panel.Select_Temp!.key);
        f.Click(root, "btn_ads");

        Assert.True(Archives.IsHaveArchive(ArchivesType.Bullet, "bullet_fire"));
        Assert.Equal("bullet_fire", BulletItem.InUse);
        Assert.True(ScreensFixture.Shown(root, "btn_useing"));
        Assert.True(items["bullet_fire"].go_select_2!.ActiveSelf);
    }
}

/// <summary>
/// Checks a weapon model shown inside the interface: it must belong to a canvas, be scaled to its
/// slot, and get its own materials back after a tint.
/// </summary>
public sealed class ModelPortraitTests : IDisposable
{
    private readonly ScreensFixture f = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// weapon content is registered, and that happens before a portrait asks for a model.
    /// </summary>
    public ModelPortraitTests() => TitanScope.Game.Combat.Content.Weapons.CombatContent.Register(f.Engine);

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_weapon_model_stands_on_the_canvas_fitted_to_its_slot_and_its_unavailable_look_swaps_every_material()
    {
        var holder = TitanScope.Engine.UI.UIFactory.Placed("holder", UICanvasLayout.MainCanvas!.Transform, new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(320, 160));
        var portrait = ModelPortrait.Create(WeaponItem.WeaponFolder + "awm", holder)!;
        f.Host.Tick(2);

        Assert.True(portrait.TriangleCount > 0);
        var renderers = portrait.Renderers.ToList();
        Assert.All(renderers, r => Assert.NotNull(TitanScope.Engine.UI.CanvasModels.CanvasOf(r)));
        Assert.All(renderers, r => Assert.True(r.GameObject.ActiveInHierarchy && r.Enabled));
        // The animator is searched for among inactive objects too, and must be switched off.
        Assert.False(portrait.GetComponentInChildren<TitanScope.Engine.Animation.Animator>(includeInactive: true)!.Enabled);
        Assert.InRange(portrait.Scale, 50f, 400f);

        // The materials are noted before tinting, because clearing the tint has to bring back this
        // same list in the same order.
        var own = renderers.Select(r => r.Material).ToList();
        portrait.SetTint(WeaponItem.UnavailableTint);
        Assert.All(renderers, r => Assert.Equal(WeaponItem.UnavailableTint, r.Material!.Color));
        portrait.SetTint(null);
        Assert.Equal(own, renderers.Select(r => r.Material).ToList());
    }
}
