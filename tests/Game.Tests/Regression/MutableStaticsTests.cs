using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// State kept in a static belongs to the whole process, not to the running game: two games in one
/// process (or two tests at once) would share it. The game keeps its state with the running game
/// (<c>GameServices</c>, reached through the current engine); the statics that stay are listed
/// here with their reason, and the ones still waiting to move may only get fewer.
/// </summary>
public sealed partial class MutableStaticsTests
{
    private static readonly Dictionary<string, string> Kept = new(StringComparer.Ordinal)
    {
        ["Core.GameServices.Outside"] = "the one table for code that runs outside any game (designer tools, plain unit tests)",
        ["World.Maps.MapJsonContext.Default"] = "the map file's reader, made by the JSON source generator: read-only once first used, the same for every game, thread-safe",
        ["World.Maps.MapJsonContext.s_defaultOptions"] = "the options of that generated reader: read-only once first used, the same for every game, thread-safe",
        ["Data.GameSetting.JsonOptions"] = "how the settings asset is read: made read-only at start, the same for every game; read-only options are thread-safe and keep one metadata cache",
    };

    // statics of the game that still hold state of the whole process; lower this as they move into the running game
    private const int StillToMove = 0;

    [Fact]
    public void The_game_keeps_no_more_process_wide_state_than_it_had()
    {
        var found = MutableStatics(typeof(Core.GameServices).Assembly).ToList();
        var waiting = found.Where(s => !Kept.ContainsKey(s)).Order(StringComparer.Ordinal).ToList();
        Assert.True(waiting.Count <= StillToMove, $"{waiting.Count} statics hold the process's state (at most {StillToMove}):\n" + string.Join("\n", waiting));
        Assert.All(Kept.Keys, k => Assert.Contains(k, found));
    }

    /// <summary>
    /// Static storage that can change: non-readonly static fields, auto-properties with a setter or
    /// of a type that can change under them, field-like static events, and static readonly fields of
    /// such types (arrays, collections, plain classes). Properties and events that keep their state
    /// with the running game have no static storage and are not counted.
    /// </summary>
    internal static IEnumerable<string> MutableStatics(Assembly assembly)
    {
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes().Where(t => !IsGenerated(t)))
        {
            var name = GenericArity().Replace(type.FullName ?? type.Name, string.Empty).Replace('+', '.').Replace("TitanScope.Game.", string.Empty, StringComparison.Ordinal);
            var events = type.GetEvents(Statics).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var f in type.GetFields(Statics))
            {
                if (f.IsLiteral)
                {
                    continue;
                }

                var backing = BackingField().Match(f.Name);
                if (events.Contains(f.Name))
                {
                    yield return $"{name}.{f.Name} (event)";
                }
                else if (backing.Success)
                {
                    var p = type.GetProperty(backing.Groups[1].Value, Statics);
                    if (p?.SetMethod is not null || IsMutable(f.FieldType))
                    {
                        yield return $"{name}.{backing.Groups[1].Value}";
                    }
                }
                else if (!f.IsDefined(typeof(CompilerGeneratedAttribute)) && (!f.IsInitOnly || IsMutable(f.FieldType)))
                {
                    yield return $"{name}.{f.Name}";
                }
            }
        }
    }

    [GeneratedRegex(@"`\d+")]
    private static partial Regex GenericArity();

    [GeneratedRegex(@"^<(\w+)>k__BackingField$")]
    private static partial Regex BackingField();

    private static bool IsGenerated(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<') || (t.DeclaringType is { } d && IsGenerated(d));

    private static bool IsMutable(Type t, int depth = 0)
    {
        if (t.IsValueType || t == typeof(string) || t == typeof(Type) || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(Regex))
        {
            return false;
        }

        if (t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable" || t.FullName?.StartsWith("System.Text.CompositeFormat", StringComparison.Ordinal) == true)
        {
            return false;
        }

        if (t.IsArray || (!t.IsSealed && !t.IsInterface) || depth > 3)
        {
            return true;
        }

        if (t.IsInterface)
        {
            var name = t.IsGenericType ? t.GetGenericTypeDefinition().Name : t.Name;
            return !name.StartsWith("IReadOnly", StringComparison.Ordinal) && name is not ("IEnumerable`1" or "IComparer`1" or "IEqualityComparer`1");
        }

        // a sealed class can change when it has a field or public setter of its own
        const BindingFlags Inst = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return t.GetFields(Inst).Any(f => !f.IsInitOnly || (f.FieldType != t && IsMutable(f.FieldType, depth + 1)))
            || t.GetProperties(Inst).Any(p => p.SetMethod is { IsPublic: true });
    }
}
