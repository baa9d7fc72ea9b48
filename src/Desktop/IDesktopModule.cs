using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Desktop;

/// <summary>
/// A piece of the desktop host (UI drawing, particles, audio). The host finds every non-abstract
/// implementation in this assembly, makes one of each with its parameterless constructor, and calls
/// them in <see cref="Order"/>. Modules must tolerate a missing sound device and any window size.
/// </summary>
public interface IDesktopModule
{
    int Order => 0;

    /// <summary>After the window (and audio device, when there is one) opened, before the first frame.</summary>
    void Init(GameEngine engine);

    /// <summary>
    /// Inside the 3D pass of <paramref name="camera"/> (Raylib BeginMode3D is active): particles, lines, trails.
    /// Draw in world coordinates as they are: the view mirrors Z for OpenGL, so Raylib's 3D shapes land where
    /// the world puts them. OpenGL's front faces are culled during the pass (see Rendering.GlSpace); Raylib's
    /// own shapes come out right, hand-made triangles should wind clockwise seen from the camera or switch
    /// culling off (Rlgl.DisableBackfaceCulling) and back on. Rendering.SceneRenderer.CurrentPass has the
    /// camera's matrices and axes.
    /// </summary>
    void DrawWorld(GameEngine engine, Camera camera)
    {
    }

    /// <summary>After every camera drew: screen-space drawing such as canvases, in pixels, origin top left.</summary>
    void DrawScreen(GameEngine engine)
    {
    }

    /// <summary>Before the window closes: unload GPU and audio resources.</summary>
    void Shutdown()
    {
    }
}
