namespace TitanScope.Engine;

/// <summary>
/// The running application: quality level, quit requests, the data folder and the system language.
/// Focus, pause and quit reach components through <see cref="GameEngine"/>.
/// </summary>
public static class Application
{
    private static GameEngine Engine => GameEngine.RequireCurrent();

    public static bool IsQuitting => GameEngine.Current?.IsQuitting ?? false;

    /// <summary>0 lowest … 5 highest; the renderer reads it for shadows and effects.</summary>
    public static int QualityLevel
    {
        get => Engine.QualityLevel;
        set => Engine.QualityLevel = Math.Clamp(value, 0, 5);
    }

    /// <summary>Folder where the player's data lives (set by the host).</summary>
    public static string DataPath
    {
        get => Engine.DataPath;
        set => Engine.DataPath = value;
    }

    /// <summary>The system language as a culture name ("en", "zh-CN"); the host may override it.</summary>
    public static string SystemLanguage
    {
        get => Engine.SystemLanguage;
        set => Engine.SystemLanguage = value;
    }

    /// <summary>Platform name the content may branch on; the desktop reports "Desktop".</summary>
    public static string Platform
    {
        get => Engine.PlatformName;
        set => Engine.PlatformName = value;
    }

    /// <summary>Asks the host to close after the current frame.</summary>
    public static void Quit() => Engine.QuitRequested = true;
}

/// <summary>
/// A per-engine service stepped at fixed points of the frame (physics, animation, audio, UI events).
/// Get one with <see cref="GameEngine.GetSystem{T}"/>; it is made on first use.
/// </summary>
public abstract class EngineSystem
{
    public GameEngine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within each stage.</summary>
    public virtual int Order => 0;

    /// <summary>After input is read, before the fixed steps (pointer events).</summary>
    protected internal virtual void BeforeFrame()
    {
    }

    /// <summary>Once per fixed step, after every FixedUpdate (the physics step).</summary>
    protected internal virtual void FixedStep(float dt)
    {
    }

    /// <summary>After Update and the tweens (animators, particles).</summary>
    protected internal virtual void AfterUpdate(float dt, float unscaledDt)
    {
    }

    /// <summary>After LateUpdate (audio listener, anything that follows cameras).</summary>
    protected internal virtual void AfterLateUpdate()
    {
    }

    /// <summary>After the frame's destruction pass.</summary>
    protected internal virtual void EndFrame()
    {
    }

    protected internal virtual void OnSceneUnloaded(Scene scene)
    {
    }

    protected internal virtual void Shutdown()
    {
    }
}
