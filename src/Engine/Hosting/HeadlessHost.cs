using System.Numerics;

namespace TitanScope.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: a fixed real step per frame and scripted pointer input.
/// Tests and benches drive the whole game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 1280, int height = 720, float frameSeconds = 1f / 60f)
    {
        Engine = new GameEngine(width, height);
        FrameSeconds = frameSeconds;
    }

    public GameEngine Engine { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Called after every tick (a renderer, a frame counter).</summary>
    public event Action? FrameEnded;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(FrameSeconds);
            FrameEnded?.Invoke();
        }
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void RunFor(float realSeconds)
    {
        var frames = (int)MathF.Ceiling((realSeconds / FrameSeconds) - 1e-4f);
        Tick(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Tick();
        }

        return condition();
    }

    public void PointerMove(Vector2 position) => Engine.Input.SetPointer(position);

    public void PointerDown(Vector2 position)
    {
        Engine.Input.SetPointer(position);
        Engine.Input.SetButton(0, true);
    }

    public void PointerUp(Vector2 position)
    {
        Engine.Input.SetPointer(position);
        Engine.Input.SetButton(0, false);
    }

    /// <summary>Press, hold for a frame, release and let a frame pass: a tap a player would make.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        Tick();
        PointerUp(position);
        Tick();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over the frames, then release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        PointerDown(from);
        Tick();
        for (var i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, (float)i / frames));
            Tick();
        }

        if (release)
        {
            PointerUp(to);
            Tick();
        }
    }

    public void PressKey(Key key)
    {
        Engine.Input.SetKey(key, true);
        Tick();
        Engine.Input.SetKey(key, false);
        Tick();
    }

    public void Dispose() => Engine.Dispose();
}
