using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;

namespace TitanScope.Game.Framework.Settings;

/// <summary>
/// The player's size for the whole interface, 80–150 % in steps of 10, kept in the save ("UIScale") so
/// a player who needs larger text sets it once.
/// </summary>
public static class UIScaleSetting
{
    public const string Key = "UIScale";
    public const int MinPercent = 80;
    public const int MaxPercent = 150;
    public const int StepPercent = 10;
    public const int DefaultPercent = 100;

    /// <summary>The remembered size; a stored value out of range reads as the nearest allowed one.</summary>
    public static int Percent => Math.Clamp(GamePlayerPrefs.GetInt(Key, DefaultPercent), MinPercent, MaxPercent);

    /// <summary>Remembers <paramref name="percent"/> (held to 80–150) and applies it to the running game.</summary>
    public static int Set(int percent)
    {
        var p = Math.Clamp(percent, MinPercent, MaxPercent);
        GamePlayerPrefs.SetInt(Key, p);
        if (GameEngine.Current is { } engine)
        {
            Apply(engine);
        }

        return p;
    }

    public static int Step(int steps) => Set(Percent + (steps * StepPercent));

    /// <summary>Gives the engine's UI the remembered size (at start-up, and after every change).</summary>
    public static void Apply(GameEngine engine) => UISystem.Of(engine).UserScale = Percent / 100f;
}

/// <summary>The settings row that sets the interface size: "SmallerButton", the "Value" text and "LargerButton".</summary>
public sealed class UIScaleStepper : GameBehaviour
{
    public Button? smallerButton;
    public Button? largerButton;
    public Text? valueText;

    /// <summary>Shows "125 %" alone, for a row whose title already says what it sets.</summary>
    public bool ShowPercentOnly;

    protected override void Awake()
    {
        smallerButton ??= Transform.FindDeep("SmallerButton")?.GameObject.GetComponent<Button>();
        largerButton ??= Transform.FindDeep("LargerButton")?.GameObject.GetComponent<Button>();
        valueText ??= Transform.FindDeep("Value")?.GameObject.GetComponent<Text>();
        smallerButton?.OnClick.AddListener(() => Show(UIScaleSetting.Step(-1)));
        largerButton?.OnClick.AddListener(() => Show(UIScaleSetting.Step(1)));
    }

    protected override void OnEnable() => Show(UIScaleSetting.Percent);

    private void Show(int percent)
    {
        if (valueText is not null)
        {
            var title = SettingToggleButton.LocalText("@ui_size");
            valueText.Value = ShowPercentOnly ? $"{percent} %" : $"{(title.StartsWith('@') ? "Interface size" : title)} {percent} %";
        }

        if (smallerButton is not null)
        {
            smallerButton.Interactable = percent > UIScaleSetting.MinPercent;
        }

        if (largerButton is not null)
        {
            largerButton.Interactable = percent < UIScaleSetting.MaxPercent;
        }
    }
}
