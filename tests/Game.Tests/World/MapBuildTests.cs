using System.Text.Json;
using TitanScope.Engine;
using TitanScope.Engine.Paths;
using TitanScope.Engine.Storage;
using TitanScope.Game.Creatures;
using TitanScope.Game.Framework;
using TitanScope.Game.World.Maps;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.Tests.World;

public sealed class MapBuildTests : GameFixture
{
    private static readonly string Maps = Path.Combine(Economy.ContentCheckTests.AssetsDir(), "maps");

    public MapBuildTests()
    {
        // Keeps the saves of this machine out of the maps and the maps out of the saves.
        PlayerPrefs.Use(PreferenceStore.InMemory());
        ListenToLog();
        Engine.Scenes.Register("t", _ => { });
        Engine.Scenes.LoadScene("t");
        Host.Tick();
        // bare stand-ins under names of their own, so the game's real creatures stay registered as they are
        Resources.RegisterPrefab(CreaturePlacer.Folder + StubGiant, go => go.AddComponent<CharacterGiants>());
        Resources.RegisterPrefab(CreaturePlacer.Folder + StubHuman, go => go.AddComponent<SmallHumanController>());
    }

    /// <summary>
    /// Temporary map files written by Load, deleted at the end of the test.
    /// </summary>
    private readonly List<string> files = [];

    public override void Dispose()
    {
        files.ForEach(File.Delete);
        base.Dispose();
    }

    private const string StubGiant = "test_stub_giant";
    private const string StubHuman = "test_stub_human";

    /// <summary>A shipped map with its giants and humans swapped for the stand-ins (and one giant,
    /// when asked, for a name nothing has registered).</summary>
    private MapController Load(string name, string? missingGiant = null)
    {
        var text = File.ReadAllText(Path.Combine(Maps, name + ".json"));
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        var first = true;
        foreach (var c in node["creatures"]!.AsArray())
        {
            // With missingGiant given, only the first creature gets that name, so the others still
            // show that the rest of the map was built.
            c!["prefab"] = first && missingGiant is not null ? missingGiant : StubGiant;
            first = false;
        }

        foreach (var h in node["humans"]!.AsArray())
            h!["prefab"] = StubHuman;
        // The Guid lets one test load the same map twice, and parallel runs share the folder,
        // without files clashing.
        var file = Path.Combine(Path.GetTempPath(), $"titanscope-{name}-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, node.ToJsonString());
        // From here on the pool builds this name from the edited copy instead of the shipped file.
        MapContent.RegisterFile(name, file);
        files.Add(file);
        var map = PoolManager.Instance!.CreatePool(name, PoolType.Map_1);
        Assert.NotNull(map);
        // One tick lets the new components start before a test reads them.
        Host.Tick();
        return map!.GetComponent<MapController>()!;
    }

    [Fact]
    public void A_helicopter_rider_bobs_with_one_of_its_carts_five_swings_and_nothing_is_missing()
    {
        var map = Load("map_desert_2");
        Host.Tick(3);
        // Humans whose cart carries an Animator are the helicopter riders; those on foot or on a
        // plain cart are left out.
        var riders = map.lis_SmallHuman.Where(h => h.dollyCart?.GameObject.GetComponent<TitanScope.Engine.Animation.Animator>() is not null).ToList();
        Assert.NotEmpty(riders);
        // The five swings are numbered 0 to 4 in f_helicopter.
        foreach (var rider in riders)
            Assert.InRange(rider.dollyCart!.GameObject.GetComponent<TitanScope.Engine.Animation.Animator>()!.GetFloat("f_helicopter"), 0f, 4f);
        // A controller without that parameter would show up as a log message that names it.
        Assert.DoesNotContain(Logged, e => e.Message.Contains("f_helicopter", StringComparison.Ordinal));
    }

    [Fact]
    public void A_city_map_builds_into_the_lists_the_map_controller_plays_with()
    {
        var map = Load("map_city_1");
        Assert.Equal(2, map.lis_Giants.Count);
        Assert.Equal(2, map.i_EnemyCount);
        Assert.Equal(4, map.lis_SmallHuman.Count);
        Assert.NotNull(map.Transform.Find("env"));
        Assert.NotNull(map.tran_temporary);
        Assert.NotNull(map.GetComponent<MapInfo>()!.tran_PlayerPoint);
        // The true includes inactive objects, so props that start switched off count as well.
        Assert.NotEmpty(map.GameObject.GetComponentsInChildren<PropShatterMain>(true));

        // the route giant walks after its route cart; the other goes straight for the humans
        var walker = map.lis_Giants.Single(g => g.GameObject.Name == "g1");
        var cart = walker.GameObject.GetComponentInChildren<DollyCart>(true);
        Assert.NotNull(cart?.Path);
        // The cart is searched for below the giant, and its path has the three points of the route
        // given in the map.
        Assert.Equal(3, cart!.Path!.WaypointCount);
        Assert.Null(map.lis_Giants.Single(g => g.GameObject.Name == "g2").GameObject.GetComponentInChildren<DollyCart>(true));

        // The human sits below its cart and the cart below an object named h1, so the route is
        // recognised by the name of the cart's parent.
        var fleeing = map.lis_SmallHuman.Single(h => h.GetComponentInParent<DollyCart>()?.Transform.Parent?.GameObject.Name == "h1");
        Assert.Equal(SmallHumanController.SmallHumanAction.Run, fleeing.en_SmallHumanAction);
        Assert.NotNull(fleeing.dollyCart);
        Assert.Equal(1.6f, fleeing.f_MaxSpeed);
        Assert.Contains(map.lis_SmallHuman, h => h.en_SmallHumanAction == SmallHumanController.SmallHumanAction.Trip);
    }

    public static TheoryData<string> ShippedMaps()
    {
        var data = new TheoryData<string>();
        // Schema files lie in the same folder and are no maps. The ordinal sort gives the cases
        // the same order on every system.
        foreach (var f in Directory.GetFiles(Maps, "*.json").Where(f => !f.EndsWith(".schema.json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Every_shipped_map_builds_with_all_its_creatures_and_humans(string name)
    {
        // The expected counts come from the unedited file. That works because Load changes only
        // prefab names, never the number of entries.
        var definition = MapFiles.Parse(File.ReadAllText(Path.Combine(Maps, name + ".json")), name, [])!;
        var map = Load(name);
        Assert.Equal(definition.Creatures.Count, map.i_EnemyCount);
        Assert.Equal(definition.Humans.Count, map.lis_SmallHuman.Count);
        // A map with a MaxHp of 0 still gets 1, so health never starts at nothing.
        Assert.Equal(Math.Max(1, definition.MaxHp), map.MaxHp);
        Assert.NotNull(map.Transform.Find("env"));
        Assert.NotNull(map.GetComponent<MapInfo>()!.tran_PlayerPoint);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_landscape_stands_its_creatures_and_humans_on_the_terrain()
    {
        var map = Load("map_desert_1");
        var terrain = map.GetComponentInChildren<Engine.Physics.TerrainCollider>(true);
        Assert.NotNull(terrain);
        Assert.Equal(GameLayers.Ground, terrain!.GameObject.Layer);
        // Each giant's height is compared with the ground sampled at its own x and z, to two
        // decimals.
        foreach (var giant in map.lis_Giants)
            Assert.Equal(terrain.SampleHeight(giant.Transform.Position), giant.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_missing_creature_prefab_is_left_out_and_said_once()
    {
        // A fresh name for each run, so a warning already given for another name can't hide this
        // one.
        var missing = "giant_nowhere_" + Guid.NewGuid().ToString("N");
        var map = Load("map_city_2", missing);
        // The second build meets the same missing name, and the single log entry below shows that
        // it is not reported again.
        Load("map_city_2", missing);
        Assert.Equal(2, map.lis_Giants.Count);
        Assert.Single(Logged, e => e.Message.Contains(missing, StringComparison.Ordinal));
    }

    /// <summary>
    /// One field of each kind a map may set: whole number, fraction, flag and enum. The starting
    /// values differ from those in the cases, so a change can be seen.
    /// </summary>
    private sealed class Tunable
    {
        public int f_Hp = 110;
        public float f_Speed = 0.1f;
        public bool b_Award = false;
        public SmallHumanController.SmallHumanAction role = SmallHumanController.SmallHumanAction.Run;
    }

    /// <summary>
    /// An enum is accepted by name or by number, while an unknown name, text for a number and an
    /// unknown field are refused.
    /// </summary>
    [Theory]
    [InlineData("f_Hp", "250", true)]
    [InlineData("f_Speed", "0.2", true)]
    [InlineData("b_Award", "true", true)]
    [InlineData("role", "\"Trip\"", true)]
    [InlineData("role", "4", true)]
    [InlineData("role", "\"Dance\"", false)]
    [InlineData("f_Hp", "\"lots\"", false)]
    [InlineData("f_Nothing", "1", false)]
    public void Map_fields_set_what_fits_and_refuse_the_rest(string field, string json, bool sets)
    {
        var target = new Tunable();
        using var doc = JsonDocument.Parse(json);
        // TrySet returns null when the field was set, and otherwise a description of the problem;
        // bad input does not throw.
        var problem = FieldSetter.TrySet(target, field, doc.RootElement);
        Assert.Equal(sets, problem is null);
        if (sets && field == "f_Hp")
            Assert.Equal(250, target.f_Hp);
        // role starts as Run, so any other value shows that the new one was written.
        if (sets && field == "role")
            Assert.NotEqual(SmallHumanController.SmallHumanAction.Run, target.role);
    }
}
