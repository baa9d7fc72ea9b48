/*
 * Finds the module classes in the assembly by reflection, creates one instance of each and
 * forwards the host's calls to them. Discover builds the sorted list once; Init, DrawWorld,
 * DrawScreen and Shutdown then all run through Each, which isolates failures per module.
 */
using System.Reflection;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Desktop;

/// <summary>Every <see cref="IDesktopModule"/> in this assembly, made once and called in order; a failing module is logged, never fatal.</summary>
internal sealed class DesktopModules
{
    private readonly List<IDesktopModule> modules;

    public DesktopModules(IEnumerable<IDesktopModule> modules) => this.modules = [.. modules.OrderBy(m => m.Order)];

    public IReadOnlyList<IDesktopModule> All => modules;

    public static DesktopModules Discover()
    {
        var found = new List<IDesktopModule>();
        foreach (var type in typeof(IDesktopModule).Assembly.GetTypes())
        {
            // A usable module needs a parameterless constructor, which may be non-public.
            if (type.IsAbstract || type.IsInterface || !typeof(IDesktopModule).IsAssignableFrom(type) || type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) is null)
            {
                continue;
            }

            try
            {
                found.Add((IDesktopModule)Activator.CreateInstance(type, nonPublic: true)!);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, type.Name);
            }
        }

        // The constructor's sort by Order is stable, so sorting by name first settles ties the
        // same way on every run, whatever order reflection returns.
        return new DesktopModules(found.OrderBy(m => m.GetType().FullName, StringComparer.Ordinal));
    }

    public void Init(GameEngine engine) => Each(engine, static (m, e) => m.Init(e));

    // called per camera and per frame: the calls take their arguments as state so nothing is allocated
    public void DrawWorld(GameEngine engine, Camera camera) => Each((engine, camera), static (m, s) => m.DrawWorld(s.engine, s.camera));

    public void DrawScreen(GameEngine engine) => Each(engine, static (m, e) => m.DrawScreen(e));

    /// <summary>
    /// Shutdown uses the same ascending order as Init, not the reverse; the 0 is an unused state.
    /// </summary>
    public void Shutdown() => Each(0, static (m, _) => m.Shutdown());

    private void Each<TState>(TState state, Action<IDesktopModule, TState> call)
    {
        // The try sits inside the loop so that the remaining modules still get their call.
        foreach (var m in modules)
        {
            try
            {
                call(m, state);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, m.GetType().Name);
            }
        }
    }
}
