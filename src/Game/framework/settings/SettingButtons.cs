using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Framework.Settings;

/// <summary>
/// A switch button of the settings group: its image shows <see cref="sp_Open"/> or <see cref="sp_Close"/>
/// and its optional label the string-table text of <see cref="s_Open"/> or <see cref="s_Close"/>.
/// It listens to its button from the first time it becomes active and shows its state at once.
/// </summary>
public abstract class SettingToggleButton : GameBehaviour
{
    public Image? img_Image;
    public Text? tx_Text;
    public string s_Open = string.Empty;
    public string s_Close = string.Empty;
    public Sprite? sp_Open;
    public Sprite? sp_Close;

    /// <summary>Image tints used when the button has no sprites.</summary>
    public Color c_Open = new(0.3f, 0.78f, 0.42f, 1f);
    public Color c_Close = new(0.42f, 0.44f, 0.5f, 1f);

    private bool wired;

    protected override void OnEnable()
    {
        if (!wired)
        {
            wired = true;
            img_Image ??= GetComponent<Image>();
            GetComponent<Button>()?.OnClick.AddListener(Click);
        }

        Refresh();
    }

    /// <summary>The button was pressed: flip the switch, then show the new state.</summary>
    public void Click()
    {
        Flip();
        Refresh();
    }

    protected abstract void Flip();

    /// <summary>Whether the label key shown is <see cref="s_Open"/>.</summary>
    protected abstract bool ShowsOpenLabel { get; }

    /// <summary>Whether the sprite shown is <see cref="sp_Open"/>.</summary>
    protected abstract bool ShowsOpenSprite { get; }

    public void Refresh()
    {
        var open = ShowsOpenSprite;
        if (img_Image is not null)
        {
            var sprite = open ? sp_Open : sp_Close;
            if (sprite is not null)
            {
                img_Image.Sprite = sprite;
            }
            else
            {
                img_Image.Color = open ? c_Open : c_Close;
            }
        }

        if (tx_Text is not null)
        {
            tx_Text.Value = LocalText(ShowsOpenLabel ? s_Open : s_Close);
        }
    }

    /// <summary>The string-table text of <paramref name="key"/>; the key itself when the table lacks it.</summary>
    public static string LocalText(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        try
        {
            return StringTemplate.Tem(key)?.text ?? key;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "string table");
            return key;
        }
    }
}

/// <summary>The music switch; turning it on starts "bgm" when nothing plays.</summary>
public sealed class BtnMusic : SettingToggleButton
{
    public const string MusicKey = "bgm";

    protected override bool ShowsOpenLabel => SettingsAudio.IsMusicMuted();

    protected override bool ShowsOpenSprite => !SettingsAudio.IsMusicMuted();

    protected override void Flip()
    {
        var muted = !SettingsAudio.IsMusicMuted();
        SettingsAudio.SetMusicMuted(muted);
        if (!SettingsAudio.IsMusicPlaying())
        {
            SettingsAudio.PlayMusic(MusicKey);
        }

        if (SettingsAudio.IsMusicPlaying())
        {
            SettingsAudio.SetMusicVolume(muted ? 0f : 1f);
        }
    }
}

/// <summary>The sound-effects switch.</summary>
public sealed class BtnSound : SettingToggleButton
{
    protected override bool ShowsOpenLabel => !SettingsAudio.IsEffectsMuted();

    protected override bool ShowsOpenSprite => !SettingsAudio.IsEffectsMuted();

    protected override void Flip() => SettingsAudio.SetEffectsMuted(!SettingsAudio.IsEffectsMuted());
}

/// <summary>The vibration switch ("is_vibrate_on" through the application object).</summary>
public sealed class BtnVibrate : SettingToggleButton
{
    private static bool On => YxApplication.Current?.CanHapticImpact() ?? YxApplication.IsVibrationOn();

    protected override bool ShowsOpenLabel => !On;

    protected override bool ShowsOpenSprite => On;

    protected override void Flip()
    {
        if (YxApplication.Current is { } app)
        {
            app.ChangeHapticImpact(!On);
        }
        else
        {
            YxApplication.SetVibration(!On);
        }
    }
}

/// <summary>Opens the privacy policy through the channel SDK.</summary>
public sealed class BtnPrivacy : GameBehaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => NuvoManager.instance.OpenPrivacy());
}

/// <summary>Opens the user agreement through the channel SDK.</summary>
public sealed class BtnService : GameBehaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => NuvoManager.instance.OpenUser());
}

/// <summary>Opens the feedback page; hidden unless the application says the page is needed.</summary>
public sealed class BtnFeedback : GameBehaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Click);

    protected override void Start()
    {
        if (!(YxApplication.Current?.IsNeedShowFeedBack() ?? false))
        {
            GameObject.SetActive(false);
        }
    }

    public void Click()
    {
        if (YxUtils.CanClick("click", 0.5f))
        {
            YxApplication.Current?.ShowPrivacy(PrivacyType.Feedback);
        }
    }
}

/// <summary>Opens the more-games page; hidden unless the application says the page is needed.</summary>
public sealed class BtnMoreGame : GameBehaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Click);

    protected override void Start()
    {
        if (!(YxApplication.Current?.IsNeedShowMoreGame() ?? false))
        {
            GameObject.SetActive(false);
        }
    }

    public void Click()
    {
        if (YxUtils.CanClick("click", 0.5f))
        {
            YxApplication.Current?.MoreGameClick();
        }
    }
}

/// <summary>Shows the support contact: appends the channel's "Email" value to the text once.</summary>
public sealed class CheckEmail : GameBehaviour
{
    public Text? tip;

    protected override void Start()
    {
        tip ??= GetComponent<Text>();
        if (tip is null)
        {
            return;
        }

        var email = Pax.Sdk.getConfigSdkValue("Email");
        if (!string.IsNullOrEmpty(email) && !tip.Value.Contains(email, StringComparison.Ordinal))
        {
            tip.Value += email;
        }
    }
}
