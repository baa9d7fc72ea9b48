/*
 * Lets a single screen be opened without playing up to it. Register hands the engine one factory
 * per entry in Names, and a factory call runs Build. Build swaps in an in-memory preference store,
 * seeds a player, lays out the camera, light, canvases and backdrop, and leaves a SampleOpener
 * behind. When that component starts, it calls Open, which picks the panel by scene name. The
 * order matters: the store is swapped before anything is cleared or seeded, and the panels open
 * only after Build has finished the scene.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Flow.Content;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Content;
using TitanScope.Game.Screens.Results;

namespace TitanScope.Game.App.Scenes;

/// <summary>
/// Development scenes that open one result or progression screen each over a backdrop, on a
/// throwaway save seeded with a player a few levels in: "win", "lose", "weapons", "bullets",
/// "upgrade", "offline", "signin", "online". The player's own save is never touched.
/// </summary>
public static class ScreenSamples
{
    /// <summary>
    /// Each string is both the scene name given to the engine and the key of the switch in Open, so
    /// the two must be kept in step. A name with no matching case still builds the backdrop and
    /// seeded player, but opens no panel.
    /// </summary>
    public static readonly ImmutableArray<string> Names = ["win", "lose", "weapons", "bullets", "upgrade", "upgrade-offer", "offline", "signin", "online", "home", "ingame", "lose-retry", "new-weapon", "options", "options-controls", "options-keys", "options-comfort", "options-audio", "options-display"];

    public static void Register(GameEngine engine)
    {
        foreach (var name in Names)
        {
            var n = name;
            // The factory ignores its argument and defers Build, so the preference store is
            // swapped and the player seeded when the factory is called.
            engine.Scenes.Register(n, _ => Build(n));
        }
    }

    public static GameObject Build(string name)
    {
        // Must stay ahead of the next two calls. CleanAllEvent and SeedPlayer change saved state,
        // and would otherwise work on whichever store was in use before.
        PlayerPrefs.Use(PreferenceStore.InMemory());
        Archives.CleanAllEvent();
        SeedPlayer();
        // a camera and the warm sun the models on the canvas are lit by
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<TitanScope.Engine.Rendering.Camera>();
        camera.Clear = TitanScope.Engine.Rendering.CameraClear.SolidColor;
        camera.BackgroundColor = UISprites.C(0x1E2A40);
        var sun = new GameObject("Sun");
        sun.AddComponent<TitanScope.Engine.Rendering.Light>();
        sun.Transform.Rotation = MathUtil.Euler(45f, 30f, 0f);

        var root = UICanvasLayout.Build();
        // The home panel's prefab stands for the whole set: if it is already known,
        // FlowPanels.Register is skipped, so building a second sample in the same process does not
        // register the panels again.
        if (!Resources.HasPrefab(GameController.HomePanelPath))
        {
            FlowPanels.Register();
        }

        var canvas = root.Transform.Find("Canvas")!;
        var bg = UIFactory.Stretched("Background", canvas);
        var raw = bg.GameObject.AddComponent<RawImage>();
        raw.Texture = UITexture.Getexture("bg_tile");
        // Raycasts are off here and on the vignette, so neither full-screen image takes presses
        // meant for the panels.
        raw.RaycastTarget = false;
        var move = bg.GameObject.AddComponent<RawImageMove>();
        move.VerticalSpeed = 0.03f;
        move.NeedSelfAdaption = true;
        var vignette = UIFactory.Stretched("Vignette", canvas).GameObject.AddComponent<RawImage>();
        vignette.Texture = UITexture.Getexture("vignette");
        vignette.RaycastTarget = false;
        _ = Services.NuvoManager.instance;
        GameManager.Inst.Init();

        // panels open once the scene has woken (their opening animations need their parts)
        new GameObject("SampleOpener").AddComponent<SampleOpener>().Open = () => Open(name, canvas);
        return root;
    }

    /// <summary>
    /// Runs from SampleOpener.Start, not from Build. Counts a panel depends on are added to the
    /// archives before that panel is opened, as in the "signin", "ingame" and "new-weapon" cases.
    /// </summary>
    private static void Open(string name, Transform canvas)
    {
        var ui = UIManager.Instance!;
        var main = UICanvasLayout.MainCanvas;
        var top = UICanvasLayout.TopCanvas;
        switch (name)
        {
            case "win":
                ui.Open<WinPanel>(WinPanel.PrefabPath, main, p =>
                {
                    p.i_characterGold = 1200;
                    p.i_shatterGold = 540;
                    p.i_KillCount = 3;
                });
                break;
            case "lose":
                ui.Open<LosePanel>(LosePanel.PrefabPath, main, p => p.i_shatterGold = 420);
                break;
            case "lose-retry":
                // straight to the rocket offer that comes before a retry
                var lose = ui.Open<LosePanel>(LosePanel.PrefabPath, main, p => p.i_shatterGold = 420);
                lose?.OnClickReset();
                break;
            case "weapons":
                // Unlike most cases, this one and "bullets" create the panel from the pool
                // directly under the canvas instead of through UIManager. With no PoolManager the
                // call is skipped silently and only the backdrop shows.
                PoolManager.Instance?.CreatePool(WeaponPanel.PrefabPath, canvas);
                break;
            case "bullets":
                PoolManager.Instance?.CreatePool(BulletPanel.PrefabPath, canvas);
                break;
            // Both names build the same upgrade row and online gold parts; "upgrade-offer" then
            // adds the ad offer for RangeLevel on the top canvas.
            case "upgrade":
            case "upgrade-offer":
                var row = UIFactory.Placed("LevelUpA", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(720, 240));
                ProgressPanels.BuildUpgradeRow(row);
                var gold = UIFactory.Placed("Online", canvas, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(-300, -90), new Vector2(400, 112));
                ProgressPanels.BuildOnlineGold(gold, Vector2.Zero);
                ProgressPanels.BuildOnlineTips(canvas, new Vector2(540, 230));
                if (name == "upgrade-offer")
                {
                    ui.Open<LevelUpAdsPanel>(LevelUpAdsPanel.PrefabPath, top, p => p.SetAttribute(ArchivesType.RangeLevel), UIManager.OpenType.Popup);
                }

                break;
            case "offline":
                // The sum is 10925, which as seconds is 3 h 2 min 5 s, so hours, minutes and
                // seconds are all non-zero.
                ui.Open<OffLinePanel>(OffLinePanel.PrefabPath, top, p => p.OfflineTime = 3 * 3600 + 125, UIManager.OpenType.FadeIn);
                break;
            case "signin":
                Archives.AddArchiveCount(ArchivesType.SignIn, "start_day", 2);
                OffLinePanel.sSignInPanel = ui.Open<SignInPanel>(SignInPanel.PrefabPath, top);
                break;
            case "home":
                // the home screen with the idle meter, the gift button and the upgrade cards in their places
                ui.Open<HomePanel>(GameController.HomePanelPath, main);
                break;
            case "ingame":
                Archives.AddArchiveCount(ArchivesType.RewardWeapons, RPGButton.WeaponKey, 2);
                ui.Open<GamePanel>(GameController.GamePanelPath, main);
                break;
            case "new-weapon":
                // just completed: its fragments reached the table's count
                Archives.AddArchiveCount(ArchivesType.WeaponDebris, "m200", WeaponTemplate.Tem("m200")?.UnlockCount ?? 0);
                // If the table has no "m200" row, the count added above is 0 and the panel is
                // given a null weapon.
                ui.Open<NewWeaponPanel>(NewWeaponPanel.PrefabPath, main, p => p.temp_Weapon = WeaponTemplate.Tem("m200"), UIManager.OpenType.Popup);
                break;
            case "online":
                ui.Open<OnlinePanel>(OnlinePanel.PrefabPath, main, null, UIManager.OpenType.FadeIn);
                break;
            // The tab comes from the scene name: "options-keys" loses "options", then the leading
            // dash, and "keys" is parsed as an OptionsTab regardless of case. Plain "options"
            // leaves nothing to parse, so it falls back to Game, as would any suffix that is not a
            // tab's name.
            case "options":
            case "options-controls":
            case "options-keys":
            case "options-comfort":
            case "options-audio":
            case "options-display":
                // "options-keys" opens the keys tab, "options" the first one
                var tab = Enum.TryParse<Screens.Options.OptionsTab>(name.Replace("options", string.Empty, StringComparison.Ordinal).TrimStart('-'), ignoreCase: true, out var t) ? t : Screens.Options.OptionsTab.Game;
                ui.Open<Screens.Options.OptionsPanel>(Screens.Options.OptionsPanel.PrefabPath, top, p => p.Show(tab));
                break;
        }
    }

    /// <summary>A player on level 8 with some gold, a few fragments, a bullet revealed and two days signed in.</summary>
    private static void SeedPlayer()
    {
        // Clears process-wide state first, so that values from an earlier scene do not mix with
        // the seeded ones. The chapter and gold are added only after GameManager.Inst has been
        // read.
        GameManager.ResetProcessState();
        _ = GameManager.Inst;
        GameManager.AddChapter(8);
        MoneyManager.Instance?.Add(MoneyType.Gold, 2650, "sample");
        Archives.AddArchiveCount(ArchivesType.WeaponDebris, "awm", 5);
        Archives.AddArchive(ArchivesType.Weapon, "m24");
        Archives.AddArchiveCount(ArchivesType.Bullet, "level", 3);
        Archives.AddArchive(ArchivesType.Bullet, "bullet_fire");
        // Kit.Now reads these three counts as the damage, sight and profit levels; the amounts
        // added are 3, 1 and 5.
        Archives.AddArchiveCount(ArchivesType.RangeLevel, 3);
        Archives.AddArchiveCount(ArchivesType.ViewLevel, 1);
        Archives.AddArchiveCount(ArchivesType.ProfitLevel, 5);
        GamePlayerPrefs.SetActionTimer(GameManager.OnlineEarningsKey, -1500);
        GamePlayerPrefs.Save();
    }
}

/// <summary>Runs the sample's opening on its first frame.</summary>
public sealed class SampleOpener : GameBehaviour
{
    /// <summary>
    /// Build assigns this right after AddComponent returns, which works because Start runs later,
    /// on the first frame. If it is still null by then, Start does nothing.
    /// </summary>
    public Action? Open;

    protected override void Start() => Open?.Invoke();
}
