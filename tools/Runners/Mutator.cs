/*
 * Turns one JSON text and a seed into damaged bytes plus a note of what was done. Mutate first
 * runs up to three rounds on the parsed tree, where MutateTree picks one node from the flat list
 * made by Walk and changes it; then, for about a quarter of the seeds, MutateBytes damages the
 * encoded text. Byte damage comes last because its result may no longer parse. The choices come
 * from one Random in a fixed order, so adding or moving a draw, or editing the value tables,
 * changes what existing seeds produce.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace TitanScope.Runners;

/// <summary>
/// Seeded damage to a JSON file the game reads from outside (a map, remote.json): the kinds of mistake an
/// editor, a bad copy or a hostile file makes — numbers at the edges of their type, values of the wrong
/// kind, missing or repeated entries, huge lists, broken UTF-8, a truncated or bit-flipped file. The same
/// seed always makes the same file.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// Kept as JSON text and parsed on use, so a literal such as 1e-320 or the 30-digit one reaches
    /// the file as written instead of passing through a C# number type.
    /// </summary>
    private static readonly string[] Numbers = ["0", "-1", "1e308", "-1e308", "2147483647", "-2147483648", "2147483648", "100000", "1e-320", "0.000001", "123456789012345678901234567890"];

    /// <summary>
    /// These go in as quoted JSON strings, so "null" and "NaN" are texts here, not literals, and
    /// the tree still serialises to valid JSON.
    /// </summary>
    private static readonly string[] Texts = ["", " ", "NaN", "Infinity", "null", "\u0000", "../../etc/passwd", "C", "%^%", "💥", new string('x', 5000)];

    // the mutator itself reads as deep as it nests; the game reads with its own, tighter limits
    private static readonly System.Text.Json.JsonDocumentOptions Deep = new() { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip, MaxDepth = 2000 };

    /// <summary>The bytes of <paramref name="source"/> with one to three mutations of seed <paramref name="seed"/>.</summary>
    public static byte[] Mutate(string source, int seed, out string what)
    {
        var random = new Random(seed);
        var notes = new List<string>();
        var text = source;
        var rounds = 1 + random.Next(3);
        for (var r = 0; r < rounds; r++)
        {
            // Three rounds can each put 300 lists inside the earlier ones, about 900 levels, while
            // the parser's default limit is 64, hence Deep. A source that is not valid JSON makes
            // Parse throw. A skipped round adds no note, so a file can come out unchanged.
            if (random.NextDouble() < 0.75 && JsonNode.Parse(text, documentOptions: Deep) is { } root)
            {
                notes.Add(MutateTree(root, random));
                text = root.ToJsonString();
            }
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        if (random.NextDouble() < 0.25)
        {
            var (damaged, how) = MutateBytes(bytes, random);
            bytes = damaged;
            notes.Add(how);
        }

        what = notes.Count == 0 ? "unchanged" : string.Join("; ", notes);
        return bytes;
    }

    private static string MutateTree(JsonNode root, Random random)
    {
        var all = new List<(JsonNode? Parent, object Key, JsonNode? Node)>();
        Walk(root, null, "$", all);
        var (parent, key, node) = all[random.Next(all.Count)];
        // Taken before the change, because Set and Remove detach the node and GetPath would then
        // lose its place in the file.
        var path = Path(node, parent, key);
        switch (random.Next(8))
        {
            case 0:
                Set(root, parent, key, JsonNode.Parse(Numbers[random.Next(Numbers.Length)]));
                return $"{path} = a number at an edge";
            case 1:
                Set(root, parent, key, JsonValue.Create(Texts[random.Next(Texts.Length)]));
                return $"{path} = an odd text";
            case 2:
                Set(root, parent, key, random.Next(3) switch { 0 => new JsonArray(), 1 => new JsonObject(), _ => null });
                return $"{path} = a value of another kind";
            // When the guard here or on cases 4 and 5 fails, the draw falls to default: an array
            // element drawn with 3 is not removed but gets an edge number, or an unknown member if
            // it is an object.
            case 3 when parent is JsonObject o:
                o.Remove((string)key);
                return $"{path} removed";
            case 4 when node is JsonArray a && a.Count > 0:
                var times = random.Next(2) == 0 ? 50 : 5000;
                var item = a[random.Next(a.Count)];
                // A JsonNode can have only one parent, so each added copy is a fresh clone.
                for (var i = 0; i < times; i++)
                    a.Add(item?.DeepClone());
                return $"{path} repeated {times} times";
            case 5 when node is JsonArray a && a.Count > 0:
                a.RemoveAt(random.Next(a.Count));
                return $"{path} lost an element";
            case 6:
                var deep = JsonNode.Parse(new string('[', 300) + new string(']', 300), documentOptions: Deep);
                Set(root, parent, key, deep);
                return $"{path} = 300 nested lists";
            default:
                if (node is JsonObject obj)
                {
                    obj["unknown_" + random.Next(100)] = JsonValue.Create(random.Next());
                    return $"{path} gained an unknown member";
                }

                Set(root, parent, key, JsonNode.Parse(Numbers[random.Next(Numbers.Length)]));
                return $"{path} = a number at an edge";
        }
    }

    private static (byte[] Bytes, string How) MutateBytes(byte[] bytes, Random random)
    {
        // Next(0) returns 0, so without this the bit flip would index into an empty array and
        // throw.
        if (bytes.Length == 0)
            return ([0xFF], "a single invalid byte");
        switch (random.Next(4))
        {
            case 0:
                // The cut lies between 0 and Length - 1, so at least one byte is lost and 0 leaves
                // an empty file.
                var cut = random.Next(bytes.Length);
                return (bytes[..cut], $"cut after {cut} bytes");
            case 1:
            {
                var copy = (byte[])bytes.Clone();
                var at = random.Next(copy.Length);
                // Flipping bit 0 turns '0' (0x30) into '1' (0x31), so the result can still be
                // valid JSON with another value.
                copy[at] ^= (byte)(1 << random.Next(8));
                return (copy, $"a bit flipped at byte {at}");
            }

            case 2:
            {
                // an invalid UTF-8 sequence inside the first text
                var quote = Array.IndexOf(bytes, (byte)'"');
                // For {"a":1} the quote is at 1 and the bytes go in at 2; with no quote they go to
                // the front. 0xC3 needs a continuation byte after it, which 0x28 is not, and 0xFF
                // never occurs in UTF-8.
                var at = quote < 0 ? 0 : quote + 1;
                return ([.. bytes[..at], 0xC3, 0x28, 0xFF, .. bytes[at..]], $"invalid UTF-8 at byte {at}");
            }

            default:
                return ([0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. bytes], "two byte-order marks");
        }
    }

    /// <summary>
    /// The key is a string under an object and an int under an array; the casts in Set rely on
    /// that.
    /// </summary>
    private static void Walk(JsonNode? node, JsonNode? parent, object key, List<(JsonNode?, object, JsonNode?)> into)
    {
        into.Add((parent, key, node));
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o.ToList())
                    Walk(child, o, name, into);
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                    Walk(a[i], a, i, into);
                break;
        }
    }

    private static void Set(JsonNode root, JsonNode? parent, object key, JsonNode? value)
    {
        switch (parent)
        {
            case JsonObject o:
                o[(string)key] = value;
                break;
            case JsonArray a:
                a[(int)key] = value;
                break;
            default:
                // the root itself: replace its content where it can be
                if (root is JsonObject ro && value is JsonObject vo)
                {
                    ro.Clear();
                    // Each child must leave its old parent before it can join the new one, and the
                    // loop runs over a copy because it removes from vo.
                    foreach (var (k, v) in vo.ToList())
                    {
                        vo.Remove(k);
                        ro[k] = v;
                    }
                }

                break;
        }
    }

    /// <summary>
    /// A JSON null is a null reference with no GetPath, so its path is built from the parent, as in
    /// $.a[2].
    /// </summary>
    private static string Path(JsonNode? node, JsonNode? parent, object key) =>
        node?.GetPath() ?? (parent is null ? "$" : parent.GetPath() + (key is int i ? $"[{i}]" : "." + key));
}
