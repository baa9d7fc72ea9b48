/*
 * Registers and assembles a scene in which the platform services can be tried by hand. Build makes
 * the canvases, the services adapter and the settings group, then puts an AdsSample behaviour on
 * the root and wires a column of buttons to it or straight to the adapter. From then on AdsSample
 * drives the scene: its Start opens the settings, shows the banner and queues a rewarded video.
 * Feedback returns as text through Say, which writes to the one status label.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Framework.Content.Overlays;

/// <summary>
/// A development scene for the platform services ("ads-sample"): the channel adapter with its panels,
/// the drop-down settings group (open), and buttons for every ad kind. A rewarded video starts by
/// itself shortly after the scene opens. When the configured channel grants rewards without ads, the
/// scene switches the desktop SDK to a sample channel so the videos show.
/// </summary>
public static class AdsSampleScene
{
    public const string Name = "ads-sample";
    public const string SampleChannel = "desktop";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build());

    public static GameObject Build()
    {
        UIContent.Register();
        var root = UICanvasLayout.Build();
        var canvas = root.Transform.Find("Canvas")!;
        var top = root.Transform.Find("Canvas_Top")!;

        var bg = UIFactory.Stretched("Background", canvas);
        var raw = bg.GameObject.AddComponent<RawImage>();
        raw.Texture = UITexture.Getexture("bg_tile");
        raw.RaycastTarget = false;

        var sdk = Pax.Desktop;
        var adapterProbe = sdk?.GetChannel();
        // The pattern reads as "common" or "sucai", both under the null check. The switch happens
        // before the adapter is created below, so the adapter is built with the sample channel
        // already set.
        if (sdk is not null && adapterProbe is "common" or "sucai")
        {
            sdk.Config.Set(DesktopNativeSdk.ChannelKey, SampleChannel);
        }

        var adapter = ServicesContent.CreateAdapter(top);
        var group = ServicesContent.CreateSettingGroup(canvas);

        var panel = UIFactory.Placed("SamplePanel", canvas, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(420, 660));
        ServiceLook.Card(panel, "panel_bg");
        var title = UIFactory.Placed("Title", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(380, 50));
        ServiceLook.Label(title, "广告与设置  Ads & settings", 32, new Color(1f, 0.86f, 0.35f, 1f));
        var status = UIFactory.Placed("Status", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(380, 60));
        var statusText = ServiceLook.Label(status, string.Empty, 22, Color.White);

        // The behaviour has to exist before the buttons, because their listeners are bound to this
        // instance. Its modeButton can only be filled in after that, from the last Add call.
        var sample = root.AddComponent<AdsSample>();
        sample.adapter = adapter;
        sample.group = group;
        sample.status = statusText;

        // Add closes over y and moves it on by 72 per call, which is the 62 button height plus a
        // gap of 10: the first button sits at -90, the second at -162, the seventh at -522. The
        // order of the calls is therefore the order on the panel.
        var y = -90f;
        Button? Add(string name, string label, string sprite, Action click)
        {
            var rt = UIFactory.Placed(name, panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(360, 62));
            y -= 72f;
            var b = ServiceLook.Button(rt, label, sprite, 26);
            b.OnClick.AddListener(click);
            return b;
        }

        Add("btn_Video", "激励视频  Rewarded video", "btn_green", sample.WatchVideo);
        Add("btn_Interstitial", "插屏  Interstitial", "btn_blue", () => adapter.OnShowAdPlaque(AdPositions.LevelWin, true, () => sample.Say("interstitial closed")));
        Add("btn_Banner", "横幅  Banner on/off", "btn_blue", sample.ToggleBanner);
        Add("btn_Strip", "信息条  Message strip", "btn_blue", sample.ToggleStrip);
        Add("btn_Settings", "设置面板  Settings panel", "btn_orange", adapter.ShowSettingPanel);
        Add("btn_Exit", "退出  Exit dialog (Esc)", "btn_red", adapter.OnBackKey);
        sample.modeButton = Add("btn_Mode", "Ad mode", "btn_purple", sample.NextMode);
        return root;
    }
}

/// <summary>The behaviour of the services sample scene.</summary>
public sealed class AdsSample : GameBehaviour
{
    public NuvoManager? adapter;
    public BtnSetting? group;
    public Text? status;
    public Button? modeButton;

    private int rewards;
    private bool strip;

    protected override void Start()
    {
        group?.OnClickSetting();
        adapter?.ShowAdBanner();
        ShowMode();
        // The short delay lets the scene show its opening state first; the video then takes the
        // same path as a press of its button.
        Invoke(WatchVideo, 0.3f);
    }

    public void WatchVideo()
    {
        // Counting and the status text happen only inside the callback, so a video that never
        // calls it leaves the total unchanged.
        adapter?.OnShowAd(AdPositions.Sign, () =>
        {
            TjEvents.AdVideoReady(AdPositions.Sign);
            rewards++;
            Say($"reward granted ×{rewards}");
        });
    }

    public void ToggleBanner()
    {
        // The SDK's own state decides, not a local flag, so the toggle stays right when something
        // else showed or hid the banner. Without a desktop SDK the comparison is false and the
        // call asks to show it.
        if (Pax.Desktop?.BannerShown == true)
        {
            adapter?.HideAdBanner();
        }
        else
        {
            adapter?.ShowAdBanner();
        }
    }

    public void ToggleStrip()
    {
        strip = !strip;
        if (strip)
        {
            adapter?.OnShowMSG(AdPositions.LoadMsg);
        }
        else
        {
            adapter?.OnHideMSG(AdPositions.LoadMsg);
        }
    }

    public void NextMode()
    {
        var sdk = Pax.Desktop;
        if (sdk is null)
        {
            return;
        }

        // Steps to the next enum value and wraps round: with n modes, n - 1 becomes n % n = 0.
        // This relies on the values being numbered from 0 without gaps.
        var next = (DesktopAdMode)(((int)sdk.AdMode + 1) % Enum.GetValues<DesktopAdMode>().Length);
        sdk.RememberAdMode(next);
        ShowMode();
    }

    private void ShowMode()
    {
        // The label is looked up below the button each time. A missing button, label or desktop
        // SDK skips only the label; the channel line below is still written.
        var label = modeButton?.GetComponentInChildren<Text>();
        if (label is not null && Pax.Desktop is { } sdk)
        {
            label.Value = "广告模式  Ad mode: " + sdk.AdMode.ToString().ToLowerInvariant();
        }

        Say("channel: " + Pax.Sdk.GetChannel());
    }

    public void Say(string text)
    {
        if (status is not null)
        {
            status.Value = text;
        }
    }
}
