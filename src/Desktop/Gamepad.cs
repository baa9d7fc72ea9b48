using Raylib_cs;
using TitanScope.Engine;

namespace TitanScope.Desktop;

/// <summary>Where the host reads a game pad from: the window library's first pad, or a script of one.</summary>
internal interface IGamepadSource
{
    bool Connected { get; }

    bool IsDown(PadButton button);

    /// <summary>−1…1; sticks with up and right positive, triggers 0 (rest) to 1 (pulled).</summary>
    float Axis(PadAxis axis);

    /// <summary>Called once a frame before reading (a script moves on; a real pad needs nothing).</summary>
    void Advance(int frame);
}

/// <summary>Copies a pad into the engine's input before each tick; triggers count as buttons past half travel.</summary>
internal static class GamepadReader
{
    public static void Read(IGamepadSource pad, InputState input, int frame)
    {
        pad.Advance(frame);
        var state = input.Pad;
        state.Connected = pad.Connected;
        foreach (var axis in Enum.GetValues<PadAxis>())
        {
            state.SetAxis(axis, pad.Connected ? pad.Axis(axis) : 0f);
        }

        foreach (var button in Enum.GetValues<PadButton>())
        {
            var down = pad.Connected && button switch
            {
                PadButton.LeftTrigger => pad.IsDown(button) || pad.Axis(PadAxis.LeftTrigger) > 0.5f,
                PadButton.RightTrigger => pad.IsDown(button) || pad.Axis(PadAxis.RightTrigger) > 0.5f,
                _ => pad.IsDown(button),
            };
            state.SetButton(button, down);
        }
    }
}

/// <summary>The window library's first game pad.</summary>
internal sealed class RaylibGamepad : IGamepadSource
{
    private const int Pad = 0;

    public bool Connected => Raylib.IsGamepadAvailable(Pad);

    public void Advance(int frame)
    {
    }

    public bool IsDown(PadButton button) => Raylib.IsGamepadButtonDown(Pad, button switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftBumper => GamepadButton.LeftTrigger1,
        PadButton.RightBumper => GamepadButton.RightTrigger1,
        PadButton.LeftTrigger => GamepadButton.LeftTrigger2,
        PadButton.RightTrigger => GamepadButton.RightTrigger2,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.Select => GamepadButton.MiddleLeft,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        PadButton.LeftStick => GamepadButton.LeftThumb,
        PadButton.RightStick => GamepadButton.RightThumb,
        _ => GamepadButton.Unknown,
    });

    public float Axis(PadAxis axis) => axis switch
    {
        PadAxis.LeftX => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
        // the window library counts a stick pushed up as negative
        PadAxis.LeftY => -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY),
        PadAxis.RightX => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX),
        PadAxis.RightY => -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY),
        // triggers rest at −1
        PadAxis.LeftTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) / 2f,
        PadAxis.RightTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) / 2f,
        _ => 0f,
    };
}

/// <summary>
/// A pad played from a script, for runs on machines that cannot make a virtual device: one change a
/// line, "FRAME CONTROL VALUE" — "120 RightTrigger 1", "130 LeftX -0.6", "200 RightTrigger 0"; a
/// control is a pad button or axis name, a value holds until the next line naming that control.
/// </summary>
internal sealed class ScriptedGamepad : IGamepadSource
{
    private readonly List<(int Frame, string Control, float Value)> steps;
    private readonly Dictionary<string, float> now = new(StringComparer.Ordinal);
    private int next;

    private ScriptedGamepad(List<(int, string, float)> steps) => this.steps = steps;

    public bool Connected => true;

    /// <summary>Reads a script; a line that cannot be read is an error naming the line.</summary>
    public static ScriptedGamepad Parse(IEnumerable<string> lines)
    {
        var steps = new List<(int, string, float)>();
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3
                || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame)
                || !(Enum.TryParse<PadButton>(parts[1], out _) || Enum.TryParse<PadAxis>(parts[1], out _))
                || !float.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
                || !float.IsFinite(value))
            {
                throw new FormatException($"line {n}: expected \"FRAME CONTROL VALUE\" such as \"120 RightTrigger 1\", got \"{line}\"");
            }

            steps.Add((frame, parts[1], value));
        }

        steps.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new ScriptedGamepad(steps);
    }

    public void Advance(int frame)
    {
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            now[steps[next].Control] = steps[next].Value;
            next++;
        }
    }

    public bool IsDown(PadButton button) => now.GetValueOrDefault(button.ToString()) > 0.5f;

    public float Axis(PadAxis axis) => now.GetValueOrDefault(axis.ToString());
}
