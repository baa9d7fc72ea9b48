using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures.Content.Ape;

namespace TitanScope.Game.Creatures.Content.Fly;

/// <summary>
/// The winged monster's body: a 9 m, dark violet flyer spanning 24 m, its wings double-sided membranes
/// stretched between three long finger bones, a long tail ending in a spade, and a head that is
/// mostly one huge glowing eye under a lid. Rest pose: flying level, wings spread along ±X, +Z ahead.
/// </summary>
// deep colours: against a pale sky and sunlit facades the lit membranes of the first palettes (#7A4E6E,
// then #553449) read no darker than what is behind them
public static class WingedMonsterModel
{
    public static readonly Color Hide = Rgb(0x221C2C);
    public static readonly Color HideDark = Rgb(0x17131D);
    public static readonly Color Belly = Rgb(0x2E2738);
    public static readonly Color Membrane = Rgb(0x26161F);
    public static readonly Color Bone = Rgb(0x4F473E);
    public static readonly Color EyeGlow = Rgb(0xFFE14D);

    /// <summary>Height of the torso above the creature's feet.</summary>
    public const float TorsoHeight = 3.4f;

    public static readonly BeastSkeleton Skeleton = new(
        new BeastBone("Torso", null, new Vector3(0f, TorsoHeight, 0f)),
        new BeastBone("Neck", "Torso", new Vector3(0f, 0.6f, 2.5f)),
        new BeastBone("Head", "Neck", new Vector3(0f, 0.4f, 1.6f)),
        new BeastBone("Wing_L", "Torso", new Vector3(-1.1f, 0.7f, 0.9f)),
        new BeastBone("WingTip_L", "Wing_L", new Vector3(-5.0f, 0f, 0.2f)),
        new BeastBone("Wing_R", "Torso", new Vector3(1.1f, 0.7f, 0.9f)),
        new BeastBone("WingTip_R", "Wing_R", new Vector3(5.0f, 0f, 0.2f)),
        new BeastBone("Tail_1", "Torso", new Vector3(0f, 0f, -2.6f)),
        new BeastBone("Tail_2", "Tail_1", new Vector3(0f, 0f, -2.5f)),
        new BeastBone("Tail_3", "Tail_2", new Vector3(0f, 0f, -2.4f)),
        new BeastBone("Tail_4", "Tail_3", new Vector3(0f, 0f, -2.2f)),
        new BeastBone("Leg_L", "Torso", new Vector3(-0.9f, -0.7f, -1.2f)),
        new BeastBone("Shin_L", "Leg_L", new Vector3(0f, -1.5f, 0.3f)),
        new BeastBone("Leg_R", "Torso", new Vector3(0.9f, -0.7f, -1.2f)),
        new BeastBone("Shin_R", "Leg_R", new Vector3(0f, -1.5f, 0.3f)));

    /// <summary>
    /// The hit zones: trunk, head, the one big eye and the two wings (the tip comes off with the arm). A
    /// wing comes off at the first shot; head and eye take several, so a live monster keeps its face.
    /// </summary>
    public static readonly ImmutableArray<BeastZone> Zones =
    [
        new("Torso", "Body", 1.6f, 6.4f, 2, new Vector3(0f, 0f, -0.2f)),
        new("Head", "Head", 1.2f, 2.4f, 2, new Vector3(0f, 0.4f, -0.2f), Hp: 100, Dependents: ["Eye"]),
        new("Head", "Eye", 1.0f, 2.0f, 1, new Vector3(0f, 0.15f, 1.05f), Hp: 100, MeshKey: "Eye"),
        new("Wing_L", "LeftWing", 1.5f, 6.0f, 0, new Vector3(-2.6f, 0f, -1.0f), Dependents: ["WingTip_L"]),
        new("WingTip_L", "LeftWing", 2.2f, 7.0f, 0, new Vector3(-3.2f, 0f, -1.2f)),
        new("Wing_R", "RightWing", 1.5f, 6.0f, 0, new Vector3(2.6f, 0f, -1.0f), Dependents: ["WingTip_R"]),
        new("WingTip_R", "RightWing", 2.2f, 7.0f, 0, new Vector3(3.2f, 0f, -1.2f)),
    ];

    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Made
    {
        public readonly Material BodyMaterial = new(Color.White, "winged_monster_body");
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>The built body: bones, the mesh drawing each zone, the eye's glow, lid and laser anchor.</summary>
    public sealed record Built(Dictionary<string, Transform> Bones, Dictionary<string, MeshRenderer> Meshes, MeshRenderer EyeMesh, GlowControl Eye, Transform EyeAnchor, Transform HudAnchor);

    public static Built Build(Transform body, int seed = 23)
    {
        var bones = Skeleton.Build(body);
        var meshes = new Dictionary<string, MeshRenderer>(StringComparer.Ordinal);
        MeshRenderer Part(string bone, Mesh mesh, string name, Material? material = null)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(bones[bone], worldPositionStays: false);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material ?? S.BodyMaterial;
            return r;
        }

        meshes["Torso"] = Part("Torso", Torso(seed), "Mesh_Torso");
        Part("Neck", Neck(seed), "Mesh_Neck");
        meshes["Head"] = Part("Head", Head(seed), "Mesh_Head");
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? "_L" : "_R";
            meshes["Wing" + s] = Part("Wing" + s, WingArm(seed, side), "Mesh_Wing" + s);
            meshes["WingTip" + s] = Part("WingTip" + s, WingHand(seed, side), "Mesh_WingTip" + s);
            Part("Leg" + s, Thigh(seed), "Mesh_Leg" + s);
            Part("Shin" + s, Shin(seed), "Mesh_Shin" + s);
        }

        for (var i = 1; i <= 4; i++)
        {
            Part("Tail_" + i, TailSegment(seed, i), "Mesh_Tail_" + i);
        }

        // the eye: its own glowing material so a shut or dimmed eye stays this monster's own
        // unlit and amber rather than a blazing yellow: lit by the sun on top of its glow, the eye once made up
        // most of the brightness of the whole monster and it read no darker than the facades behind it
        var eyeMat = new Material(Color.White, "winged_monster_eye") { Unlit = true };
        var eyeMesh = Part("Head", EyeBall(seed), "Mesh_Eye", eyeMat);
        eyeMesh.CastShadows = false;
        meshes["Eye"] = eyeMesh;
        var glow = eyeMesh.GameObject.AddComponent<GlowControl>();
        glow.RestEmission = EyeGlow * 0.12f;
        glow.GlowColor = EyeGlow * 0.45f;
        glow.TakeMaterials();
        glow.Glow = 1f;

        var lid = Part("Head", new MeshBuilder(seed).Ellipsoid(new Vector3(1.08f, 1.02f, 1.0f), default, new Paint(HideDark).Tinted(0.12f)).Build("winged_monster_lid"), "Eyelid");
        lid.Transform.LocalPosition = LidOpenPosition;
        lid.Transform.LocalScale = LidOpenScale;

        var anchor = new GameObject("EyeAnchor");
        anchor.Transform.SetParent(bones["Head"], worldPositionStays: false);
        anchor.Transform.LocalPosition = EyeCentre + new Vector3(0f, 0f, 1.0f);
        // the beam runs along the anchor's −X: turn that axis forward, then tip it down at the street
        anchor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 28f * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90f * MathUtil.Deg2Rad);

        var hud = new GameObject("HUD");
        hud.Transform.SetParent(bones["Torso"], worldPositionStays: false);
        hud.Transform.LocalPosition = new Vector3(0f, 4.5f, 0f);
        return new Built(bones, meshes, eyeMesh, glow, anchor.Transform, hud.Transform);
    }

    /// <summary>Where the eye sits in the head's space.</summary>
    public static readonly Vector3 EyeCentre = new(0f, 0.15f, 1.05f);

    // open, the lid hangs as a heavy brow over the eye's top half (a glaring eye, and less of the
    // monster's mean brightness in one glowing disc); shut, it covers the eye whole
    public static readonly Vector3 LidOpenPosition = EyeCentre + new Vector3(0f, 0.56f, 0.02f);
    public static readonly Vector3 LidOpenScale = new(1f, 0.56f, 1f);
    public static readonly Vector3 LidShutPosition = EyeCentre + new Vector3(0f, 0f, 0.04f);
    public static readonly Vector3 LidShutScale = Vector3.One;

    private static Paint HidePaint => new Paint(Hide).Tinted(0.22f, 0.8f);

    // a lean, keeled body, darker above, paler below
    private static Mesh Torso(int seed) => new MeshBuilder(seed)
        .Tube([new Vector3(0f, 0.1f, 3.0f), new Vector3(0f, 0.4f, 1.0f), new Vector3(0f, 0.2f, -1.5f), new Vector3(0f, 0f, -3.0f)], [0.9f, 1.55f, 1.3f, 0.75f], null, default, HidePaint)
        .Ellipsoid(new Vector3(1.1f, 0.8f, 2.2f), new Vector3(0f, -0.55f, 0.2f), new Paint(Belly).Tinted(0.1f, 0.6f))
        .Ellipsoid(new Vector3(0.35f, 0.6f, 1.8f), new Vector3(0f, 1.35f, 0.2f), new Paint(HideDark))
        .Build("winged_monster_torso");

    private static Mesh Neck(int seed) => new MeshBuilder(seed)
        .Tube(new Vector3(0f, 0f, -0.4f), new Vector3(0f, 0.4f, 1.6f), 0.95f, 0.75f, null, default, HidePaint)
        .Build("winged_monster_neck");

    // a round skull around the eye socket, a short beak of a jaw below, two swept horns
    private static Mesh Head(int seed) => new MeshBuilder(seed)
        .Superellipsoid(new Vector3(1.3f, 1.25f, 1.4f), 0.8f, 0.9f, new Vector3(0f, 0.2f, 0f), HidePaint)
        .Superellipsoid(new Vector3(0.8f, 0.35f, 1.1f), 0.6f, 0.8f, new Vector3(0f, -0.75f, 0.9f), new Paint(HideDark).Tinted(0.1f))
        .Tube([new Vector3(-0.7f, 1.0f, -0.3f), new Vector3(-1.1f, 1.6f, -1.2f), new Vector3(-1.2f, 1.8f, -2.3f)], 0.28f, 0.02f, null, default, new Paint(Bone))
        .Tube([new Vector3(0.7f, 1.0f, -0.3f), new Vector3(1.1f, 1.6f, -1.2f), new Vector3(1.2f, 1.8f, -2.3f)], 0.28f, 0.02f, null, default, new Paint(Bone))
        .Build("winged_monster_head");

    // the eye: a glowing ball with a dark slit of a pupil
    private static Mesh EyeBall(int seed) => new MeshBuilder(seed)
        .Sphere(0.95f, EyeCentre, new Paint(Color.Lerp(EyeGlow, Color.Black, 0.75f)))
        .Ellipsoid(new Vector3(0.12f, 0.62f, 0.1f), EyeCentre + new Vector3(0f, 0f, 0.9f), new Paint(Rgb(0x1C1208)))
        .Build("winged_monster_eyeball");

    /// <summary>The bony arm from shoulder to wrist and the inner membrane back to the flank.</summary>
    private static Mesh WingArm(int seed, float side)
    {
        var x = side;
        var b = new MeshBuilder(seed)
            .Tube([new Vector3(0f, 0f, 0f), new Vector3(x * 2.5f, 0.25f, 0.35f), new Vector3(x * 5.0f, 0f, 0.2f)], [0.55f, 0.42f, 0.3f], null, default, HidePaint)
            .Sphere(0.42f, new Vector3(x * 5.0f, 0f, 0.2f), new Paint(Bone));
        Vector3[] membrane =
        [
            new(x * 0.2f, 0f, 0.3f), new(x * 5.0f, 0f, 0.05f), new(x * 5.0f, 0f, -1.0f), new(x * 3.9f, 0f, -4.2f),
            new(x * 2.0f, 0f, -5.0f), new(0f, 0f, -5.6f),
        ];
        b.Sheet(side < 0 ? membrane : [.. membrane.Reverse()], -0.35f, default, new Paint(Membrane).Tinted(0.12f, 1.5f));
        return b.Build(side < 0 ? "winged_monster_wing_l" : "winged_monster_wing_r");
    }

    /// <summary>Three long finger bones fanning from the wrist, with the membrane stretched between them.</summary>
    private static Mesh WingHand(int seed, float side)
    {
        var x = side;
        Vector3[] tips = [new(x * 6.4f, 0.1f, 1.4f), new(x * 6.9f, 0f, -2.2f), new(x * 4.4f, -0.1f, -5.8f)];
        var b = new MeshBuilder(seed);
        foreach (var tip in tips)
        {
            var mid = (tip * 0.5f) + new Vector3(0f, 0.25f, 0f);
            b.Tube([Vector3.Zero, mid, tip], 0.26f, 0.07f, null, default, new Paint(Bone).Tinted(0.08f));
        }

        b.Tube([Vector3.Zero, new Vector3(x * 0.6f, 0.5f, 0.9f), new Vector3(x * 0.5f, 0.4f, 1.5f)], 0.22f, 0.02f, null, default, new Paint(Bone));
        Vector3[] membrane =
        [
            new(0f, 0f, 0.1f), tips[0], new(x * 5.5f, 0f, -0.5f), tips[1], new(x * 4.6f, 0f, -3.5f), tips[2],
            new(x * 1.6f, 0f, -3.9f), new(0f, 0f, -1.0f),
        ];
        b.Sheet(side < 0 ? membrane : [.. membrane.Reverse()], -0.45f, default, new Paint(Membrane).Tinted(0.12f, 1.5f));
        return b.Build(side < 0 ? "winged_monster_hand_l" : "winged_monster_hand_r");
    }

    private static Mesh TailSegment(int seed, int i)
    {
        var r0 = 0.75f - (i * 0.15f);
        var r1 = r0 - 0.15f;
        var len = i switch { 1 => 2.5f, 2 => 2.4f, 3 => 2.2f, _ => 2.0f };
        var b = new MeshBuilder(seed).Tube(Vector3.Zero, new Vector3(0f, 0f, -len), r0, Math.Max(0.08f, r1), null, default, HidePaint);
        if (i == 4)
        {
            // the spade at the tip
            b.Sheet([new Vector3(0f, 0f, -1.4f), new Vector3(-0.9f, 0f, -2.4f), new Vector3(0f, 0f, -3.6f), new Vector3(0.9f, 0f, -2.4f)], 0.1f, default, new Paint(HideDark));
        }

        return b.Build("winged_monster_tail_" + i);
    }

    private static Mesh Thigh(int seed) => new MeshBuilder(seed)
        .Tube(new Vector3(0f, 0.2f, 0f), new Vector3(0f, -1.5f, 0.3f), 0.55f, 0.35f, null, default, HidePaint)
        .Build("winged_monster_thigh");

    // a bird-like shin ending in three hooked talons
    private static Mesh Shin(int seed)
    {
        var b = new MeshBuilder(seed).Tube(Vector3.Zero, new Vector3(0f, -1.6f, -0.2f), 0.32f, 0.22f, null, default, HidePaint);
        foreach (var a in new[] { -0.35f, 0f, 0.35f })
        {
            b.Tube([new Vector3(0f, -1.6f, -0.2f), new Vector3(a, -1.85f, 0.4f), new Vector3(a * 1.2f, -1.75f, 0.85f)], 0.14f, 0.03f, null, default, new Paint(Bone));
        }

        return b.Build("winged_monster_shin");
    }

    private static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
}
