/*
 * Describes the options screen as data: For gives the rows of a tab, and each row carries
 * delegates that read its setting as text and change it. The private helpers make the common kinds
 * of row, while settings kept outside PlayerOptions, such as the UI scale and the aim options, get
 * rows written out by hand. Reset restores one tab and ResetAll goes through them all. Rows store
 * no values themselves, so Value has to be called again after a step or a reset to show the new
 * state.
 */
using System.Globalization;
using TitanScope.Engine;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Settings;

namespace TitanScope.Game.Screens.Options;

/// <summary>The tabs of the options screen, in order.</summary>
public enum OptionsTab
{
    Game,
    Controls,
    Keys,
    Comfort,
    Audio,
    /// <summary>
    /// Has no case of its own: For and Reset both treat it as the fallback. A tab added to this
    /// enum without its own case would show and reset the display options.
    /// </summary>
    Display,
}

/// <summary>
/// One line of the options screen: its label key, what it shows now, and what a step left or right
/// does. Switches flip on any step, choices wrap, sliders stop at their ends.
/// </summary>
public sealed record OptionRow(string LabelKey, Func<string> Value, Action<int> Step, GameAction? Action = null);

/// <summary>The rows of each tab and what "reset" puts back there.</summary>
public static class OptionRows
{
    /// <summary>
    /// Makes new rows on each call, but their delegates read the live settings, so rows from an
    /// earlier call stay current. The mouse sensitivity moves by 0.05 and is rounded to two
    /// decimals, so 1.00 becomes 1.05 and float error does not build up over many steps.
    /// </summary>
    public static IReadOnlyList<OptionRow> For(OptionsTab tab) => tab switch
    {
        OptionsTab.Game =>
        [
            Choice(PlayerOptions.Difficulty, "@opt_difficulty", "@diff_story", "@diff_normal", "@diff_hard"),
            new("@opt_ui_scale", () => Percent(UIScaleSetting.Percent), s => UIScaleSetting.Step(s)),
            Switch(PlayerOptions.Analytics, "@opt_analytics"),
        ],
        OptionsTab.Controls =>
        [
            new("@opt_mouse_sensitivity", () => Times(AimComfort.Sensitivity), s => AimComfort.Sensitivity = (float)Math.Round(AimComfort.Sensitivity + (s * 0.05f), 2)),
            Slider(PlayerOptions.ScopedSensitivity, "@opt_scoped_sensitivity", Times),
            new("@opt_invert", () => OnOff(AimComfort.InvertVertical), _ => AimComfort.InvertVertical = !AimComfort.InvertVertical),
            new("@opt_toggle_scope", () => T(AimComfort.ToggleScope ? "@opt_toggle" : "@opt_hold"), _ => AimComfort.ToggleScope = !AimComfort.ToggleScope),
            new("@opt_keyboard_aim", () => OnOff(AimComfort.KeyboardAim), _ => AimComfort.KeyboardAim = !AimComfort.KeyboardAim),
            Slider(PlayerOptions.PadSensitivity, "@opt_pad_sensitivity", Times),
            Slider(PlayerOptions.PadDeadZone, "@opt_pad_dead_zone", v => Percent(v * 100)),
        ],
        OptionsTab.Keys => [.. ControlBindings.All.Select(Binding)],
        OptionsTab.Comfort =>
        [
            Slider(PlayerOptions.CameraShake, "@opt_camera_shake", Percent),
            Switch(PlayerOptions.ReduceFlashing, "@opt_reduce_flashing"),
            Switch(PlayerOptions.ColourBlindMarks, "@opt_colour_marks"),
            Slider(PlayerOptions.GameSpeed, "@opt_game_speed", Percent),
        ],
        OptionsTab.Audio =>
        [
            Slider(PlayerOptions.MasterVolume, "@opt_master_volume", Percent),
            Slider(PlayerOptions.MusicVolume, "@opt_music_volume", Percent),
            Slider(PlayerOptions.EffectsVolume, "@opt_effects_volume", Percent),
        ],
        _ =>
        [
            Choice(PlayerOptions.WindowMode, "@opt_window_mode", "@win_windowed", "@win_borderless", "@win_fullscreen"),
            new("@opt_frame_cap", FrameCap, s => PlayerOptions.Step(PlayerOptions.FrameCap, s)),
            Switch(PlayerOptions.VSync, "@opt_vsync"),
            Slider(PlayerOptions.FieldOfView, "@opt_field_of_view", v => v.ToString("0", CultureInfo.InvariantCulture) + "°"),
            Switch(PlayerOptions.PauseOnFocusLoss, "@opt_pause_on_focus"),
        ],
    };

    /// <summary>Puts every row of <paramref name="tab"/> back to its default.</summary>
    public static void Reset(OptionsTab tab, GameEngine engine)
    {
        // A tab may draw on more than one store, and each needs its own reset. Game also holds the
        // UI scale, Controls also holds the AimComfort values, and Keys lives wholly in
        // ControlBindings, the one place the engine is needed.
        switch (tab)
        {
            case OptionsTab.Game:
                PlayerOptions.ResetPage(OptionPage.Game);
                UIScaleSetting.Set(UIScaleSetting.DefaultPercent);
                break;
            case OptionsTab.Controls:
                PlayerOptions.ResetPage(OptionPage.Controls);
                AimComfort.ResetToDefaults();
                break;
            case OptionsTab.Keys:
                ControlBindings.Reset(engine);
                break;
            case OptionsTab.Comfort:
                PlayerOptions.ResetPage(OptionPage.Comfort);
                break;
            case OptionsTab.Audio:
                PlayerOptions.ResetPage(OptionPage.Audio);
                break;
            default:
                PlayerOptions.ResetPage(OptionPage.Display);
                break;
        }
    }

    public static void ResetAll(GameEngine engine)
    {
        // Runs over the enum's values, so a new tab is included without a change here.
        foreach (var tab in Enum.GetValues<OptionsTab>())
        {
            Reset(tab, engine);
        }
    }

    /// <summary>How a control reads on the keys page ("Space", "Mouse right", "Pad RT").</summary>
    public static string Describe(InputControl c) => c.Kind switch
    {
        ControlKind.Key => ((Key)c.Code).ToString(),
        ControlKind.Mouse => T(c.Code switch { 0 => "@mouse_left", 1 => "@mouse_right", _ => "@mouse_middle" }),
        ControlKind.Pad => T("@pad") + " " + (PadButton)c.Code,
        _ => "—",
    };

    private static OptionRow Binding(GameAction action) =>
        new("@act_" + action.Name.ToLowerInvariant(), () => Bound(action), _ => { }, action);

    /// <summary>
    /// Joins several controls with a slash, as in "Space / Pad RT", and shows the unbound text when
    /// the list is empty.
    /// </summary>
    private static string Bound(GameAction action)
    {
        var controls = ControlBindings.Get(action);
        return controls.Count == 0 ? T("@unbound") : string.Join(" / ", controls.Select(Describe));
    }

    /// <summary>
    /// Ignores the direction of the step and writes the opposite of the current state as 0 or 1.
    /// </summary>
    private static OptionRow Switch(OptionSpec option, string label) =>
        new(label, () => OnOff(PlayerOptions.IsOn(option)), _ => PlayerOptions.Set(option, PlayerOptions.IsOn(option) ? 0 : 1));

    /// <summary>
    /// Rounds to four decimals because repeated steps in binary fractions drift: 0.1 + 0.2 would
    /// otherwise be stored as 0.30000000000000004. No limit is applied here, so a step past the end
    /// is passed to PlayerOptions.Set as it is.
    /// </summary>
    private static OptionRow Slider(OptionSpec option, string label, Func<double, string> show) =>
        new(label, () => show(PlayerOptions.Get(option)), s => PlayerOptions.Set(option, Math.Round(PlayerOptions.Get(option) + (s * option.Step), 4)));

    /// <summary>
    /// The names must follow the order of the option's choices, since the choice is used as their
    /// index. The clamp keeps an out-of-range choice readable: with three names, 5 shows the last
    /// one. At least one name is required, because Math.Clamp throws when its upper bound is -1.
    /// </summary>
    private static OptionRow Choice(OptionSpec option, string label, params string[] names) =>
        new(label, () => T(names[Math.Clamp(PlayerOptions.Choice(option), 0, names.Length - 1)]), s => PlayerOptions.Step(option, s));

    /// <summary>
    /// Shows the frame rate behind the chosen index, not the index itself, and reads a rate of 0 as
    /// unlimited.
    /// </summary>
    private static string FrameCap()
    {
        var caps = PlayerOptions.FrameCapChoices;
        var fps = caps[Math.Clamp(PlayerOptions.Choice(PlayerOptions.FrameCap), 0, caps.Count - 1)];
        return fps == 0 ? T("@unlimited") : fps.ToString(CultureInfo.InvariantCulture);
    }

    private static string OnOff(bool on) => T(on ? "@on" : "@off");

    /// <summary>
    /// Expects a number already on the percent scale; the dead zone is a fraction and is multiplied
    /// by 100 first, so 0.15 reads "15 %".
    /// </summary>
    private static string Percent(double v) => v.ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Two fixed decimals keep steps of 0.05 visible, as in "×1.05".
    /// </summary>
    private static string Times(double v) => "×" + v.ToString("0.00", CultureInfo.InvariantCulture);

    private static string T(string key) => SKUtils.GetTextFromTemp(key);
}
