/*
 * Collects ScreenFade components from the root objects of the engine's scenes at draw time and
 * paints a window-sized rectangle for those that are active and not fully transparent.
 */
using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Game;

namespace TitanScope.Desktop;

/// <summary>Draws the loading fade over everything else.</summary>
public sealed class ScreenFadeModule : IDesktopModule
{
    private readonly List<ScreenFade> fades = [];

    /// <summary>
    /// Modules are called in ascending order, so the fade covers what lower-ordered ones drew.
    /// </summary>
    public int Order => 1000;

    public void Init(GameEngine engine)
    {
    }

    public void DrawScreen(GameEngine engine)
    {
        fades.Clear();
        foreach (var scene in engine.Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(fades);
            }
        }

        foreach (var f in fades)
        {
            if (!f.IsActiveAndEnabled || f.Color.A <= 0f)
            {
                continue;
            }

            // Alpha is clamped before scaling: 0.5 becomes 127, 3 becomes 255.
            var c = f.Color;
            var color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(Math.Clamp(c.A, 0f, 1f) * 255));
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), color);
        }
    }
}
