using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Data;

/// <summary>Putting string-table texts into labels: line-break markers and random alternatives.</summary>
public static partial class SKUtils
{
    /// <summary>The two characters backslash and n, which stand for a line break inside a text.</summary>
    public const string LineBreakMarker = "\\n";

    /// <summary>Separates alternative wordings inside one text.</summary>
    public const string AlternativeMarker = "|||";

    /// <summary>With <paramref name="random"/>, one of the "|||"-separated pieces (empty ones count); else the text.</summary>
    public static string RandomString(string text, bool random = false)
    {
        if (!random || string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        var pieces = text.Split(AlternativeMarker);
        return pieces[GameRandom.Range(0, pieces.Length)];
    }

    /// <summary>The text as a label shows it: an alternative picked when asked, line-break markers made real.</summary>
    public static string ShowText(string value, bool random = false) =>
        RandomString(value, random).Replace(LineBreakMarker, "\n", StringComparison.Ordinal);

    /// <summary>The label text of a string-table key; the key itself when the table lacks it.</summary>
    public static string GetTextFromTemp(string key, bool random = false)
    {
        var record = StringTemplate.Tem(key);
        return record is null ? key : ShowText(record.text, random);
    }

    /// <summary>label ← the text with line-break markers replaced (an alternative picked when asked).</summary>
    public static void SetText(Text? label, string value, bool random = false)
    {
        if (label is not null)
        {
            label.Value = ShowText(value, random);
        }
    }

    /// <summary>label ← the string-table text of <paramref name="key"/>, or the key itself when it is not in the table.</summary>
    public static void SetTextFromTemp(Text? label, string key, bool random = false)
    {
        if (label is not null)
        {
            label.Value = GetTextFromTemp(key, random);
        }
    }

    /// <summary><see cref="SetText(Text?, string, bool)"/> for a label that is not a <see cref="Text"/>.</summary>
    public static void SetText(Action<string> label, string value, bool random = false) => label(ShowText(value, random));

    /// <summary><see cref="SetTextFromTemp(Text?, string, bool)"/> for a label that is not a <see cref="Text"/>.</summary>
    public static void SetTextFromTemp(Action<string> label, string key, bool random = false) => label(GetTextFromTemp(key, random));
}
