using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// Reads the screen the way a player does: which controls are showing and would take a click at their
/// centre (nothing drawn over them, interactable), found by name or by what they show.
/// </summary>
public static class UiProbe
{
    /// <summary>The centre of a control, in screen pixels (origin bottom left).</summary>
    public static Vector2 Centre(Selectable control) => EventSystem.Centre(control);

    /// <summary>True when a click at the control's centre would reach it.</summary>
    public static bool IsReachable(GameEngine engine, Selectable control) => engine.GetSystem<EventSystem>().Reaches(control);

    /// <summary>Every control a click would reach now, in scene order.</summary>
    public static List<Selectable> ReachableControls(GameEngine engine)
    {
        var list = new List<Selectable>();
        foreach (var s in engine.Scenes.FindObjectsOfType<Selectable>())
        {
            if (IsReachable(engine, s))
                list.Add(s);
        }

        return list;
    }

    /// <summary>The first reachable control whose object name is one of <paramref name="names"/>
    /// (names are tried in order, so the caller states its preference).</summary>
    public static Selectable? FindReachable(GameEngine engine, params IReadOnlyList<string> names)
    {
        var controls = ReachableControls(engine);
        foreach (var name in names)
        {
            foreach (var c in controls)
            {
                if (string.Equals(c.GameObject.Name, name, StringComparison.OrdinalIgnoreCase))
                    return c;
            }
        }

        return null;
    }

    /// <summary>True when a press at <paramref name="screen"/> would land on some UI control or panel.</summary>
    public static bool IsOverUi(GameEngine engine, Vector2 screen) => engine.GetSystem<EventSystem>().RaycastTop(screen) is not null;
}
