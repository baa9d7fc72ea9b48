using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework.Content.Fx;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens;
using TitanScope.Game.Screens.Content;
using TitanScope.Game.Services;
using TitanScope.Game.Tests.Economy;
using TitanScope.Game.Tests.Services;

namespace TitanScope.Game.Tests.Screens;

/// <summary>
/// A headless game scene for the result and progression screens: the real tables, the UI layout, the
/// coin flight, the channel adapter over the desktop SDK in a chosen ad mode, a fresh install, a level
/// controller with a player view that records weapon loads, and a wall clock the test moves.
/// </summary>
public class ScreensFixture : ServicesFixture
{
    protected static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("test+8", TimeSpan.FromHours(8), "test+8", "test+8");

    private readonly Func<string> savedLanguage = ConfigManager.GetLanguage;
    private readonly Func<string, string?> savedSource = ConfigManager.TextSource;

    public ScreensFixture(DesktopAdMode mode = DesktopAdMode.Instant, int chapter = 5)
    {
        Clock = new PlayerClock(new DateTimeOffset(2026, 1, 31, 2, 0, 0, TimeSpan.Zero), Zone);
        WallClock.Provider = Clock;
        ConfigManager.TextSource = ConfigManager.FolderSource(ContentCheckTests.AssetsDir());
        ConfigManager.GetLanguage = static () => "english";
        ConfigManager.Reset();
        GameManager.ResetProcessState();
        Archives.CleanAllEvent();
        UIAtlas.Reset();
        GameEffects.Register();
        UseDesktopSdk("storeC", mode);
        UIContent.Register();
        Root = UICanvasLayout.Build();
        ScreensContent.Register();
        Adapter2 = ServicesContent.CreateAdapter(UIFactory.Canvas("NuvoCanvas", 20000).Transform);
        _ = GameManager.Inst;

        // the level controller wakes on level 1, where nothing pops up by itself; the screens then see the level asked for
        Controller = new GameObject("GameController").AddComponent<ScreensOnlyController>();
        Player = new GameObject("PlayerView").AddComponent<RecordingPlayerView>();
        Controller.playerView = Player;
        Host.Tick();
        if (chapter != 1)
        {
            GameManager.AddChapter(chapter);
        }
    }

    public PlayerClock Clock { get; }

    public GameObject Root { get; }

    public NuvoManager Adapter2 { get; }

    public GameController Controller { get; }

    public RecordingPlayerView Player { get; }

    public static int Gold => MoneyManager.Instance!.GetMoney(MoneyType.Gold).i_Count;

    public UIManager Ui => UIManager.Instance!;

    /// <summary>Moves the wall clock to a local time (forward or back).</summary>
    public void SetLocal(int year, int month, int day, int hour = 10, int minute = 0, int second = 0) =>
        Clock.SetUtcNow(new DateTimeOffset(year, month, day, hour, minute, second, Zone.BaseUtcOffset).ToUniversalTime());

    public void Advance(TimeSpan by) => Clock.SetUtcNow(Clock.GetUtcNow() + by);

    public T Open<T>(string path, Action<T>? fill = null, bool top = false)
        where T : UITool, new()
    {
        var panel = Ui.Open<T>(path, top ? UICanvasLayout.TopCanvas : UICanvasLayout.MainCanvas, p => fill?.Invoke(p))!;

        // the manager masks input while a panel opens
        Host.RunFor(0.4f);
        return panel;
    }

    /// <summary>Clicks the named button of a panel where a player would.</summary>
    public void Click(GameObject panel, string button)
    {
        var b = YxUtils.FindObjectByNameInAllChildren(panel, button) ?? throw new InvalidOperationException($"no button '{button}'");
        Assert.True(b.ActiveInHierarchy, $"button '{button}' is not shown");

        // a press lands only where a player's would: wait out a mask or a panel still opening over the button
        if (b.GetComponent<TitanScope.Engine.UI.Selectable>() is { } control)
            Host.RunUntil(() => TitanScope.Game.Autoplay.UiProbe.IsReachable(Engine, control), 120);
        ClickButton(b);
        Host.Tick();
    }

    public static bool Shown(GameObject panel, string name) =>
        YxUtils.FindObjectByNameInAllChildren(panel, name) is { ActiveInHierarchy: true };

    /// <summary>Runs until coin flights have landed and panels have settled.</summary>
    public void Settle(float seconds = 3f) => Host.RunFor(seconds);

    /// <summary>Errors and warnings logged so far.</summary>
    public string Problems => string.Join("\n", Logged.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

    public override void Dispose()
    {
        Archives.CleanAllEvent();
        GameManager.ResetProcessState();
        WallClock.Reset();
        ConfigManager.TextSource = savedSource;
        ConfigManager.GetLanguage = savedLanguage;
        ConfigManager.Reset();
        OffLinePanel.sOffLinePanel = null;
        OffLinePanel.sSignInPanel = null;
        OnlineGold.b_Online = true;
        base.Dispose();
    }
}

/// <summary>The player's wall clock: it moves whenever and wherever the test says, backwards too.</summary>
public sealed class PlayerClock(DateTimeOffset start, TimeZoneInfo zone) : TimeProvider
{
    private DateTimeOffset now = start;

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => now;

    public void SetUtcNow(DateTimeOffset value) => now = value.ToUniversalTime();
}

/// <summary>A level controller that loads no map and opens no home screen: the test opens the screens.</summary>
public sealed class ScreensOnlyController : GameController
{
    protected override void Start()
    {
    }
}

/// <summary>A player view that records the weapon loads it is asked for.</summary>
public sealed class RecordingPlayerView : PlayerView
{
    public int Loads { get; private set; }

    public override void LoadWeapon(bool change) => Loads++;
}
