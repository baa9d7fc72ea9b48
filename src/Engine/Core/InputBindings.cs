using System.Globalization;

namespace TitanScope.Engine;

public enum ControlKind
{
    None,
    Key,
    Mouse,
    Pad,
}

/// <summary>Buttons of a game pad, named by place (A is the lower face button, B the right one).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStick,
    RightStick,
}

public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>One key, mouse button or pad button; written "Key:Space", "Mouse:1", "Pad:RightTrigger".</summary>
public readonly record struct InputControl(ControlKind Kind, int Code)
{
    public static InputControl Of(Key key) => new(ControlKind.Key, (int)key);

    public static InputControl Mouse(int button) => new(ControlKind.Mouse, button);

    public static InputControl Of(PadButton button) => new(ControlKind.Pad, (int)button);

    public override string ToString() => Kind switch
    {
        ControlKind.Key => "Key:" + (Key)Code,
        ControlKind.Mouse => "Mouse:" + Code.ToString(CultureInfo.InvariantCulture),
        ControlKind.Pad => "Pad:" + (PadButton)Code,
        _ => "None",
    };

    /// <summary>Reads the form <see cref="ToString"/> writes; anything else is refused.</summary>
    public static bool TryParse(string? text, out InputControl control)
    {
        control = default;
        if (text is null || text.Split(':', 2) is not [var kind, var name])
        {
            return false;
        }

        switch (kind)
        {
            case "Key" when Enum.TryParse<Key>(name, out var k) && Enum.IsDefined(k) && k != Engine.Key.None:
                control = Of(k);
                return true;
            case "Mouse" when int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var b) && b is >= 0 and <= 2:
                control = Mouse(b);
                return true;
            case "Pad" when Enum.TryParse<PadButton>(name, out var p) && Enum.IsDefined(p):
                control = Of(p);
                return true;
            default:
                return false;
        }
    }
}

/// <summary>
/// Named actions ("RaiseScope", "Replay" …) and the controls that trigger each. The game names the
/// actions and their defaults; screens and components ask for actions, never for keys, so a player's
/// rebinding reaches every one of them.
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, InputControl[]> map = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Actions => map.Keys;

    /// <summary>The controls of <paramref name="action"/> (none for an action nobody bound).</summary>
    public IReadOnlyList<InputControl> Of(string action) => map.TryGetValue(action, out var c) ? c : [];

    /// <summary>Replaces the controls of <paramref name="action"/>.</summary>
    public void Bind(string action, params IEnumerable<InputControl> controls) => map[action] = [.. controls.Distinct()];

    /// <summary>The other actions that <paramref name="control"/> also triggers.</summary>
    public IEnumerable<string> ActionsUsing(InputControl control, string? except = null) =>
        map.Where(kv => kv.Key != except && kv.Value.Contains(control)).Select(kv => kv.Key);
}

/// <summary>The first connected game pad: buttons with their one-frame edges, sticks and triggers −1…1.</summary>
public sealed class GamepadState
{
    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<PadAxis>().Length;
    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] down = new bool[ButtonCount];
    private readonly bool[] up = new bool[ButtonCount];
    private readonly float[] axes = new float[AxisCount];

    public bool Connected { get; set; }

    public void SetButton(PadButton button, bool pressed)
    {
        var b = (int)button;
        if (held[b] == pressed)
        {
            return;
        }

        held[b] = pressed;
        (pressed ? down : up)[b] = true;
    }

    public void SetAxis(PadAxis axis, float value) => axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public bool GetButton(PadButton button) => held[(int)button];

    public bool GetButtonDown(PadButton button) => down[(int)button];

    public bool GetButtonUp(PadButton button) => up[(int)button];

    public float GetAxis(PadAxis axis) => axes[(int)axis];

    internal void EndFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
    }
}
