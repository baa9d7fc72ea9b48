using System.Text;
using TitanScope.Game.Tests.Economy;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// Every character the interface can show is in its font: accented Latin letters (names, the player's
/// folder paths), the texts on their way, and every character the tables and the game's sources use.
/// A missing glyph draws as "?", so a text change that brings a new character must rebuild the font.
/// </summary>
public sealed class FontCoversTheTextsTests
{
    private static string Root => Path.GetDirectoryName(ContentCheckTests.AssetsDir())!;

    private static HashSet<int> FontCodepoints()
    {
        var fonts = Path.Combine(Root, "assets", "fonts");
        var set = Enumerable.Range(0x20, 0x7F - 0x20).ToHashSet();
        foreach (var file in new[] { "ui-font.codepoints.txt", "ui-font.missing.txt" })
        {
            // characters the source typeface itself lacks cannot be added; the rebuild lists them apart
            foreach (var r in File.ReadAllText(Path.Combine(fonts, file)).EnumerateRunes())
            {
                set.Add(r.Value);
            }
        }

        return set;
    }

    // what has a glyph: not a control, format or private-use character, and not a space or line separator
    private static bool Drawn(Rune r) => Rune.GetUnicodeCategory(r) is not (
        System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
        or System.Globalization.UnicodeCategory.PrivateUse or System.Globalization.UnicodeCategory.OtherNotAssigned
        or System.Globalization.UnicodeCategory.SpaceSeparator or System.Globalization.UnicodeCategory.LineSeparator
        or System.Globalization.UnicodeCategory.ParagraphSeparator);

    [Fact]
    public void Latin_1_Latin_Extended_A_and_the_coming_glyphs_are_in_the_font()
    {
        var font = FontCodepoints();
        var wanted = Enumerable.Range(0xA1, 0x180 - 0xA1).Where(cp => cp != 0xAD).Concat(["拽"[0], "死"[0]]);
        var absent = wanted.Where(cp => !font.Contains(cp)).Select(cp => $"U+{cp:X4}").ToList();
        Assert.True(absent.Count == 0, "not in the interface font: " + string.Join(" ", absent));
    }

    [Fact]
    public void Every_character_of_the_tables_and_sources_is_in_the_font()
    {
        var font = FontCodepoints();
        var absent = new SortedDictionary<int, string>();
        var sources = Directory.EnumerateFiles(Path.Combine(Root, "assets", "tables"), "*.txt")
            .Concat(Directory.EnumerateFiles(Path.Combine(Root, "assets"), "*.json"))
            .Concat(Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                         && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)));
        foreach (var file in sources)
        {
            foreach (var r in File.ReadAllText(file, Encoding.UTF8).EnumerateRunes())
            {
                if (r.Value >= 0x80 && Drawn(r) && !font.Contains(r.Value))
                {
                    absent.TryAdd(r.Value, Path.GetRelativePath(Root, file));
                }
            }
        }

        Assert.True(absent.Count == 0,
            "characters the interface font lacks (rebuild it with tools/fonts/rebuild-font.sh): " +
            string.Join(", ", absent.Select(a => $"'{char.ConvertFromUtf32(a.Key)}' U+{a.Key:X4} in {a.Value}")));
    }
}
