using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace TitanScope.Tests.Shared;

/// <summary>
/// Finds the static storage of an assembly that can change: state every game in the process would
/// share. Both test projects use it to keep their assembly's list of such statics short and explained.
/// </summary>
internal static partial class MutableStatics
{
    /// <summary>
    /// Static storage that can change: non-readonly static fields, auto-properties with a setter or
    /// of a type that can change under them, field-like static events, and static readonly fields of
    /// such types (arrays, collections, plain classes). Properties and events that keep their state
    /// with the running game have no static storage and are not counted. Names are given without
    /// <paramref name="namespacePrefix"/>.
    /// </summary>
    internal static IEnumerable<string> In(Assembly assembly, string namespacePrefix)
    {
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes().Where(t => !IsGenerated(t)))
        {
            var name = GenericArity().Replace(type.FullName ?? type.Name, string.Empty).Replace('+', '.').Replace(namespacePrefix, string.Empty, StringComparison.Ordinal);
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
