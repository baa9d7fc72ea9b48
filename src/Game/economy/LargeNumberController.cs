using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Economy;

/// <summary>One thousands-group of an amount: its value and the unit letter of its place.</summary>
public sealed class ScientificCount
{
    public string UnitSymbol = string.Empty;

    /// <summary>The group's value, normally 0..999.</summary>
    public int UnitNumber;

    /// <summary>Scratch value for arithmetic; not part of the amount.</summary>
    public float number;

    public ScientificCount Clone() => new() { UnitSymbol = UnitSymbol, UnitNumber = UnitNumber, number = number };

    public override string ToString() => UnitNumber.ToString(CultureInfo.InvariantCulture) + UnitSymbol;
}

/// <summary>
/// Amounts written with unit letters (1.5K, 12.34M): an amount is a list of 12 thousands-groups,
/// index 0 the lowest ("@", never printed), then K, M, G, T, P, E, Z, Y, B, N, D.
/// </summary>
public static class LargeNumberController
{
    public const int GroupCount = 12;

    /// <summary>What <see cref="GetUnitSymbol"/> answers when no unit fits.</summary>
    public const string Infinity = "∞";

    public const int InfinityPower = 38;

    private static readonly ImmutableArray<string> Symbols = ["@", "K", "M", "G", "T", "P", "E", "Z", "Y", "B", "N", "D"];

    public static readonly IReadOnlyDictionary<int, string> IndexToSymbol =
        Enumerable.Range(0, GroupCount).ToDictionary(i => i, i => Symbols[i]);

    public static readonly IReadOnlyDictionary<string, int> SymbolToIndex =
        Enumerable.Range(0, GroupCount).ToDictionary(i => Symbols[i], i => i, StringComparer.Ordinal);

    public static readonly IReadOnlyDictionary<string, int> SymbolToPower =
        Enumerable.Range(0, GroupCount).ToDictionary(i => Symbols[i], i => i * 3, StringComparer.Ordinal);

    /// <summary>12 groups of value 0.</summary>
    public static List<ScientificCount> Create()
    {
        var list = new List<ScientificCount>(GroupCount);
        for (var i = 0; i < GroupCount; i++)
        {
            list.Add(new ScientificCount { UnitSymbol = Symbols[i] });
        }

        return list;
    }

    /// <summary>
    /// The float rounded to a whole number and cut into thousands-groups (beyond the 12th dropped).
    /// Groups carry no sign, so a negative amount gives all zeros (shown as "0").
    /// </summary>
    public static List<ScientificCount> ToScientificCountForFloat(float num)
    {
        var list = Create();
        if (!float.IsFinite(num) || num < 0)
        {
            return list;
        }

        var pieces = num.ToString("N0", CultureInfo.InvariantCulture).Split(',');
        Array.Reverse(pieces);
        for (var i = 0; i < GroupCount && i < pieces.Length; i++)
        {
            list[i].UnitNumber = int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
        }

        return list;
    }

    /// <summary>"5,300" style cache text: piece i is group i. Throws <see cref="FormatException"/> on a non-number.</summary>
    public static List<ScientificCount> ToScientificCountForCache(string text)
    {
        var pieces = text.Split(',');
        var list = new List<ScientificCount>(pieces.Length);
        for (var i = 0; i < pieces.Length; i++)
        {
            list.Add(new ScientificCount
            {
                UnitSymbol = i < GroupCount ? Symbols[i] : string.Empty,
                UnitNumber = int.Parse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture),
            });
        }

        return list;
    }

    /// <summary>
    /// "5^K.300^@" (count ^ symbol pairs separated by "."): 12 groups, each the count given for its symbol;
    /// with <paramref name="random"/> each count c becomes a uniform whole number in [0, c).
    /// Throws <see cref="FormatException"/> on a non-number, an unknown symbol or a symbol given twice.
    /// </summary>
    public static List<ScientificCount> ToScientificCountForTemp(string text, bool random = false)
    {
        var list = Create();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pair in text.Split('.'))
        {
            var parts = pair.Split('^');
            if (parts.Length != 2)
            {
                throw new FormatException($"'{pair}' is not count^symbol");
            }

            var count = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (!SymbolToIndex.TryGetValue(parts[1], out var index))
            {
                throw new FormatException($"'{parts[1]}' is not a unit symbol");
            }

            if (!seen.Add(parts[1]))
            {
                throw new FormatException($"unit '{parts[1]}' is given twice in '{text}'");
            }

            list[index].UnitNumber = random ? GameRandom.Range(0, count) : count;
        }

        return list;
    }

    /// <summary>The short text: the highest non-zero group with up to three digits of the next one (1.5K, 12.34M).</summary>
    public static string ToText(List<ScientificCount> list)
    {
        var top = -1;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].UnitNumber > 0)
            {
                top = i;
                break;
            }
        }

        if (top < 0)
        {
            return "0";
        }

        var whole = list[top].UnitNumber.ToString(CultureInfo.InvariantCulture);
        var fraction = string.Empty;
        if (top > 0 && list[top - 1].UnitNumber > 0)
        {
            fraction = list[top - 1].UnitNumber.ToString("D3", CultureInfo.InvariantCulture);
            while (fraction.Length > 0 && whole.Length + 1 + fraction.Length >= 6)
            {
                fraction = fraction[..^1];
            }

            while (fraction.Length >= 2 && fraction[^1] == '0')
            {
                fraction = fraction[..^1];
            }
        }

        var sb = new StringBuilder(whole);
        if (fraction.Length > 0)
        {
            sb.Append('.').Append(fraction);
        }

        var symbol = list[top].UnitSymbol;
        if (symbol != "@")
        {
            sb.Append(symbol);
        }

        return sb.ToString();
    }

    /// <summary><see cref="ToText"/>, also written into the label.</summary>
    public static string ScientificCountToText(Text? label, List<ScientificCount> list)
    {
        var text = ToText(list);
        if (label is not null)
        {
            label.Value = text;
        }

        return text;
    }

    /// <summary>1 when a is larger, −1 when smaller, 0 when equal (highest group first).</summary>
    public static int CompareTheSize(List<ScientificCount> a, List<ScientificCount> b)
    {
        for (var i = GroupCount - 1; i >= 0; i--)
        {
            var x = a[i].UnitNumber;
            var y = b[i].UnitNumber;
            if (x != y)
            {
                return x > y ? 1 : -1;
            }
        }

        return 0;
    }

    public static int CompareTheSize(List<ScientificCount> a, int intValue) => CompareTheSize(a, ToScientificCountForFloat(intValue));

    /// <summary>a + b as a new list, carrying 1000s upward; the highest group keeps any overflow.</summary>
    public static List<ScientificCount> Addition(List<ScientificCount> a, List<ScientificCount> b)
    {
        var result = a.Select(g => g.Clone()).ToList();
        for (var i = 0; i < result.Count; i++)
        {
            var sum = result[i].UnitNumber + b[i].UnitNumber;
            if (sum >= 1000 && i + 1 < result.Count)
            {
                result[i + 1].UnitNumber += 1;
                sum -= 1000;
            }

            result[i].UnitNumber = sum;
        }

        return result;
    }

    /// <summary>a − b as a new list, borrowing from the group above; a borrow from the highest group changes nothing.</summary>
    public static List<ScientificCount> Subtraction(List<ScientificCount> a, List<ScientificCount> b)
    {
        var result = a.Select(g => g.Clone()).ToList();
        for (var i = 0; i < result.Count; i++)
        {
            var higher = i + 1 < result.Count;
            if (b[i].UnitNumber > 0)
            {
                var d = result[i].UnitNumber - b[i].UnitNumber;
                if (d >= 0)
                {
                    result[i].UnitNumber = d;
                }
                else if (higher)
                {
                    result[i + 1].UnitNumber -= 1;
                    result[i].UnitNumber = d + 1000;
                }
            }
            else if (result[i].UnitNumber < 0 && higher)
            {
                result[i + 1].UnitNumber -= 1;
                result[i].UnitNumber += 1000;
            }
        }

        return result;
    }

    /// <summary>The unit letter whose power p has p ≤ floor(log10 num) &lt; p + 3; "∞" when none fits.</summary>
    public static string GetUnitSymbol(float num)
    {
        var index = UnitIndex(num);
        return index < 0 ? Infinity : Symbols[index];
    }

    /// <summary>The power of ten of that unit; 38 when none fits.</summary>
    public static int GetUnitNumber(float num)
    {
        var index = UnitIndex(num);
        return index < 0 ? InfinityPower : index * 3;
    }

    /// <summary>"value^symbol" → value × 10^power of the symbol.</summary>
    public static float AnalysisPowerForString(string text)
    {
        var parts = text.Split('^');
        if (parts.Length != 2 || !SymbolToPower.TryGetValue(parts[1], out var power))
        {
            throw new FormatException($"'{text}' is not value^symbol");
        }

        var value = float.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture);
        return (float)(value * Math.Pow(10, power));
    }

    private static int UnitIndex(float num)
    {
        var log = Math.Log10(num);
        if (double.IsNaN(log) || double.IsNegativeInfinity(log))
        {
            return -1;
        }

        var e = (int)Math.Truncate(log);
        if (e <= -1 || e >= GroupCount * 3)
        {
            return -1;
        }

        return e / 3;
    }
}
