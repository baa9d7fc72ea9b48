using System.Numerics;
using TitanScope.Desktop.Rendering;

namespace TitanScope.Game.Tests.Desktop;

/// <summary>
/// A thing is left undrawn only when a tower's body hides all of it: the eye at the origin looks down +z at a
/// tower 20 m wide and 60 m tall whose near face stands 90 m out, its middle at eye height.
/// </summary>
public sealed class OcclusionGridTests
{
    private static readonly Vector3 TowerMin = new(-10, -30, 90);
    private static readonly Vector3 TowerMax = new(10, 30, 110);

    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "right behind the tower", new Vector3(0, 0, 200), 5f, true },
        { "behind it, near its edge but inside its outline", new Vector3(12, 20, 200), 3f, true },
        { "in front of the tower", new Vector3(0, 0, 60), 5f, false },
        { "in the tower's own body", new Vector3(0, 0, 100), 2f, false },
        { "behind it, peeking out past its side", new Vector3(25, 0, 200), 5f, false },
        { "behind it, peeking out over its top", new Vector3(0, 70, 200), 3f, false },
        { "behind it but bigger than its outline", new Vector3(0, 0, 200), 60f, false },
        { "round the eye", new Vector3(0, 0, 0.5f), 2f, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Only_what_the_tower_hides_wholly_is_hidden(string where, Vector3 centre, float radius, bool hidden)
    {
        var grid = Grid(Vector3.Zero);
        grid.AddBox(Matrix4x4.Identity, TowerMin, TowerMax);

        Assert.True(grid.Hides(centre, radius) == hidden, $"a sphere {where} was {(hidden ? "drawn" : "hidden")}");
    }

    [Fact]
    public void A_box_reaching_behind_the_eye_hides_nothing()
    {
        // the eye stands inside the box: its corners behind the eye would spread its outline over the whole screen
        var grid = Grid(new Vector3(0, 0, 100));
        grid.AddBox(Matrix4x4.Identity, TowerMin, TowerMax);

        Assert.False(grid.Hides(new Vector3(0, 0, 300), 1f));
        Assert.Equal(0, grid.Occluders);
    }

    [Fact]
    public void A_turned_tower_hides_by_its_own_outline()
    {
        // turned 45° a square tower is wider on screen (its corner 14 m out): behind the middle hides, past the corner not
        var grid = Grid(Vector3.Zero);
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0, 100);
        grid.AddBox(turn, TowerMin - new Vector3(0, 0, 100), TowerMax - new Vector3(0, 0, 100));

        Assert.True(grid.Hides(new Vector3(0, 0, 250), 4f));
        Assert.False(grid.Hides(new Vector3(40, 0, 250), 4f));
    }

    private static OcclusionGrid Grid(Vector3 eye)
    {
        var grid = new OcclusionGrid();
        grid.Begin(GlSpace.View(eye, Quaternion.Identity), GlSpace.Perspective(60f, 16f / 9f, 0.3f, 900f), 16f / 9f);
        return grid;
    }
}
