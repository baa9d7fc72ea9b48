using TitanScope.Engine;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// The layerings the screens mean to have, so the layout check passes them: what may lie over what,
/// what may reach past the window or its frame, what may draw over a dialog, and the words that read
/// the same in every language. Each entry names elements as they are named in the panels.
/// </summary>
public static class LayoutIntents
{
    /// <summary>(over, under, why): an element named "over" may lie on an element named "under".</summary>
    public static readonly IReadOnlyList<(string Over, string Under, string Why)> Layerings =
    [
        ("ScreenMask", "*", "blocks presses while a panel opens"),
        ("FlyGold", "*", "coins fly over everything to the counter"),
        ("RedDot", "*", "a badge sits on its button's corner"),
        ("shopTip", "*", "the shop's badge sits on its corner"),
        ("signTip", "*", "the sign-in badge sits on its corner"),
        ("go_can", "*", "today's frame rings its sign-in day"),
        ("sp_select_1", "*", "the chosen bullet's frame rings its cell"),
        ("Rays", "*", "a soft glow turns behind a reward"),
        ("tran_rot", "*", "a soft glow turns behind a reward"),
        ("tran_Light", "*", "a soft glow turns behind a reward"),
    ];

    /// <summary>Elements that may reach past the window (full-screen backgrounds that scroll, flights).</summary>
    public static readonly IReadOnlyList<string> Bleeds = ["Background", "Vignette", "FlyGold", "CutScreen", "BlankScreen"];

    /// <summary>Elements that may stick out of the frame they sit in (badges on corners, corner close buttons).</summary>
    public static readonly IReadOnlyList<string> StickOuts = ["RedDot", "shopTip", "signTip", "red_dot", "CornerClose", "CloseButton", "btn_Close", "btn_close", "btn_Home", "Ribbon", "go_can", "sp_select_1", "mPointRectTrans", "Rays", "tran_rot", "tran_Light", "Glow", "Shine"];

    /// <summary>
    /// Elements that may draw over a dialog: the floating tip, the mask, short notices, and the ad strips that
    /// keep to their own band of the screen (what they cover there is still a fault).
    /// </summary>
    public static readonly IReadOnlyList<string> OverDialogs = ["ScreenMask", "Tip", "DesktopNotice", "TipsParent", "FlyGold", "DesktopBanner", "bottomHT"];

    /// <summary>Full-screen layers that come and go on their own and are no dialog (the opening cover).</summary>
    public static readonly IReadOnlyList<string> Transient = ["CutScreen", "ScreenMask", "LayoutMarks"];

    /// <summary>Words the game shows the same in every language: its name, the level-skip panel's "GM" and the name of English in the language list.</summary>
    public static readonly IReadOnlyList<string> SameInEveryLanguage = ["TITAN SCOPE", "TitanScope", "SNIPER", "GM", "English"];

    /// <summary>Rows whose value names keys and pad buttons as their caps print them ("Down / S", "PrintScreen").</summary>
    public static readonly IReadOnlyList<string> KeyCapRows = ["Row_act_"];

    /// <summary>True for the value of a key-binding row: the names printed on the keys.</summary>
    public static bool NamesKeys(Transform t) => t.Name == "Value" && t.Parent is { } row && KeyCapRows.Any(p => row.Name.StartsWith(p, StringComparison.Ordinal));

    public static bool IsIntendedLayering(Transform over, Transform under)
    {
        foreach (var (o, u, _) in Layerings)
        {
            if (Named(over, o) && (u == "*" || Named(under, u)))
            {
                return true;
            }
        }

        return false;
    }

    public static bool MayBleed(Transform t) => Bleeds.Any(n => Named(t, n));

    public static bool MayStickOut(Transform t) => StickOuts.Any(n => t.Name == n);

    public static bool MayShowOverDialogs(Transform t) => OverDialogs.Any(n => Named(t, n));

    public static bool IsTransient(Transform t) => Transient.Any(n => Named(t, n));

    public static bool IsSameInEveryLanguage(string text)
    {
        var rest = text;
        foreach (var word in SameInEveryLanguage)
        {
            rest = rest.Replace(word, string.Empty, StringComparison.Ordinal);
        }

        return !rest.Any(char.IsAsciiLetter);
    }

    /// <summary>True when the element or one of its parents has this name.</summary>
    private static bool Named(Transform t, string name)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            if (x.Name == name)
            {
                return true;
            }
        }

        return false;
    }
}
