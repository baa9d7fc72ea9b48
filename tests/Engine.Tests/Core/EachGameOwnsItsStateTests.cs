using System.Numerics;
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Ragdoll;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Storage;
using TitanScope.Engine.UI;

namespace TitanScope.Engine.Tests.Core;

/// <summary>
/// What one game writes through the engine's static facades (its saves, its resources, the numbers it
/// hands out) stays with that game: a second game in the process does not see it, and the first still
/// does after the second ran.
/// </summary>
public sealed class EachGameOwnsItsStateTests
{
    private const string Path = "Test/OnlyInTheFirstGame";

    // a change made in the first game, and whether the game asking sees it
    private static readonly Dictionary<string, (Action Change, Func<bool> Seen)> Cases = new(StringComparer.Ordinal)
    {
        ["a saved preference"] = (static () => PlayerPrefs.SetInt(Path, 7), static () => PlayerPrefs.HasKey(Path)),
        ["a deleted preference"] = (static () => PlayerPrefs.DeleteAll(), static () => !PlayerPrefs.HasKey("kept")),
        ["a prefab"] = (static () => Resources.RegisterPrefab(Path, static _ => { }), static () => Resources.Instantiate(Path) is not null),
        ["a text"] = (static () => Resources.RegisterText(Path, "first"), static () => Resources.LoadText(Path) is not null),
        ["a mounted folder"] = (static () => Resources.MountFolder(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "only-in-the-first-game")), static () => Resources.MountedFolders.Any(f => f.EndsWith("only-in-the-first-game", StringComparison.Ordinal))),
        ["forgetting every resource"] = (static () => Resources.Clear(), static () => !Resources.HasPrefab("Test/Kept")),
    };

    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_change_in_one_game_is_not_seen_by_another(string what)
    {
        var (change, seen) = Cases[what];
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        foreach (var game in new[] { first, second })
        {
            game.Engine.MakeCurrent();
            PlayerPrefs.SetInt("kept", 1);
            Resources.RegisterPrefab("Test/Kept", static _ => { });
        }

        first.Engine.MakeCurrent();
        change();
        Assert.True(seen(), $"the first game does not see {what}");

        second.Engine.MakeCurrent();
        Assert.False(seen(), $"the second game sees the first game's {what}");

        first.Engine.MakeCurrent();
        Assert.True(seen(), $"the first game lost {what} to the second");
    }

    [Fact]
    public void Each_game_loads_its_own_asset_and_keeps_it_when_another_registers_the_same_path()
    {
        using var first = new HeadlessHost();
        Resources.Register("Test/Picture", static () => new Texture(2, 2));
        var mine = Resources.Load<Texture>("Test/Picture");

        // a second game boots: it registers the same content and loads its own copy
        using (new HeadlessHost())
        {
            Resources.Register("Test/Picture", static () => new Texture(2, 2));
            var theirs = Resources.Load<Texture>("Test/Picture");
            Assert.NotNull(theirs);
            Assert.NotSame(mine, theirs);
            Resources.UnloadUnusedAssets();
        }

        first.Engine.MakeCurrent();
        Assert.Same(mine, Resources.Load<Texture>("Test/Picture"));
    }

    [Fact]
    public void What_is_registered_outside_any_game_is_made_afresh_in_each_game()
    {
        // a tool registers before any game runs; each game makes and keeps its own asset from it
        var path = "Test/Outside/" + Guid.NewGuid().ToString("N");
        var made = 0;
        Func<Texture> factory = () =>
        {
            Interlocked.Increment(ref made);
            return new Texture(1, 1);
        };
        void RegisterOutsideAnyGame()
        {
            var outside = new Thread(() => Resources.Register(path, factory));
            using (ExecutionContext.SuppressFlow())
            {
                outside.Start();
            }

            outside.Join();
        }

        RegisterOutsideAnyGame();
        using var first = new HeadlessHost();
        var mine = Resources.Load<Texture>(path);
        using var second = new HeadlessHost();
        var theirs = Resources.Load<Texture>(path);
        Assert.NotNull(mine);
        Assert.NotSame(mine, theirs);

        first.Engine.MakeCurrent();
        Assert.Same(mine, Resources.Load<Texture>(path));
        Assert.Equal(2, made);

        // registered again, even with the same factory: what the old registration made is not served again
        RegisterOutsideAnyGame();
        Assert.NotSame(mine, Resources.Load<Texture>(path));
    }

    /// <summary>The ragdoll groups, collider numbers and canvas order a new game hands out while it builds a small scene.</summary>
    private static List<string> NumbersOfAFreshGame()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("figure");
        var hips = new GameObject("hips");
        hips.Transform.SetParent(figure.Transform, false);
        var head = new GameObject("head");
        head.Transform.SetParent(hips.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        var ragdoll = figure.AddComponent<RagdollController>();
        ragdoll.AddBox(hips.Transform, null, new Vector3(0.5f), Vector3.Zero, 5f);
        ragdoll.AddSphere(head.Transform, hips.Transform, 0.2f, Vector3.Zero, 1f);
        ragdoll.Build();
        var ground = new GameObject("ground").AddComponent<BoxCollider>();
        var canvas = UIFactory.Canvas("hud");
        host.Tick();
        return [
            .. ragdoll.Bones.Select(b => $"bone {b.Transform.Name}: group {b.Collider.SelfCollisionGroup}, collider {b.Collider.Id}"),
            $"ground collider {ground.Id}",
            $"canvas {canvas.Serial}",
        ];
    }

    [Fact]
    public void A_game_hands_out_the_same_numbers_as_alone_however_many_games_ran_before()
    {
        var alone = NumbersOfAFreshGame();

        // another game runs and stays up, building ragdolls, colliders and canvases of its own
        using var other = new HeadlessHost();
        for (var i = 0; i < 3; i++)
        {
            _ = NumbersOfAFreshGame();
            other.Engine.MakeCurrent();
            new GameObject("wall").AddComponent<BoxCollider>();
            UIFactory.Canvas("menu");
        }

        Assert.Equal(alone, NumbersOfAFreshGame());
    }

    [Fact]
    public void In_a_test_run_code_outside_every_game_finds_no_game_rather_than_the_last_one_made()
    {
        // tests run side by side: the last game made may be another test's
        using var host = new HeadlessHost();
        GameEngine? seen = host.Engine;
        var stranger = new Thread(() => seen = GameEngine.Current);
        using (ExecutionContext.SuppressFlow())
        {
            stranger.Start();
        }

        stranger.Join();
        Assert.Null(seen);
    }
}
