using System.Numerics;
using System.Text.Json;
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Engine.UI;
using TitanScope.Game.App;
using TitanScope.Game.Creatures;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Flow.Level;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Results;
using TitanScope.Game.Services;
using TitanScope.Game.Tests.Economy;
using TitanScope.Game.World.Maps;


namespace TitanScope.Game.Tests.Flow;

/// <summary>
/// The whole game booted headless with the shipped tables and settings, a data folder of its own and
/// the built-in test map on every level; helpers press the real buttons and play shots.
/// </summary>
public class FlowFixture : GameFixture
{
    private readonly Func<string> savedLanguage = ConfigManager.GetLanguage;

    public FlowFixture()
    {
        ListenToLog();
        DataDir = Path.Combine(Path.GetTempPath(), "titanscope-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        PlayerPrefs.Use(PreferenceStore.InMemory());
        Pax.Reset();
        GameManager.ResetProcessState();
        ConfigManager.GetLanguage = static () => "english";
        Resources.MountFolder(ContentCheckTests.AssetsDir());
        ConfigManager.Reset();
        GameSetting.Release();
        HomePanel.b_ShotLog = true;
        LevelMapChoice.ForgetReports();
        LevelScene.UseBuiltInTestMap = true;
        GameApplication.StartupScene = GameScenes.GameScene;
    }

    public string DataDir { get; }

    public string AnalyticsFile => Path.Combine(DataDir, AnalyticsLog.FileName);

    public GameController Controller => GameController.Instance!;

    public MapController Map => Controller.sMapController!;

    public T? Find<T>()
        where T : class => Engine.Scenes.FindObjectOfType<T>();

    /// <summary>Boots the game and waits until the home screen takes clicks.</summary>
    public HomePanel Boot(IReadOnlyDictionary<string, string>? remote = null)
    {
        GameBoot.Start(Engine, new GameLaunchOptions { AssetsDir = ContentCheckTests.AssetsDir(), DataDir = DataDir, Remote = remote ?? new Dictionary<string, string>() });
        return WaitForHome();
    }

    /// <summary>Waits for a fresh life of the game scene to show its home panel, ready for a click.</summary>
    public HomePanel WaitForHome()
    {
        Assert.True(Host.RunUntil(() => !LoadingScene.Loading && Find<HomePanel>() is { } p && !p.IsDestroyed && !(UIManager.Instance?.IsMasking ?? false), 600), "the home panel did not open");
        return Find<HomePanel>()!;
    }

    /// <summary>Clicks a button where a player would: the centre of its rectangle on screen.</summary>
    public void Click(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.GameObject.ActiveInHierarchy, $"{button.GameObject.Name} is hidden");

        // a player waits for the panel to finish opening: the screen mask swallows taps until then
        Host.RunUntil(() => !(UIManager.Instance?.IsMasking ?? false), 100);
        Canvas.ForceUpdateCanvases();
        Host.Click(((RectTransform)button.Transform).ScreenRect.Center);
    }

    /// <summary>Waits for the win screen's continue button to show, presses it, and waits for the next level's home screen.</summary>
    public HomePanel ContinueFromWin()
    {
        Assert.True(Host.RunUntil(() => Find<WinPanel>()?.btn_Next is { } b && b.GameObject.ActiveInHierarchy, 400), "the win screen has no continue button");
        Click(Find<WinPanel>()!.btn_Next);
        return WaitForHome();
    }

    /// <summary>Waits for the lose screen's retry button, presses it, and waits for the home screen.</summary>
    public HomePanel RetryFromLose()
    {
        // the lose screen first offers the damage upgrade, then retry, then the rocket launcher: decline both
        Assert.True(Host.RunUntil(() => Find<LevelUpAdsPanel>() is not null || Find<LosePanel>()?.btn_Reset is { GameObject.ActiveInHierarchy: true }, 400), "the lose screen offered nothing");
        if (Find<LevelUpAdsPanel>() is { } offer)
            Click(offer.btn_close);
        Assert.True(Host.RunUntil(() => Find<LosePanel>()?.btn_Reset is { } b && b.GameObject.ActiveInHierarchy, 400), "the lose screen has no retry button");
        Click(Find<LosePanel>()!.btn_Reset);
        if (Find<LosePanel>()?.btn_CloseRpg is { } decline && decline.GameObject.ActiveInHierarchy)
            Click(decline);
        return WaitForHome();
    }

    /// <summary>Presses start and waits until the intro has handed over to the player.</summary>
    public GamePanel StartLevel(HomePanel home)
    {
        Click(home.btn_StartGame);
        Assert.True(Host.RunUntil(() => Find<GamePanel>() is not null && Controller.playerView!.b_InGame, 600), "the intro did not end");
        return Find<GamePanel>()!;
    }

    /// <summary>Where the finger goes down for a shot: the open middle of the screen, clear of every button.</summary>
    public static readonly Vector2 AimPoint = new(640, 300);

    /// <summary>
    /// One shot as a player fires it: the finger goes down and holds until the scope is up, the test
    /// aims the rifle at <paramref name="target"/>, and the finger lets go. Waits until the rifle is
    /// ready again (or the level has ended).
    /// </summary>
    public void ShootAt(Vector3 target)
    {
        var view = Controller.playerView!;
        Assert.True(Host.RunUntil(() => (view.CanTouch && view.sTouchPanel is { b_CanTouch: true } && !(UIManager.Instance?.IsMasking ?? false)) || Controller.b_GameEnd, 400), "the rifle never got ready");
        if (Controller.b_GameEnd)
            return;
        var under = string.Join(",", Engine.GetSystem<EventSystem>().RaycastAll(AimPoint).Select(g => g.GameObject.Name));
        Host.PointerDown(AimPoint);
        Assert.True(Host.RunUntil(() => view.b_CanShoting, 200), $"the scope never came up: touch={view.b_OnTouch} state={view.en_CameraState} canTouch={view.CanTouch} mask={UIManager.Instance?.IsMasking} t={Time.TimeScale} under={under}");
        view.AimAt(target);
        Host.Tick();
        view.AimAt(target);
        Host.PointerUp(AimPoint);
        Host.Tick(2);
        Host.RunUntil(() => (view.CanTouch && Time.TimeScale > 0.99f) || Controller.b_GameEnd, 1500);
    }

    /// <summary>Shoots at the enemy until it is dead (or the level ends): the head first, then whatever zone is still whole.</summary>
    public void Kill(CharacterController enemy)
    {
        for (var i = 0; i < 6 && !enemy.b_IsDie && !Controller.b_GameEnd; i++)
            ShootAt(LiveZoneOf(enemy).Transform.Position);
        Assert.True(enemy.b_IsDie || Controller.b_GameEnd, $"{enemy.GameObject.Name} survived six shots");
    }

    /// <summary>A shot into the empty sky.</summary>
    public void ShootMiss() => ShootAt(Controller.playerView!.tran_Camera!.Position + new Vector3(0, 60, 40));

    /// <summary>The zone a sniper aims at next: the head while it is whole, then the trunk, then any whole zone.</summary>
    public static PropGiantsBody LiveZoneOf(CharacterController enemy) =>
        enemy.GameObject.GetComponentsInChildren<PropGiantsBody>()
            .Where(z => !z.b_Destroy && z.GameObject.ActiveInHierarchy && z.co_Collider is { Enabled: true })
            .OrderBy(z => z.en_BodyPart switch { BodyPart.Head => 0, BodyPart.Body => 1, _ => 2 })
            .First();

    public static PropGiantsBody HeadOf(CharacterController enemy) =>
        enemy.GameObject.GetComponentsInChildren<PropGiantsBody>().First(z => z.en_BodyPart == BodyPart.Head);

    /// <summary>The statistics lines written so far, as "event key=value" texts, one attribute each, in order.</summary>
    public List<string> EventTexts()
    {
        var list = new List<string>();
        if (!File.Exists(AnalyticsFile))
            return list;
        foreach (var line in File.ReadAllLines(AnalyticsFile))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("sdk").GetString() != "pax")
                continue;
            var attrs = root.GetProperty("attributes").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString());
            list.Add(string.Join(" ", new[] { root.GetProperty("event").GetString()! }.Concat(attrs)));
        }

        return list;
    }

    public override void Dispose()
    {
        LevelScene.UseBuiltInTestMap = false;
        base.Dispose();
        Pax.Reset();
        GameManager.ResetProcessState();
        ConfigManager.GetLanguage = savedLanguage;
        ConfigManager.Reset();
        GameSetting.Release();
        PlayerPrefs.Use(PreferenceStore.InMemory());
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
