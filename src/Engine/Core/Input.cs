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
