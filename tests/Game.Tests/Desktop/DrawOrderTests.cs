using System.Numerics;
using TitanScope.Desktop.Rendering;

namespace TitanScope.Game.Tests.Desktop;

/// <summary>
/// The world is drawn nearest first, so the depth test spares the shading of what is hidden; the ground,
/// whose bounds hold the eye, lies under everything and goes last.
/// </summary>
public sealed class DrawOrderTests
{
    [Fact]
    public void Near_things_come_first_and_the_ground_under_the_eye_last()
    {
        var eye = new Vector3(20, 40, -30);
        (string What, Vector3 Centre, float Radius)[] things =
        [
            ("the skyline ring far out", new Vector3(0, 30, 600), 250f),
            ("the ground", new Vector3(0, -0.25f, 0), 636f),
            ("a far tower", new Vector3(-60, 25, 220), 30f),
            ("the tower the eye stands on", new Vector3(20, 18, -30), 28f),
            ("a lamp down the street", new Vector3(30, 3, 40), 3.7f),
        ];

        var order = things.OrderBy(t => SceneRenderer.DrawKey(eye, t.Centre, t.Radius)).Select(t => t.What).ToList();

        Assert.Equal(["the tower the eye stands on", "a lamp down the street", "a far tower", "the skyline ring far out", "the ground"], order);
    }
}
