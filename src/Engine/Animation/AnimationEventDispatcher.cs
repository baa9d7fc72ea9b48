/*
 * Turns a timed clip event into method calls on the behaviours of one game object. Send walks the
 * behaviours, asks the cache for the Receiver matching each runtime type and event name, and lets
 * Receiver.Find search by reflection on a miss. The Receiver then picks the event parameter its
 * method takes and invokes it. Exceptions from a receiver are logged, so the remaining behaviours
 * still get the event, and the game's delivery notification follows the loop.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace TitanScope.Engine.Animation;

/// <summary>
/// Delivers clip events: calls the named method on every behaviour of the animator's object that has
/// one. Methods are found once per type and name and cached.
/// </summary>
public static class AnimationEventDispatcher
{
    /// <summary>
    /// Null is stored too, so a type without a matching method is searched once and then skipped
    /// cheaply.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> Cache = new();
    /// <summary>Raised for every event delivered in the current game (tools, tests).</summary>
    public static event Action<GameObject, AnimationEvent>? Delivered
    {
        // The handler is attached to whichever game is current at this moment, so unsubscribe
        // while that same game is current.
        add => GameEngine.RequireCurrent().AnimationEventDelivered += value;
        remove => GameEngine.RequireCurrent().AnimationEventDelivered -= value;
    }

    public static void Send(GameObject target, AnimationEvent e, AnimationClip clip)
    {
        var any = false;
        foreach (var c in target.GetComponents<GameBehaviour>())
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var r = Cache.GetOrAdd((c.GetType(), e.FunctionName), static k => Receiver.Find(k.Item1, k.Item2));
            if (r is null)
            {
                continue;
            }

            // Set before the call, so a receiver that throws still counts as found and brings no
            // "no receiver" warning.
            any = true;
            try
            {
                r.Invoke(c, e);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the method threw; unwrapping logs the receiver's own
                // error.
                Log.Exception(ex.InnerException ?? ex, $"animation event '{e.FunctionName}' on '{target.Name}'");
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"animation event '{e.FunctionName}' on '{target.Name}'");
            }
        }

        var game = target.Engine;
        // The pair is added only when nothing received the event, which limits the warning to one
        // per clip name and function in each game.
        if (!any && game.WarnedAnimationEvents.Add((clip.Name, e.FunctionName)))
        {
            Log.Warning($"animation event '{e.FunctionName}' of clip '{clip.Name}' has no receiver on '{target.Name}'");
        }

        game.RaiseAnimationEventDelivered(target, e);
    }

    private enum Arg
    {
        None,
        String,
        Float,
        Int,
        Object,
        Event,
        Enum,
    }

    private sealed class Receiver(MethodInfo method, Arg arg)
    {
        public void Invoke(object target, AnimationEvent e)
        {
            // An enum argument is built from the int parameter: 2 becomes the member whose value
            // is 2. An object reference of the wrong type makes Invoke throw, and Send logs it.
            object?[]? args = arg switch
            {
                Arg.None => null,
                Arg.String => [e.StringParameter],
                Arg.Float => [e.FloatParameter],
                Arg.Int => [e.IntParameter],
                Arg.Event => [e],
                Arg.Enum => [System.Enum.ToObject(method.GetParameters()[0].ParameterType, e.IntParameter)],
                _ => [e.ObjectReferenceParameter],
            };
            method.Invoke(target, args);
        }

        public static Receiver? Find(Type type, string name)
        {
            if (string.IsNullOrEmpty(name))
            {
                return null;
            }

            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            Receiver? best = null;
            // Walks from the most derived type upwards, one level at a time, because GetMethods
            // leaves out private methods inherited from a base.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    // String and AnimationEvent are reference types, so their cases must precede
                    // the general object case. Other value types, such as bool, give null and are
                    // skipped.
                    Arg? kind = ps.Length switch
                    {
                        0 => Arg.None,
                        1 when ps[0].ParameterType == typeof(string) => Arg.String,
                        1 when ps[0].ParameterType == typeof(float) => Arg.Float,
                        1 when ps[0].ParameterType == typeof(int) => Arg.Int,
                        1 when ps[0].ParameterType == typeof(AnimationEvent) => Arg.Event,
                        1 when ps[0].ParameterType.IsEnum => Arg.Enum,
                        1 when !ps[0].ParameterType.IsValueType => Arg.Object,
                        _ => null,
                    };
                    if (kind is null)
                    {
                        continue;
                    }

                    // a method with an argument wins over one without (the event carries it)
                    if (best is null || (best.ArgKind == Arg.None && kind != Arg.None))
                    {
                        best = new Receiver(m, kind.Value);
                    }
                }

                // The nearest level wins: a derived Hit() is chosen over a base Hit(string).
                if (best is not null)
                {
                    return best;
                }
            }

            return best;
        }

        public Arg ArgKind => arg;
    }
}
