using System.Numerics;
using Raylib_cs;
using TitanScope.Engine;

namespace TitanScope.Desktop;

/// <summary>
/// Copies Raylib's mouse and keyboard into the engine's input before each tick. The devices are
/// looked at several times a frame (<see cref="Sample"/>, <see cref="PollAndSample"/>), so a click
/// or a key tap shorter than one frame still counts at a low frame rate.
/// </summary>
internal static class InputReader
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    private static readonly PressLatch[] ButtonLatches = [new(), new(), new()];
    private static readonly Dictionary<KeyboardKey, PressLatch> KeyLatches = Keys.ToDictionary(k => k.Raylib, _ => new PressLatch());
    private static float wheel;

    /// <summary>Looks at the devices as Raylib's last event poll left them; call after every poll.</summary>
    public static void Sample()
    {
        for (var i = 0; i < Buttons.Length; i++)
        {
            ButtonLatches[i].Sample(Raylib.IsMouseButtonDown(Buttons[i]));
        }

        foreach (var (_, rl) in Keys)
        {
            KeyLatches[rl].Sample(Raylib.IsKeyDown(rl));
        }

        // the queue of keys pressed since the last poll holds a tap even when the key is up again
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (KeyLatches.TryGetValue((KeyboardKey)k, out var latch))
            {
                latch.Sample(true);
            }
        }

        wheel += Raylib.GetMouseWheelMove();
    }

    /// <summary>Takes the window's pending events now (between the tick and the drawing, while waiting for the next frame).</summary>
    public static void PollAndSample()
    {
        Raylib.PollInputEvents();
        Sample();
    }

    public static void Read(InputState input, int screenHeight)
    {
        Sample();
        var mouse = Raylib.GetMousePosition();

        // Raylib counts pixels from the top left; the engine from the bottom left
        input.SetPointer(new Vector2(mouse.X, screenHeight - mouse.Y));
        for (var i = 0; i < Buttons.Length; i++)
        {
            input.SetButton(i, ButtonLatches[i].Frame(Raylib.IsMouseButtonDown(Buttons[i])));
        }

        input.ScrollDelta += wheel;
        wheel = 0f;
        foreach (var (key, rl) in Keys)
        {
            input.SetKey(key, KeyLatches[rl].Frame(Raylib.IsKeyDown(rl)));
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
        };
        for (var i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        for (var i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.D0 + i, KeyboardKey.Zero + i));
            list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }

        list.AddRange(
        [
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.PrintScreen, KeyboardKey.PrintScreen),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadSubtract, KeyboardKey.KpSubtract),
        ]);

        return [.. list];
    }
}
