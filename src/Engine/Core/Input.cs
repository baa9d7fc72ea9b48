using System.Numerics;

namespace TitanScope.Engine;

/// <summary>Keys the game listens to. Escape is the back key.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    Insert, Delete, Home, End, PageUp, PageDown, PrintScreen,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadAdd, KeypadSubtract,
}

/// <summary>
/// Pointer and keyboard state for one frame, fed by the host before each tick. The mouse is the finger:
/// button 0 held is a touch. Positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[Buttons];
    private readonly bool[] down = new bool[Buttons];
    private readonly bool[] up = new bool[Buttons];
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysUp = new bool[KeyCount];

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The game pad (one, the first connected), read by the host like the keys.</summary>
    public GamepadState Pad { get; } = new();

    /// <summary>The player's bindings of named actions to keys, mouse buttons and pad buttons.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Whether a control is held this frame.</summary>
    public bool IsHeld(InputControl control) => control.Kind switch
    {
        ControlKind.Key => GetKey((Key)control.Code),
        ControlKind.Mouse => GetButton(control.Code),
        ControlKind.Pad => Pad.GetButton((PadButton)control.Code),
        _ => false,
    };

    /// <summary>Whether a control went down this frame.</summary>
    public bool WentDown(InputControl control) => control.Kind switch
    {
        ControlKind.Key => GetKeyDown((Key)control.Code),
        ControlKind.Mouse => GetButtonDown(control.Code),
        ControlKind.Pad => Pad.GetButtonDown((PadButton)control.Code),
        _ => false,
    };

    /// <summary>Whether a control came up this frame.</summary>
    public bool WentUp(InputControl control) => control.Kind switch
    {
        ControlKind.Key => GetKeyUp((Key)control.Code),
        ControlKind.Mouse => GetButtonUp(control.Code),
        ControlKind.Pad => Pad.GetButtonUp((PadButton)control.Code),
        _ => false,
    };

    /// <summary>Whether any control bound to <paramref name="action"/> is held.</summary>
    public bool GetAction(string action)
    {
        // an index loop: a foreach over the read-only list would make an enumerator, several times a frame
        var controls = Bindings.Of(action);
        for (var i = 0; i < controls.Count; i++)
        {
            if (IsHeld(controls[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a control bound to <paramref name="action"/> went down this frame.</summary>
    public bool GetActionDown(string action)
    {
        var controls = Bindings.Of(action);
        for (var i = 0; i < controls.Count; i++)
        {
            if (WentDown(controls[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a control bound to <paramref name="action"/> came up this frame (and none of them is still held).</summary>
    public bool GetActionUp(string action)
    {
        var up = false;
        var controls = Bindings.Of(action);
        for (var i = 0; i < controls.Count; i++)
        {
            if (IsHeld(controls[i]))
            {
                return false;
            }

            up |= WentUp(controls[i]);
        }

        return up;
    }

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; set; }

    public bool MultiTouchEnabled { get; set; } = true;

    public void SetPointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void SetButton(int button, bool pressed)
    {
        if ((uint)button >= Buttons || held[button] == pressed)
        {
            return;
        }

        held[button] = pressed;
        if (pressed)
        {
            down[button] = true;
        }
        else
        {
            up[button] = true;
        }
    }

    public void SetKey(Key key, bool pressed)
    {
        var k = (int)key;
        if (keysHeld[k] == pressed)
        {
            return;
        }

        keysHeld[k] = pressed;
        if (pressed)
        {
            keysDown[k] = true;
        }
        else
        {
            keysUp[k] = true;
        }
    }

    public bool GetButton(int button) => (uint)button < Buttons && held[button];

    public bool GetButtonDown(int button) => (uint)button < Buttons && down[button];

    public bool GetButtonUp(int button) => (uint)button < Buttons && up[button];

    public bool GetKey(Key key) => keysHeld[(int)key];

    public bool GetKeyDown(Key key) => keysDown[(int)key];

    public bool GetKeyUp(Key key) => keysUp[(int)key];

    /// <summary>Clears the one-frame edges; the engine calls this at the end of each tick.</summary>
    internal void EndFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        Pad.EndFrame();
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0;
    }
}

/// <summary>Static view of the running engine's input, for game code.</summary>
public static class Input
{
    private static InputState State => GameEngine.RequireCurrent().Input;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 PointerDelta => State.PointerDelta;

    public static bool GetMouseButton(int button) => State.GetButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetButtonUp(button);

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>Whether a control bound to the named action is held (see <see cref="InputBindings"/>).</summary>
    public static bool GetAction(string action) => State.GetAction(action);

    public static bool GetActionDown(string action) => State.GetActionDown(action);

    public static bool GetActionUp(string action) => State.GetActionUp(action);

    public static GamepadState Pad => State.Pad;

    /// <summary>The mouse wheel's turn this frame (up positive).</summary>
    public static float ScrollDelta => State.ScrollDelta;

    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    /// <summary>1 while the finger (left button) is down, else 0.</summary>
    public static int TouchCount => State.GetButton(0) ? 1 : 0;
}

/// <summary>The window's drawable size in pixels, kept by the host.</summary>
public static class Screen
{
    public static int Width => GameEngine.RequireCurrent().ScreenWidth;

    public static int Height => GameEngine.RequireCurrent().ScreenHeight;
}
