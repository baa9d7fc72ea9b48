using System.Globalization;
using TitanScope.Engine;
using TitanScope.Game.Core;

namespace TitanScope.Game.Data;

/// <summary>
/// Where a row sits in its table file: its number among all rows of the file (skipped ones included) and
/// the line where it starts, both 1-based. With one row per line, as the shipped tables are, they agree.
/// </summary>
public readonly record struct RowPlace(int Row, int Line)
{
    public override string ToString() => Line == Row ? $"line {Line}" : $"line {Line} (row {Row})";
}

/// <summary>
/// Something wrong in a designer table: which table, which row (<see cref="Place"/>; row 0 for the file
/// as a whole), which cell (0-based; -1 for the whole row).
/// </summary>
public sealed record TableIssue(string Table, RowPlace Place, int Cell, string Column, string Message, bool RowSkipped)
{
    public int Row => Place.Row;

    public int Line => Place.Line;

    public override string ToString() =>
        Row <= 0 ? $"{Table}.txt: {Message}"
        : Cell < 0 ? $"{Table}.txt {Place}: {Message}"
        : Column.Length == 0 ? $"{Table}.txt {Place} cell {Cell}: {Message}"
        : $"{Table}.txt {Place} cell {Cell} ({Column}): {Message}";
}

/// <summary>
/// The cells of one table row with the game's parse rules: text verbatim, numbers by try-parse (0 when
/// the cell is not a number), booleans "True"/"False" in any case. Every cell that does not parse is
/// reported, so `--check-content` can name it, and still reads as the default.
/// </summary>
public sealed class TableRow
{
    private readonly string[] cells;
    private readonly string table;
    private readonly RowPlace row;
    private readonly List<TableIssue> issues;
    private int next = 1;

    internal TableRow(string table, RowPlace row, string[] cells, List<TableIssue> issues)
    {
        this.table = table;
        this.row = row;
        this.cells = cells;
        this.issues = issues;
    }

    public int Count => cells.Length;

    public string Key => cells[0];

    /// <summary>The next cell as text, verbatim.</summary>
    public string Text(string column) => cells[Take(column)];

    public int Int(string column)
    {
        var i = Take(column);
        if (int.TryParse(cells[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        Report(i, column, $"'{cells[i]}' is not a whole number; reads as 0");
        return 0;
    }

    /// <summary>
    /// A whole number that must lie in [<paramref name="min"/>, <paramref name="max"/>]; one outside is
    /// reported and reads as <paramref name="outside"/> (a number that does not parse reads as 0, as always).
    /// </summary>
    public int Int(string column, int min, int max, int outside)
    {
        var i = next;
        var v = Int(column);
        if (v >= min && v <= max)
        {
            return v;
        }

        Report(i, column, FormattableString.Invariant($"{v} is outside {min} to {max}; reads as {outside}"));
        return outside;
    }

    public float Float(string column)
    {
        var i = Take(column);
        // "NaN", "Infinity" and numbers too large for a float are not decimal numbers a designer means
        if (float.TryParse(cells[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v))
        {
            return v;
        }

        Report(i, column, $"'{cells[i]}' is not a number; reads as 0");
        return 0;
    }

    public bool Bool(string column)
    {
        var i = Take(column);
        if (bool.TryParse(cells[i].Trim(), out var v))
        {
            return v;
        }

        Report(i, column, $"'{cells[i]}' is neither True nor False; reads as false");
        return false;
    }

    /// <summary>An enumerator by name (or by its decimal value); <paramref name="fallback"/> when neither fits.</summary>
    public TEnum Enum<TEnum>(string column, TEnum fallback)
        where TEnum : struct, Enum
    {
        var i = Take(column);
        var text = cells[i].Trim();
        if (text.Length > 0 && !text.Contains(',') && System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var v) && System.Enum.IsDefined(v))
        {
            return v;
        }

        Report(i, column, $"'{cells[i]}' is not a {typeof(TEnum).Name}; reads as {fallback}");
        return fallback;
    }

    private int Take(string column)
    {
        var i = next++;
        if (i >= cells.Length)
        {
            // rows are checked for their cell count before they are read
            throw new InvalidOperationException($"{table} {row}: no cell {i} ({column})");
        }

        return i;
    }

    private void Report(int cell, string column, string message) =>
        issues.Add(new TableIssue(table, row, cell, column, message, RowSkipped: false));
}

/// <summary>The game's table text format: rows split at "%-%", cells at "%^%", the key in cell 0.</summary>
public static class TableFormat
{
    public const string RowSeparator = "%-%";
    public const string CellSeparator = "%^%";

    /// <summary>
    /// Splits a table text into rows of cells. A line break straight after a row separator, and the line
    /// breaks that end the file, are layout (one row per line keeps the files readable), not data.
    /// </summary>
    public static List<string[]> Split(string text) => SplitWithLines(text).ConvertAll(r => r.Cells);

    /// <summary>The rows of <see cref="Split"/>, each with the line of the file where it starts (1-based).</summary>
    public static List<(string[] Cells, int Line)> SplitWithLines(string text)
    {
        var body = text.TrimEnd('\r', '\n');
        var rows = new List<(string[], int)>();
        var line = 1;
        foreach (var raw in body.Split(RowSeparator))
        {
            var row = raw;
            var skipped = 0;
            if (row.StartsWith("\r\n", StringComparison.Ordinal))
            {
                row = row[2..];
                skipped = 1;
            }
            else if (row.StartsWith('\n'))
            {
                row = row[1..];
                skipped = 1;
            }

            line += skipped;
            rows.Add((row.Split(CellSeparator), line));
            line += row.Count(c => c == '\n');
        }

        return rows;
    }

    /// <summary>
    /// Parses every row of a table into records. A row with too few cells, an empty row or a repeated key
    /// is reported and skipped; the rest of the table still loads.
    /// </summary>
    public static List<T> Parse<T>(string table, string text, int cellsNeeded, Action<T, TableRow> fill, List<TableIssue> issues, List<RowPlace>? recordPlaces = null)
        where T : ITemplateRecord, new()
    {
        var records = new List<T>();
        if (string.IsNullOrWhiteSpace(text))
        {
            issues.Add(new TableIssue(table, default, -1, string.Empty, $"the file is empty; expected one row per line, cells separated by {CellSeparator} and rows ended by {RowSeparator}", true));
            return records;
        }

        var keys = new HashSet<string>(StringComparer.Ordinal);
        var rows = SplitWithLines(text);
        for (var r = 0; r < rows.Count; r++)
        {
            var (cells, line) = rows[r];
            var rowNumber = new RowPlace(r + 1, line);
            if (cells.Length == 1 && cells[0].Length == 0)
            {
                issues.Add(new TableIssue(table, rowNumber, -1, string.Empty, "empty row (two row separators in a row, or one at the start or end)", true));
                continue;
            }

            if (cells.Length < cellsNeeded)
            {
                issues.Add(new TableIssue(table, rowNumber, cells.Length, string.Empty,
                    $"row '{Shorten(cells[0])}' has {cells.Length} cells, the table needs {cellsNeeded}; row skipped", true));
                continue;
            }

            if (!keys.Add(cells[0]))
            {
                issues.Add(new TableIssue(table, rowNumber, 0, "key", $"key '{cells[0]}' appears twice; the later row is skipped", true));
                continue;
            }

            var record = new T { key = cells[0] };
            fill(record, new TableRow(table, rowNumber, cells, issues));
            records.Add(record);
            recordPlaces?.Add(rowNumber);
        }

        return records;
    }

    private static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "…";
}

/// <summary>A row of a designer table: every record has its key in cell 0.</summary>
public interface ITemplateRecord
{
    string key { get; set; }
}

/// <summary>
/// Base of the designer-table records. Each record class keeps its table (key → record, in row order),
/// parses it lazily on first lookup and hands the same record objects to every caller.
/// </summary>
public abstract class TemplateBase<T> : ITemplateRecord
    where T : TemplateBase<T>, new()
{
    // each running game parses its own copy: the records are plain objects a game may change
    private static TableState S => GameServices.State<TableState>();

    public string key { get; set; } = string.Empty;

    /// <summary>Resource name of the table ("WeaponTemplate").</summary>
    public static string TableName => typeof(T).Name;

    /// <summary>What was wrong in the table the last time it was parsed.</summary>
    public static IReadOnlyList<TableIssue> Issues => S.Issues;

    /// <summary>Gives the table its text; the next lookup parses it.</summary>
    public static void SetSerializeCsv(string? text)
    {
        var s = S;
        s.Csv = text;
        s.Parsed = false;
    }

    /// <summary>Parses the text if it has not been parsed yet.</summary>
    public static void Serialize() => Parsed();

    // the game's table, parsed if it has not been yet
    private static TableState Parsed()
    {
        var s = S;
        if (s.Parsed)
        {
            return s;
        }

        ConfigManager.Initialize();
        if (s.Parsed)
        {
            return s;
        }

        var issues = new List<TableIssue>();
        var list = s.Csv is null ? [] : ParseDetached(s.Csv, issues);
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var r in list)
        {
            map[r.key] = r;
        }

        foreach (var issue in issues)
        {
            ContentProblems.Warn(issue.ToString());
        }

        s.Dic = map;
        s.Rows = list;
        s.Issues = issues;
        s.Parsed = true;
        return s;
    }

    /// <summary>The record whose key is the given keys joined with ":", or null.</summary>
    public static T? Tem(params object[] keys)
    {
        var dic = Parsed().Dic;
        // most lookups pass one text key: use it as it is, without joining
        return dic.GetValueOrDefault(keys.Length == 1 && keys[0] is string single ? single : JoinKey(keys));
    }

    /// <summary>Every record, in row order, whose key followed by ":" starts with each given key followed by ":".</summary>
    public static List<T> Lis(params object[] keys)
    {
        var rows = Parsed().Rows;
        if (keys.Length == 0)
        {
            return [.. rows];
        }

        var prefix = string.Concat(keys.Select(k => KeyText(k) + ":"));
        var found = new List<T>();
        foreach (var r in rows)
        {
            if ((r.key + ":").StartsWith(prefix, StringComparison.Ordinal))
            {
                found.Add(r);
            }
        }

        return found;
    }

    /// <summary>The live key → record map.</summary>
    public static Dictionary<string, T> Dic()
    {
        return Parsed().Dic;
    }

    /// <summary>Cells a row of this table must have (the key and every field).</summary>
    protected abstract int CellCount { get; }

    /// <summary>Reads the fields from cell 1 on, in column order.</summary>
    protected abstract void Fill(TableRow row);

    /// <summary>Parses a table text into fresh records without touching the shared table (content checks).</summary>
    public static List<T> ParseDetached(string text, List<TableIssue> issues) => ParseDetached(text, issues, null);

    /// <summary>As <see cref="ParseDetached(string, List{TableIssue})"/>, also giving where each record's row sits in the file.</summary>
    public static List<T> ParseDetached(string text, List<TableIssue> issues, List<RowPlace>? recordPlaces)
    {
        var proto = new T();
        return TableFormat.Parse<T>(TableName, text, proto.CellCount, static (r, row) => r.Fill(row), issues, recordPlaces);
    }

    private sealed class TableState
    {
        public Dictionary<string, T> Dic = new(StringComparer.Ordinal);
        public List<T> Rows = [];
        public string? Csv;
        public bool Parsed;
        public List<TableIssue> Issues = [];
    }

    private static string JoinKey(object[] keys) => string.Join(":", keys.Select(KeyText));

    private static string KeyText(object k) => Convert.ToString(k, CultureInfo.InvariantCulture) ?? string.Empty;
}
