using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Economy;
using TitanScope.Game.Services;

namespace TitanScope.Game.Framework.Settings;

/// <summary>
/// The home screen's drop-down settings group: the button "btn_setting" opens and closes the column
/// "Btn" of switches and links by tweening its spacing and alpha. Channel extras: the messenger
/// contact text on "storeA", the feedback button on "storeB".
/// </summary>
public sealed class BtnSetting : GameBehaviour
{
    public const float OpenSpacing = 10f;
    public const float ClosedSpacing = -75f;

    public VerticalLayoutGroup? s_BtnGroup;
    public CanvasGroup? s_CanvasGroup;
    public bool b_IsOpen;
    public GameObject? _storeAContactText;
    public GameObject? _userFeedbackButton;

    /// <summary>The dimmed screen behind the open list: a tap on it closes the list.</summary>
    public GameObject? _blocker;

    /// <summary>The framed, scrolling list that holds the rows.</summary>
    public GameObject? _list;

    protected override void Awake()
    {
        var button = Transform.FindDeep("btn_setting")?.GameObject.GetComponent<Button>();
        button?.OnClick.AddListener(OnClickSetting);
        var group = Transform.FindDeep("Btn")?.GameObject;
        if (group is not null)
        {
            s_BtnGroup ??= group.GetComponent<VerticalLayoutGroup>();
            s_CanvasGroup ??= group.GetOrAddComponent<CanvasGroup>();
        }

        Show(_storeAContactText, false);
        Show(_userFeedbackButton, false);
        SetClickable(b_IsOpen);
    }

    // a closed group is invisible: its buttons must not catch clicks meant for the screen below
    private void SetClickable(bool on)
    {
        _blocker?.SetActive(on);
        if (on)
        {
            ShowList(true);
        }

        if (s_CanvasGroup is not null)
        {
            s_CanvasGroup.BlocksRaycasts = on;
            s_CanvasGroup.Interactable = on;
        }
    }

    public void OnClickSetting()
    {
        b_IsOpen = !b_IsOpen;
        SetClickable(b_IsOpen);
        if (b_IsOpen)
        {
            Open();
        }
        else
        {
            Close();
        }
    }

    private void Open()
    {
        KillTweens();
        if (s_BtnGroup is not null)
        {
            var g = s_BtnGroup;
            Tweens.To(() => g.Spacing, v => g.Spacing = v, OpenSpacing, 0.3f).SetTarget(this);
        }

        if (s_CanvasGroup is not null)
        {
            s_CanvasGroup.TweenAlpha(1f, 0.15f).SetDelay(0.1f).SetTarget(this);
        }

        var adapter = NuvoManager.instance;
        var storeA = adapter.GetStoreAChannel();
        var storeB = adapter.GetStoreBChannel();
        Show(_storeAContactText, storeA);
        Show(_userFeedbackButton, storeB && !storeA);
    }

    private void Close()
    {
        KillTweens();
        if (s_BtnGroup is not null)
        {
            var g = s_BtnGroup;
            Tweens.To(() => g.Spacing, v => g.Spacing = v, ClosedSpacing, 0.3f).SetTarget(this);
        }

        if (s_CanvasGroup is not null)
        {
            s_CanvasGroup.TweenAlpha(0f, 0.15f).SetTarget(this).OnComplete(() =>
            {
                if (!b_IsOpen)
                {
                    ShowList(false);
                }
            });
        }

        Show(_storeAContactText, false);
        Show(_userFeedbackButton, false);
    }

    private void KillTweens() => GameObject.Engine.Tweens.KillTarget(this);

    // the list's frame shows while the list is open; closed, it neither shows nor takes presses
    private void ShowList(bool on)
    {
        if (_list?.GetComponent<CanvasGroup>() is { } frame)
        {
            frame.Alpha = on ? 1f : 0f;
            frame.BlocksRaycasts = on;
        }
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go is not null)
        {
            go.SetActive(on);
        }
    }
}

/// <summary>
/// The full settings panel on the channel adapter's object: links to the legal pages, feedback and
/// more games. Its own sound and vibration buttons only show their "on" icons; the player's switches
/// are the drop-down's toggle buttons. While it is open the native video area is hidden.
/// </summary>
public sealed class SettingView : GameBehaviour, ISettingPanel
{
    public Button? _closeButton;
    public Button? _privacyButton;
    public Button? _userAgreementButton;
    public Button? _userFeedbackButton;
    public Button? _moreGameButton;
    public Button? _soundButton;
    public Button? _vibrationsButton;
    public Button? _userFeedbackCloseButton;
    public GameObject? _storeAContactText;
    public GameObject? _userFeedbackPanel;
    public GameObject? _soundOnIcon;
    public GameObject? _soundOffIcon;
    public GameObject? _vibrationsOnIcon;
    public GameObject? _vibrationsOffIcon;

    private bool prepared;

    protected override void OnEnable()
    {
        if (!prepared)
        {
            prepared = true;
            Prepare();
        }

        NuvoManager.Live?.OnHidePax();
    }

    protected override void OnDisable()
    {
        if (!GameObject.IsDestroyed && !GameObject.Engine.IsQuitting)
        {
            NuvoManager.Live?.OnShowPax();
        }
    }

    private void Prepare()
    {
        var adapter = NuvoManager.instance;
        adapter.ShowAdBanner();
        var storeA = adapter.GetStoreAChannel();
        var storeB = adapter.GetStoreBChannel();
        Show(_moreGameButton?.GameObject, storeA);
        Show(_storeAContactText, storeA);
        Show(_userFeedbackButton?.GameObject, storeB);
        Show(_userFeedbackPanel, false);
        _closeButton?.OnClick.AddListener(OnClose);
        _privacyButton?.OnClick.AddListener(() => NuvoManager.instance.OpenPrivacy());
        _userAgreementButton?.OnClick.AddListener(() => NuvoManager.instance.OpenUser());
        _userFeedbackButton?.OnClick.AddListener(() => Show(_userFeedbackPanel, true));
        _userFeedbackCloseButton?.OnClick.AddListener(() => Show(_userFeedbackPanel, false));
        _moreGameButton?.OnClick.AddListener(() => NuvoManager.instance.OnMoreGame());
        Show(_soundOnIcon, true);
        Show(_soundOffIcon, false);
        Show(_vibrationsOnIcon, true);
        Show(_vibrationsOffIcon, false);
    }

    public void OnOpen() => GameObject.SetActive(true);

    public void OnClose() => GameObject.SetActive(false);

    public bool IsShown => GameObject.ActiveSelf;

    private static void Show(GameObject? go, bool on)
    {
        if (go is not null)
        {
            go.SetActive(on);
        }
    }
}

/// <summary>
/// The testers' level-skip panel: "SkipLevelButton" goes to the next chapter, "SkipCustomLevelButton"
/// to the chapter typed in "InputField"; both restart the level. The game is paused while it is open.
/// </summary>
public sealed class GmPanel : GameBehaviour
{
    public Button? closeButton;
    public Button? skipLevelButton;
    public Button? skipCustomLevelButton;
    public NumberField? inputField;

    /// <summary>Tip shown when "Go to level" is pressed without a level number.</summary>
    public const string NoLevelTip = "Type a level number first";

    /// <summary>Sets the chapter (0 = the next one): the progression state's <c>AddChapter</c>.</summary>
    public static Action<int> AddChapter { get => S.AddChapter; set => S.AddChapter = value; }

    /// <summary>Restarts the level: the level controller's <c>RestGame</c> (the boot installs a reload of the game scene).</summary>
    public static Action RestGame { get => S.RestGame; set => S.RestGame = value; }

    private static GmPanelHooks S => GameServices.State<GmPanelHooks>();

    private bool wired;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (wired)
        {
            return;
        }

        wired = true;
        closeButton ??= Transform.FindDeep("CloseButton")?.GameObject.GetComponent<Button>();
        skipLevelButton ??= Transform.FindDeep("SkipLevelButton")?.GameObject.GetComponent<Button>();
        skipCustomLevelButton ??= Transform.FindDeep("SkipCustomLevelButton")?.GameObject.GetComponent<Button>();
        inputField ??= Transform.FindDeep("InputField")?.GameObject.GetComponent<NumberField>();
        closeButton?.OnClick.AddListener(Close);
        skipLevelButton?.OnClick.AddListener(SkipLevel);
        skipCustomLevelButton?.OnClick.AddListener(SkipCustomLevel);
    }

    protected override void OnEnable() => PauseTime.Stop();

    protected override void OnDisable() => PauseTime.Resume();

    public void Close() => GameObject.SetActive(false);

    public void SkipLevel() => Jump(0);

    /// <summary>Jumps to the typed chapter; an empty or unreadable entry is refused with a tip.</summary>
    public void SkipCustomLevel()
    {
        var text = inputField?.Value ?? string.Empty;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 0)
        {
            NuvoManager.instance.ShowTip(NoLevelTip);
            Log.Warning($"debug panel: \"{text}\" is not a level number");
            return;
        }

        Jump(level);
    }

    private void Jump(int level)
    {
        AddChapter(level);
        Close();
        RestGame();
    }
}

/// <summary>
/// A small number entry: click it to type digits (Backspace deletes, Enter or a click elsewhere ends).
/// </summary>
public sealed class NumberField : GameBehaviour
{
    public Text? text;
    public int maxDigits = 5;
    public string placeholder = "level";

    private string value = string.Empty;

    public bool IsFocused { get; private set; }

    public string Value
    {
        get => value;
        set
        {
            this.value = new string((value ?? string.Empty).Where(char.IsAsciiDigit).Take(maxDigits).ToArray());
            Redraw();
        }
    }

    protected override void Awake()
    {
        text ??= GetComponentInChildren<Text>();
        GetComponent<Button>()?.OnClick.AddListener(() => IsFocused = true);
        Redraw();
    }

    protected override void OnDisable() => IsFocused = false;

    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        for (var k = Key.D0; k <= Key.D9; k++)
        {
            if (Input.GetKeyDown(k) && value.Length < maxDigits)
            {
                value += (char)('0' + (k - Key.D0));
                Redraw();
            }
        }

        if (Input.GetKeyDown(Key.Backspace) && value.Length > 0)
        {
            value = value[..^1];
            Redraw();
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            IsFocused = false;
            Redraw();
        }
    }

    private void Redraw()
    {
        if (text is not null)
        {
            text.Value = value.Length > 0 ? value + (IsFocused ? "_" : string.Empty) : placeholder;
        }
    }
}

/// <summary>What the debug panel's level skip calls in one running game.</summary>
internal sealed class GmPanelHooks
{
    public Action<int> AddChapter { get; set; } = GameManager.AddChapter;

    public Action RestGame { get; set; } = static () => Log.Warning("GmPanel: nothing installed to restart the level");
}
