using TitanScope.Engine;
using TitanScope.Engine.Storage;

namespace TitanScope.Game.Core;

/// <summary>When an action listens: in play, on the menus, or always (a key may serve one action of each).</summary>
public enum ActionContext
{
    Play,
    Menu,
    Always,
}

/// <summary>One action the player can rebind, its context and the controls a new save starts with.</summary>
public sealed record GameAction(string Name, ActionContext Context, IReadOnlyList<InputControl> Defaults);

/// <summary>
/// The game's actions and the player's bindings of them, kept in the save ("Bind-" + action, controls
/// written "Key:Space|Pad:RightTrigger") and handed to the engine's input, which every component asks.
/// </summary>
public static class ControlBindings
{
    public const string KeyPrefix = "Bind-";

    public const string RaiseScope = "RaiseScope";
    public const string Fire = "Fire";
    public const string ToggleScope = "ToggleScope";
    public const string AimUp = "AimUp";
    public const string AimDown = "AimDown";
    public const string AimLeft = "AimLeft";
    public const string AimRight = "AimRight";
    public const string Zoom = "Zoom";
    public const string Replay = "Replay";
    public const string Back = "Back";
    public const string Screenshot = "Screenshot";
    public const string Confirm = "Confirm";
    public const string NavNext = "NavNext";
    public const string NavUp = "NavUp";
    public const string NavDown = "NavDown";
    public const string NavLeft = "NavLeft";
    public const string NavRight = "NavRight";

    /// <summary>Every action, in the order the controls page lists them.</summary>
    public static readonly IReadOnlyList<GameAction> All =
    [
        new(RaiseScope, ActionContext.Play, [InputControl.Of(Key.Space), InputControl.Of(PadButton.RightTrigger)]),
        new(Fire, ActionContext.Play, [InputControl.Of(Key.F), InputControl.Mouse(1)]),
        new(ToggleScope, ActionContext.Play, [InputControl.Of(Key.Q), InputControl.Of(PadButton.LeftTrigger)]),
        new(AimUp, ActionContext.Play, [InputControl.Of(Key.Up), InputControl.Of(Key.W)]),
        new(AimDown, ActionContext.Play, [InputControl.Of(Key.Down), InputControl.Of(Key.S)]),
        new(AimLeft, ActionContext.Play, [InputControl.Of(Key.Left), InputControl.Of(Key.A)]),
        new(AimRight, ActionContext.Play, [InputControl.Of(Key.Right), InputControl.Of(Key.D)]),
        new(Zoom, ActionContext.Play, [InputControl.Of(Key.Z), InputControl.Of(PadButton.RightBumper)]),
        new(Replay, ActionContext.Play, [InputControl.Of(Key.R), InputControl.Of(PadButton.Y)]),
        new(Back, ActionContext.Always, [InputControl.Of(Key.Escape), InputControl.Of(PadButton.B)]),
        new(Screenshot, ActionContext.Always, [InputControl.Of(Key.F12), InputControl.Of(Key.PrintScreen)]),
        new(Confirm, ActionContext.Menu, [InputControl.Of(Key.Enter), InputControl.Of(Key.KeypadEnter), InputControl.Of(PadButton.A)]),
        new(NavNext, ActionContext.Menu, [InputControl.Of(Key.Tab), InputControl.Of(PadButton.RightBumper)]),
        new(NavUp, ActionContext.Menu, [InputControl.Of(Key.Up), InputControl.Of(PadButton.DpadUp)]),
        new(NavDown, ActionContext.Menu, [InputControl.Of(Key.Down), InputControl.Of(PadButton.DpadDown)]),
        new(NavLeft, ActionContext.Menu, [InputControl.Of(Key.Left), InputControl.Of(PadButton.DpadLeft)]),
        new(NavRight, ActionContext.Menu, [InputControl.Of(Key.Right), InputControl.Of(PadButton.DpadRight)]),
    ];

    public static GameAction Find(string name) => All.First(a => a.Name == name);

    /// <summary>Whether a control of <paramref name="action"/> is held in the running game.</summary>
    public static bool Held(string action) => Input()?.GetAction(action) == true;

    /// <summary>Whether a control of <paramref name="action"/> went down this frame.</summary>
    public static bool Pressed(string action) => Input()?.GetActionDown(action) == true;

    /// <summary>Whether the last held control of <paramref name="action"/> came up this frame.</summary>
    public static bool Released(string action) => Input()?.GetActionUp(action) == true;

    // the player's bindings reach an engine at its first question, however the game was started
    private static InputState? Input()
    {
        var engine = GameEngine.RequireCurrent();
        if (engine.Input.Bindings.Actions.Count == 0)
        {
            Apply(engine);
        }

        // while a control is being rebound, its press belongs to the rebinding only
        return engine.FindSystem<Engine.UI.FocusNavigator>()?.Hold is null ? engine.Input : null;
    }

    /// <summary>The player's controls of <paramref name="action"/>: the stored ones, or the defaults when none (or only damaged ones) are stored.</summary>
    public static IReadOnlyList<InputControl> Get(GameAction action)
    {
        if (!PlayerPrefs.HasKey(KeyPrefix + action.Name))
        {
            return action.Defaults;
        }

        var text = PlayerPrefs.GetString(KeyPrefix + action.Name);
        if (text.Length == 0)
        {
            return [];
        }

        var controls = new List<InputControl>();
        foreach (var part in text.Split('|'))
        {
            if (!InputControl.TryParse(part, out var c))
            {
                return action.Defaults;
            }

            controls.Add(c);
        }

        return controls;
    }

    /// <summary>Binds <paramref name="action"/> to <paramref name="controls"/> (an empty list unbinds it) and hands it to the input.</summary>
    public static void Set(GameEngine engine, GameAction action, IEnumerable<InputControl> controls)
    {
        var list = controls.Distinct().ToList();
        PlayerPrefs.SetString(KeyPrefix + action.Name, string.Join('|', list));
        engine.Input.Bindings.Bind(action.Name, list);
    }

    /// <summary>Puts <paramref name="action"/> (or, with null, every action) back to its default controls.</summary>
    public static void Reset(GameEngine engine, GameAction? action = null)
    {
        foreach (var a in action is null ? All : [action])
        {
            PlayerPrefs.DeleteKey(KeyPrefix + a.Name);
        }

        Apply(engine);
    }

    /// <summary>Gives the engine's input every action as the player bound it (at start-up and after a reset).</summary>
    public static void Apply(GameEngine engine)
    {
        foreach (var action in All)
        {
            engine.Input.Bindings.Bind(action.Name, Get(action));
        }
    }

    /// <summary>
    /// The actions that already use <paramref name="control"/> where <paramref name="action"/> listens too:
    /// binding it there would make one press do two things.
    /// </summary>
    public static IReadOnlyList<GameAction> Conflicts(GameAction action, InputControl control) =>
        [.. All.Where(a => a != action && Overlap(a.Context, action.Context) && Get(a).Contains(control))];

    private static bool Overlap(ActionContext a, ActionContext b) => a == b || a == ActionContext.Always || b == ActionContext.Always;
}
