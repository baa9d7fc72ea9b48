using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Animation;

/// <summary>A component whose floats clips can drive by name without reflection.</summary>
public interface IAnimatedFloats
{
    /// <summary>
    /// Resolve binds on the strength of TryGetAnimatedFloat alone and ignores this result later, so
    /// a name that can be read should be settable too.
    /// </summary>
    bool TrySetAnimatedFloat(string name, float value);

    bool TryGetAnimatedFloat(string name, out float value);
}

/// <summary>
/// Float properties clips can drive, by "Component.Member" name ("Camera.FieldOfView"). Registered
/// setters come first; then components implementing <see cref="IAnimatedFloats"/>; then any public
/// writable float property or field of that name (found once per type and cached).
/// </summary>
public static class AnimationPropertyBindings
{
    private static readonly ConcurrentDictionary<(Type, string), Binding?> ReflectionCache = new();
    // setters by name: plain functions, the same for every game; registering may race a game reading
    private static readonly ConcurrentDictionary<string, (Type Type, Action<Component, float> Set, Func<Component, float> Get)> Registered =
        new(StringComparer.Ordinal);

    static AnimationPropertyBindings()
    {
        Register<Camera>("Camera.FieldOfView", static (c, v) => c.FieldOfView = v, static c => c.FieldOfView);
        Register<Camera>("Camera.NearClip", static (c, v) => c.NearClip = v, static c => c.NearClip);
        Register<Light>("Light.Intensity", static (c, v) => c.Intensity = v, static c => c.Intensity);
    }

    /// <summary>
    /// Registering a name again replaces the earlier entry. The casts hold because Resolve checks
    /// the component against the stored type before it uses the accessors.
    /// </summary>
    public static void Register<T>(string name, Action<T, float> set, Func<T, float> get)
        where T : Component =>
        Registered[name] = (typeof(T), (c, v) => set((T)c, v), c => get((T)c));

    /// <summary>Finds a setter for <paramref name="name"/> among the components of <paramref name="go"/>.</summary>
    public static FloatTarget? Resolve(GameObject go, string name)
    {
        // If the object has no component of the registered type, the search goes on below by type
        // and member name.
        if (Registered.TryGetValue(name, out var reg))
        {
            foreach (var c in go.GetComponents<Component>())
            {
                if (reg.Type.IsInstanceOfType(c))
                {
                    var set = reg.Set;
                    var get = reg.Get;
                    return new FloatTarget(c, v => set(c, v), () => get(c));
                }
            }
        }

        // Splits at the first dot: "Camera.FieldOfView" gives "Camera" and "FieldOfView". Without
        // a dot the type stays open, and the first component that has the member is taken.
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        var typeName = dot >= 0 ? name[..dot] : "";
        var member = dot >= 0 ? name[(dot + 1)..] : name;
        foreach (var c in go.GetComponents<Component>())
        {
            var type = c.GetType();
            // Compares the exact simple type name, so a subclass does not match its base's name
            // here, while the registered path above accepts subclasses.
            if (typeName.Length > 0 && type.Name != typeName)
            {
                continue;
            }

            // Reading the value serves as the test of whether the component knows the name.
            if (c is IAnimatedFloats named && named.TryGetAnimatedFloat(member, out _))
            {
                return new FloatTarget(c, v => named.TrySetAnimatedFloat(member, v), () => named.TryGetAnimatedFloat(member, out var x) ? x : 0f);
            }

            var b = ReflectionCache.GetOrAdd((type, member), static key => Binding.Find(key.Item1, key.Item2));
            if (b is not null)
            {
                var comp = c;
                return new FloatTarget(c, v => b.Set(comp, v), () => b.Get(comp));
            }
        }

        return null;
    }

    private sealed class Binding(Action<object, float> set, Func<object, float> get)
    {
        public Action<object, float> Set { get; } = set;

        public Func<object, float> Get { get; } = get;

        public static Binding? Find(Type type, string member)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            var p = type.GetProperty(member, flags);
            var f = p is null ? type.GetField(member, flags) : null;
            var usable = (p is not null && p.PropertyType == typeof(float) && p.CanWrite && p.CanRead)
                || (f is not null && f.FieldType == typeof(float) && !f.IsInitOnly);
            if (!usable)
            {
                return null;
            }

            // compiled once per member: reflection's SetValue and GetValue would box the float on every frame
            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(float), "value");
            var access = p is not null
                ? Expression.Property(Expression.Convert(target, type), p)
                : Expression.Field(Expression.Convert(target, type), f!);
            var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, value), target, value).Compile();
            var get = Expression.Lambda<Func<object, float>>(access, target).Compile();
            return new Binding(set, get);
        }
    }
}

/// <summary>A resolved float on one component.</summary>
public sealed class FloatTarget(Component owner, Action<float> set, Func<float> get)
{
    /// <summary>
    /// Lets the animator check that the component still exists and still sits below it.
    /// </summary>
    public Component Owner { get; } = owner;

    public void Set(float v) => set(v);

    public float Get() => get();
}
