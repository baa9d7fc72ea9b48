using TitanScope.Engine.Physics;

namespace TitanScope.Engine.Tests.Physics;

/// <summary>Layer numbers the physics tests give their objects, laid out the way a game would use them.</summary>
internal static class TestLayers
{
    public const int HitZone = 11;
    public const int Ground = 18;
    public const int Props = 19;

    /// <summary>A shot's mask: 9, 11–19 and 21–23.</summary>
    public static readonly int ShotMask = LayerMask.GetMask(9, 11, 12, 13, 14, 15, 16, 17, 18, 19, 21, 22, 23);
}
