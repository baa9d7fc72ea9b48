using Raylib_cs;
using TitanScope.Engine;
using Color = Raylib_cs.Color;
using TitanScope.Engine.UI;

namespace TitanScope.Desktop.UI;

/// <summary>Draws the ring round the control the keys or the pad have focused, over every canvas.</summary>
internal sealed class FocusRingModule : IDesktopModule
{
    private static readonly Color Gold = new(255, 211, 90, 255);

    public int Order => 900;

    public void Init(GameEngine engine)
    {
    }

    public void DrawScreen(GameEngine engine)
    {
        if (engine.FindSystem<FocusNavigator>() is not { RingVisible: true, FocusRect: { } r })
        {
            return;
        }

        // the engine counts from the bottom left, the window from the top left
        var box = new Rectangle(r.X - 5, engine.ScreenHeight - (r.Y + r.Height) - 5, r.Width + 10, r.Height + 10);
        var pulse = 0.75f + (0.25f * MathF.Sin((float)Raylib.GetTime() * 6f));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.35f, 8, 4f, new Color(Gold.R, Gold.G, Gold.B, (byte)(255 * pulse)));
    }
}
