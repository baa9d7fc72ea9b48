namespace TitanScope.Game.Core;

/// <summary>Remote A/B group.</summary>
public enum ABTest
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
}
