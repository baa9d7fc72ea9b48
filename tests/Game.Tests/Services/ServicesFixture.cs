/*
 * Builds and tears down the surroundings shared by the service tests. The constructor redirects
 * the data folder and the preferences before it adds the application object, so that object starts
 * on the test's own storage. A test then picks an SDK and may add the adapter; each SDK handle
 * goes into a list that Dispose unwinds. Events and EventTexts read back the analytics file, while
 * ScriptedSdk replaces the desktop SDK where a test wants to decide itself how an ad ends.
 */
using System.Numerics;
using System.Text.Json;
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Overlays;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Services;

namespace TitanScope.Game.Tests.Services;

/// <summary>
/// A headless engine with a temporary data folder, preferences in memory, the application object and,
/// on request, the desktop SDK for a chosen channel and ad mode plus the channel adapter on a canvas.
/// </summary>
public class ServicesFixture : GameFixture
{
    /// <summary>
    /// Handles from Pax.Use, in the order they were installed.
    /// </summary>
    private readonly List<IDisposable> undo = [];

    public ServicesFixture()
    {
        ListenToLog();
        // The fresh Guid keeps tests that run side by side out of each other's files.
        DataDir = Path.Combine(Path.GetTempPath(), "titanscope-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Engine.DataPath = DataDir;
        PlayerPrefs.Use(PreferenceStore.InMemory());
        Pax.Reset();
        DesktopHaptics.Reset();
        App = new GameObject("GameApplication").AddComponent<GameApplication>();
        Host.Tick();
    }

    public string DataDir { get; }

    public GameApplication App { get; }

    /// <summary>
    /// Null until UseDesktopSdk is called; UseSdk leaves it unchanged.
    /// </summary>
    public DesktopNativeSdk? Sdk { get; private set; }

    /// <summary>
    /// Null until CreateAdapter is called, and replaced if it is called again.
    /// </summary>
    public NuvoManager? Adapter { get; private set; }

    public string AnalyticsFile => Path.Combine(DataDir, AnalyticsLog.FileName);

    /// <summary>The desktop SDK of this engine in a channel and ad mode (short countdowns to keep tests quick).</summary>
    public DesktopNativeSdk UseDesktopSdk(string channel, DesktopAdMode mode)
    {
        Pax.Reset();
        // RewardedAdTests relies on the 1 second: 0.3 seconds in, the video still plays; 1.1
        // seconds in, it is rewarded.
        var sdk = new DesktopNativeSdk(Engine) { AdMode = mode, RewardedSeconds = 1f, InterstitialSeconds = 0.5f };
        sdk.Config.Set(DesktopNativeSdk.ChannelKey, channel);
        undo.Add(Pax.Use(sdk));
        Sdk = sdk;
        return sdk;
    }

    public IDisposable UseSdk(INativeSdk sdk)
    {
        var handle = Pax.Use(sdk);
        // The caller may dispose the handle early, yet it stays in the list and is disposed again
        // at teardown, so a handle has to bear a second call.
        undo.Add(handle);
        return handle;
    }

    public NuvoManager CreateAdapter()
    {
        var canvas = UIFactory.Canvas("UICanva", 10);
        Adapter = ServicesContent.CreateAdapter(canvas.Transform);
        Host.Tick();
        return Adapter;
    }

    /// <summary>Clicks a button where a player would: the centre of its rectangle on screen.</summary>
    public void ClickButton(GameObject button)
    {
        // Brings the layout up to date first, since the click lands on the rectangle as last
        // computed. The button must sit on a RectTransform or the cast below throws.
        Canvas.ForceUpdateCanvases();
        var rect = ((RectTransform)button.Transform).ScreenRect;
        Host.Click(rect.Center);
    }

    /// <summary>The statistics lines written so far, as (event, attributes, sdk).</summary>
    public List<(string Event, Dictionary<string, string> Attributes, string Sdk)> Events()
    {
        var list = new List<(string, Dictionary<string, string>, string)>();
        // The file is missing until something is written, which counts as no events.
        if (!File.Exists(AnalyticsFile))
        {
            return list;
        }

        foreach (var line in File.ReadAllLines(AnalyticsFile))
        {
            // Each line is a JSON document of its own. Attribute values must be strings, as
            // GetString throws on a number, and a line without one of the three properties throws
            // too.
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var attrs = root.GetProperty("attributes").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
            list.Add((root.GetProperty("event").GetString()!, attrs, root.GetProperty("sdk").GetString()!));
        }

        return list;
    }

    /// <summary>The events as "event key=value" texts (one attribute each), in order; design events left out.</summary>
    public List<string> EventTexts() =>
        Events().Where(e => e.Sdk == "pax")
            .Select(e => e.Attributes.Count == 0 ? e.Event : e.Event + " " + string.Join(" ", e.Attributes.Select(a => a.Key + "=" + a.Value)))
            .ToList();

    public override void Dispose()
    {
        // Last installed goes first, so each handle is undone while the state it was laid over is
        // still there.
        for (var i = undo.Count - 1; i >= 0; i--)
        {
            undo[i].Dispose();
        }

        Pax.Reset();
        base.Dispose();
        try
        {
            // Deleted after the base teardown, when the engine that used the folder is finished
            // with. A folder that is missing or still in use does not fail the test, but other
            // errors, such as denied access, do.
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>An SDK that shows nothing by itself: the test sends the native messages.</summary>
public sealed class ScriptedSdk : INativeSdk
{
    public string Channel { get; set; } = "storeC";

    /// <summary>
    /// One answer for every position.
    /// </summary>
    public bool Ready { get; set; } = true;

    public List<string> Opened { get; } = [];

    public List<string> DesignEvents { get; } = [];

    /// <summary>
    /// Runs inside AnalyticsDesignEvent, after the event is recorded, so a test can act in the
    /// middle of the caller's work.
    /// </summary>
    public Action<string>? OnDesignEvent { get; set; }

    /// <summary>
    /// Holds the callback of the latest OpenAd only: another call overwrites it, with null if none
    /// is given. The test invokes it to deliver the ad's result.
    /// </summary>
    public AdResultHandler? PendingCallback { get; private set; }

    public bool IsAdReady(string position) => Ready;

    public void OpenAd(string position, AdResultHandler? callback = null)
    {
        Opened.Add(position);
        PendingCallback = callback;
    }

    public void CloseAd(string position)
    {
    }

    public void OpenYsAd(GameObject? area, string position)
    {
    }

    public void OpenYsAdWhenReady(GameObject? area, string position)
    {
    }

    public bool IsAdBeOpenInLevel(string position, int level) => true;

    public string GetChannel() => Channel;

    public string GetPrjid() => "1";

    public event Action<bool>? ConfigReady;

    /// <summary>
    /// Raises the event before returning and whatever the mode, so a listener must subscribe first
    /// or it misses the signal.
    /// </summary>
    public void InitGameConfig(int mode) => ConfigReady?.Invoke(true);

    /// <summary>
    /// Null for every key, so a caller sees nothing configured.
    /// </summary>
    public string? GetConfigValue(string key) => null;

    public string? getConfigSdkValue(string key) => null;

    public void OpenUserAgreementByWeb()
    {
    }

    public void OpenPrivacyPolicy()
    {
    }

    public bool IsSupportExit() => false;

    public void OpenExitGame()
    {
    }

    public void OpenMoreGame()
    {
    }

    public void TJCustomEvent(string eventId)
    {
    }

    public void TJCustomEvent(string eventId, IReadOnlyDictionary<string, string> attributes)
    {
    }

    public void StartLevel(string name)
    {
    }

    public void FailLevel(string name, string reason)
    {
    }

    public void FinishLevel(string name, string reason)
    {
    }

    public void InitAnalytics()
    {
    }

    public void AnalyticsDesignEvent(string eventName)
    {
        DesignEvents.Add(eventName);
        OnDesignEvent?.Invoke(eventName);
    }

    public void SyncList()
    {
    }

    public void DoMission(string itemId, string missionId)
    {
    }

    public void Withdraw(string itemId, string grade)
    {
    }
}
