using TitanScope.Engine;

namespace TitanScope.Game;

/// <summary>A colour laid over the whole screen (the loading fade).</summary>
public sealed class ScreenFade : Behaviour
{
    public Color Color { get; set; } = Color.Clear;
}
