using TitanScope.Engine;

namespace TitanScope.Game.Flow.Panels;

/// <summary>Marks the gold counter group of a screen, where reward coins fly to.</summary>
public class GoldPanel : GameBehaviour
{
}
