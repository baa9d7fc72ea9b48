/*
 * Breaks towers, creature armour and a helicopter in a bare scene and checks what is left. The
 * constructor sets up in-memory preferences, an empty scene and a ground slab; Tower then adds a
 * breakable building and returns its PropShatterMain. The tests strike through DoImpactForce,
 * DoExplode, DoShatterFly or DoDie and read the result from the broken flags, the pieces and which
 * objects are active. They move the game on themselves with Host.Tick and Host.RunFor.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Storage;
using TitanScope.Game.Creatures;
using TitanScope.Game.World.Content.Models;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.Tests.World;

[Collection(nameof(PropTests))]
public sealed class PropTests : GameFixture
{
    public PropTests()
    {
        // Keeps the tests from reading or writing preferences stored on the machine.
        PlayerPrefs.Use(PreferenceStore.InMemory());
        Engine.Scenes.Register("t", _ => { });
        Engine.Scenes.LoadScene("t");
        Host.Tick();
        var ground = new GameObject("ground") { Layer = TitanScope.Game.Core.GameLayers.Ground };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400, 1, 400);
        // Half the slab's height of 1 below zero, so its top is at y = 0, where the towers are
        // placed.
        box.Center = new Vector3(0, -0.5f, 0);
    }

    private PropShatterMain Tower(Vector3 at, int floors = 8)
    {
        // A floor is 3.2 m, so the default 8 floors make a tower 25.6 m high. The search includes
        // inactive children.
        var holder = BuildingModels.CreateTower(new GameObject("buildings").Transform, "tower", at, 0, new Vector3(14, floors * 3.2f, 14), 0, breakable: true);
        Host.Tick();
        return holder.GetComponentInChildren<PropShatterMain>(true)!;
    }

    public static TheoryData<string> Causes => new() { "bullet", "blast", "laser", "body" };

    [Theory]
    [MemberData(nameof(Causes))]
    public void A_tower_breaks_open_by_each_cause(string cause)
    {
        var tower = Tower(Vector3.Zero);
        Assert.NotNull(tower.go_Shatter);
        Assert.False(tower.go_Shatter!.ActiveSelf);
        // Counted before the hit, as the baseline for the loose pieces below.
        var pieces = tower.AttachedPieces.Count();
        var hit = new Vector3(0, 8, -7);
        switch (cause)
        {
            case "bullet": tower.DoImpactForce(new Vector3(0, 0, 300), hit, 25); break;
            case "blast": tower.DoExplode(40f, hit, 10f, ForceMode.Impulse); break;
            case "laser": tower.DoExplode(10f, hit, 4f, ForceMode.Force); break;
            default: tower.DoShatterFly(); break;
        }

        Assert.True(tower.b_Broken);
        Assert.False(tower.GameObject.ActiveSelf);
        Assert.True(tower.go_Shatter.ActiveSelf);
        // Subtracts the pieces that are still attached and whole, so it covers both those broken
        // in place and those no longer listed. With 40 pieces at first, 38 still listed and 3 of
        // these broken, 40 - 35 gives 5. "body" swaps in the shattered model but must loosen none.
        var loose = pieces - tower.AttachedPieces.Count(p => !p.b_Broken);
        if (cause == "body")
            Assert.Equal(0, loose);
        else
            Assert.InRange(loose, 1, pieces);
    }

    [Fact]
    public void A_second_bullet_on_a_broken_tower_does_nothing_through_the_tower()
    {
        var tower = Tower(Vector3.Zero);
        var raised = 0;
        tower.ED_OnHit += () => raised++;
        tower.DoImpactForce(new Vector3(0, 0, 300), new Vector3(0, 8, -7), 25);
        var loose = tower.AttachedPieces.Count(p => p.b_Broken);
        // Aims at another spot, so that pieces the first bullet left whole would show any effect.
        // The event count and the number of broken pieces must both stay as they were.
        tower.DoImpactForce(new Vector3(0, 0, 300), new Vector3(3, 20, -7), 25);
        Assert.Equal(1, raised);
        Assert.Equal(loose, tower.AttachedPieces.Count(p => p.b_Broken));
    }

    [Fact]
    public void Armour_on_a_creature_bursts_as_a_whole_from_one_bullet()
    {
        // The armour below refers to its model only by name, so the models are registered before
        // it loads.
        ShatterModels.RegisterArmour();
        var zone = new GameObject("Body").AddComponent<PropGiantsBody>();
        var plate = new GameObject("plate");
        plate.Transform.SetParent(zone.Transform, worldPositionStays: false);
        plate.Transform.LocalPosition = new Vector3(0, 12, 0);
        plate.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(2.5f, 3f, 0.3f));
        var armour = plate.AddComponent<PropShatterMain>();
        armour.b_BodyShatter = true;
        armour.str_ShatterModel = ShatterModels.ArmourPlate;
        armour.DoLoad();
        armour.EnsureShatter();
        Host.Tick();
        // Loading must leave the plate under a holder that is itself a child of the body zone,
        // hence two steps up.
        Assert.Same(zone.Transform, armour.Transform.Parent!.Parent);
        // Copied to a list before the shot, so that all six pieces can be checked even if they
        // come loose from the plate.
        var pieces = armour.AttachedPieces.ToList();
        Assert.Equal(6, pieces.Count);

        armour.DoImpactForce(new Vector3(0, 0, 200), new Vector3(0.6f, 12.5f, -0.2f), 30);
        Assert.True(armour.b_Broken);
        Assert.All(pieces, p => Assert.True(p.b_Broken));
    }

    [Fact]
    public void Towers_chained_to_each_other_collapse_once_each()
    {
        var a = Tower(Vector3.Zero);
        var b = Tower(new Vector3(20, 0, 0));
        // Each tower names the other, a loop that would go round without end if a tower could run
        // its chain twice.
        a.propShatterMains.Add(b);
        b.propShatterMains.Add(a);
        a.DoShatterFly();
        Host.RunFor(1f);
        Assert.True(b.go_Shatter!.ActiveSelf);
        Assert.Equal(1, a.ChainRuns);
        Assert.Equal(1, b.ChainRuns);
    }

    [Fact]
    public void Loose_pieces_shrink_away_or_lie_as_rubble_without_body_or_collider()
    {
        // A fixed seed makes the random choices repeat, so the outcome does not vary from run to
        // run.
        GameRandom.Seed(4);
        var tower = Tower(Vector3.Zero, floors: 12);
        // The list is taken while the pieces are attached, as later they could no longer be found
        // through the tower.
        var pieces = tower.AttachedPieces.ToList();
        tower.CleanAllShatter();
        Host.RunFor(7f);
        var left = pieces.Where(p => !p.IsDestroyed).ToList();
        Assert.True(left.Count < pieces.Count, "no piece shrank away");
        Assert.All(left, p =>
        {
            Assert.True(p.IsRubble);
            Assert.Null(p.GameObject.GetComponent<Rigidbody>());
            Assert.Null(p.GameObject.GetComponent<Collider>());
        });
    }

    [Fact]
    public void Piece_volume_is_the_volume_of_its_box()
    {
        var mesh = BuildingModels.BlockMesh((2, 3, 1), baseAtZero: false);
        // The block is 2 bays wide, 3 floors high and 1 bay deep. The 2 passed to Assert.Equal is
        // the number of decimal places compared.
        var expected = 2 * WindowTextures.Bay * 3 * WindowTextures.Floor * WindowTextures.Bay;
        Assert.Equal(expected, MeshVolume.CalculateSumVolume(mesh), 2);
    }

    private sealed class Passenger : SmallHumanController
    {
        public int Deaths;

        public override void DoDie(float force, Vector3 position, float radius, ForceMode forceMode)
        {
            // Counted before the base call, so a repeated call shows up even if the base class
            // ignores it.
            Deaths++;
            base.DoDie(force, position, radius, forceMode);
        }
    }

    [Theory]
    [InlineData("laser")]
    [InlineData("impact")]
    public void A_crashing_helicopter_burns_black_and_kills_its_passenger(string cause)
    {
        var human = new GameObject("human").AddComponent<Passenger>();
        human.Transform.Position = new Vector3(0, 30, 0);
        var heli = new GameObject("helicopter");
        // The helicopter hangs under the human, and the aircraft is expected to find its passenger
        // from there.
        heli.Transform.SetParent(human.Transform, worldPositionStays: false);
        HelicopterModel.Build(heli);
        Host.Tick();
        var aircraft = heli.GetComponent<PropAircraft>()!;
        Assert.Same(human, aircraft.smallHumanController);
        if (cause == "laser")
            aircraft.DoDie();
        else
            aircraft.OnCollisionEnterForTest(7f);
        // Comes after the aircraft is already down in both cases; the passenger must still have
        // died only once.
        aircraft.DoDie();
        Assert.True(aircraft.b_die);
        Assert.True(human.b_die);
        Assert.Equal(1, human.Deaths);
        Assert.False(aircraft.go_Effect!.ActiveSelf);
        Assert.Same(HelicopterModel.BurntMaterial, aircraft.render_Model!.Material);
        Assert.False(aircraft.rig_Rigidbody!.IsKinematic);
    }
}
