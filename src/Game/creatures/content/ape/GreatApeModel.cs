/*
 * Builds the great ape's body from code: a skeleton, one mesh for each bone, a pair of glowing
 * eyes and two empty anchor objects on the head. Build makes the bones first, because meshes, eyes
 * and anchors are all parented to them, and returns everything in a Built record. The mesh helpers
 * describe shapes in the space of their own bone, so their numbers depend on the bone offsets in
 * Skeleton. Bone names tie the skeleton, the hit zones, the meshes and the animator's clips
 * together. The fur material is shared by all apes of a running game, while each ape gets eye
 * materials of its own.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Creatures.Content.Ape;

/// <summary>
/// The great ape's body: a 16 m, hunched, long-armed brute with dark noise-tinted fur, a lighter face
/// and chest, and eyes that burn red in a rage. Bones stand upright in the rest pose (limbs hang along
/// −Y); its clips bend it into the knuckle walk.
/// </summary>
public static class GreatApeModel
{
    /// <summary>
    /// Base of FurPaint, which tints it, so most of the body changes with this value.
    /// </summary>
    public static readonly Color Fur = Rgb(0x2E251F);
    /// <summary>
    /// Used for the brow ridge only, to set it off from the skull.
    /// </summary>
    public static readonly Color FurDark = Rgb(0x211A16);
    /// <summary>
    /// Paints the belly and chest plates, the muzzle and the band around the eyes.
    /// </summary>
    public static readonly Color Face = Rgb(0x8A6E5A);
    /// <summary>
    /// Bare parts: fists, feet, ears and the small shapes on the muzzle.
    /// </summary>
    public static readonly Color Skin = Rgb(0x5A463A);
    /// <summary>
    /// Multiplied by 2.2 in Build to become the eyes' full glow.
    /// </summary>
    public static readonly Color RageEyes = Rgb(0xFF3B1F);

    /// <summary>
    /// Parents must come before their children, and Hips must stay first because clips put their
    /// position track on the first bone. Left is negative X, and the "_L" and "_R" endings are what
    /// BeastPose.Mirrored swaps. The hips' height fits the legs: 6.6 - 0.5 - 2.9 leaves the calf
    /// bone at 3.2, with the foot's centre 2.75 below it.
    /// </summary>
    public static readonly BeastSkeleton Skeleton = new(
        new BeastBone("Hips", null, new Vector3(0f, 6.6f, 0f)),
        new BeastBone("Spine", "Hips", new Vector3(0f, 1.0f, 0f)),
        new BeastBone("Chest", "Spine", new Vector3(0f, 2.8f, 0f)),
        new BeastBone("Neck", "Chest", new Vector3(0f, 3.0f, 0.5f)),
        new BeastBone("Head", "Neck", new Vector3(0f, 0.9f, 0.5f)),
        new BeastBone("UpperArm_L", "Chest", new Vector3(-3.3f, 2.3f, 0f)),
        new BeastBone("Forearm_L", "UpperArm_L", new Vector3(0f, -4.8f, 0f)),
        new BeastBone("UpperArm_R", "Chest", new Vector3(3.3f, 2.3f, 0f)),
        new BeastBone("Forearm_R", "UpperArm_R", new Vector3(0f, -4.8f, 0f)),
        new BeastBone("Thigh_L", "Hips", new Vector3(-1.5f, -0.5f, 0f)),
        new BeastBone("Calf_L", "Thigh_L", new Vector3(0f, -2.9f, 0f)),
        new BeastBone("Thigh_R", "Hips", new Vector3(1.5f, -0.5f, 0f)),
        new BeastBone("Calf_R", "Thigh_R", new Vector3(0f, -2.9f, 0f)));

    /// <summary>
    /// The hit zones: trunk, head, the two arms (the forearm comes off with the upper arm) and legs. A limb
    /// comes off at the first shot; the head takes several, so it only comes off with a killing shot.
    /// </summary>
    public static readonly ImmutableArray<BeastZone> Zones =
    [
        new("Hips", "Body", 2.2f, 5.0f, 0, new Vector3(0f, 0.2f, 0f)),
        new("Spine", "Body", 2.6f, 5.4f, 1, new Vector3(0f, 1.4f, 0.1f)),
        new("Chest", "Body", 3.0f, 7.6f, 0, new Vector3(0f, 1.5f, 0f)),
        new("Head", "Head", 1.7f, 3.8f, 1, new Vector3(0f, 1.0f, 0.4f), Hp: 100),
        new("UpperArm_L", "LeftArm", 1.15f, 5.6f, 1, new Vector3(0f, -2.4f, 0f), Dependents: ["Forearm_L"]),
        new("Forearm_L", "LeftArm", 1.2f, 5.8f, 1, new Vector3(0f, -2.6f, 0.1f)),
        new("UpperArm_R", "RightArm", 1.15f, 5.6f, 1, new Vector3(0f, -2.4f, 0f), Dependents: ["Forearm_R"]),
        new("Forearm_R", "RightArm", 1.2f, 5.8f, 1, new Vector3(0f, -2.6f, 0.1f)),
        new("Thigh_L", "LeftThigh", 1.25f, 3.8f, 1, new Vector3(0f, -1.4f, 0f), Dependents: ["Calf_L"]),
        new("Calf_L", "LeftThigh", 1.0f, 3.6f, 1, new Vector3(0f, -1.6f, 0.3f)),
        new("Thigh_R", "RightThigh", 1.25f, 3.8f, 1, new Vector3(0f, -1.4f, 0f), Dependents: ["Calf_R"]),
        new("Calf_R", "RightThigh", 1.0f, 3.6f, 1, new Vector3(0f, -1.6f, 0.3f)),
    ];

    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Made
    {
        /// <summary>
        /// White, because the colours come from the paints given to the mesh shapes; that lets one
        /// material serve fur, face and skin alike.
        /// </summary>
        public readonly Material FurMaterial = new(Color.White, "great_ape_fur");
    }

    /// <summary>
    /// Looks the state up on each use instead of keeping it in a static field, which would outlive
    /// the game it belongs to.
    /// </summary>
    private static Made S => GameServices.State<Made>();

    /// <summary>The built body: bones by name, the mesh of each bone, and the eyes' glow.</summary>
    public sealed record Built(Dictionary<string, Transform> Bones, Dictionary<string, MeshRenderer> Meshes, GlowControl Eyes, Transform HudAnchor, Transform RoarAnchor);

    /// <summary>Builds the bones and meshes under <paramref name="body"/> (the animator's object).</summary>
    public static Built Build(Transform body, int seed = 11)
    {
        // Has to come first: the parts, eyes and anchors below look up their parent in this
        // dictionary.
        var bones = Skeleton.Build(body);
        // Keyed by bone name, which is also what BeastZone.Mesh gives when a zone names no mesh
        // key.
        var meshes = new Dictionary<string, MeshRenderer>(StringComparer.Ordinal);
        void Part(string bone, Mesh mesh)
        {
            var go = new GameObject("Mesh_" + bone);
            // Without keeping the world position, the mesh object sits exactly on its bone and
            // turns with it.
            go.Transform.SetParent(bones[bone], worldPositionStays: false);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // The shared material itself, not a copy: changing it through one ape's renderer
            // changes all apes in the game.
            r.Material = S.FurMaterial;
            meshes[bone] = r;
        }

        Part("Hips", Hips(seed));
        Part("Spine", Belly(seed));
        Part("Chest", Chest(seed));
        Part("Neck", Neck(seed));
        Part("Head", Head(seed));
        // The sign stands for the side and is used as a factor on X in the mesh helpers, so -1 has
        // to go with "_L", whose bones lie at negative X.
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? "_L" : "_R";
            Part("UpperArm" + s, UpperArm(seed, side));
            Part("Forearm" + s, Forearm(seed, side));
            Part("Thigh" + s, Thigh(seed, side));
            Part("Calf" + s, Calf(seed, side));
        }

        // The name and the place under the head are part of the path the roar and rage clips
        // animate; renaming or moving this object cuts them off from the glow.
        var eyes = new GameObject("Eyes");
        eyes.Transform.SetParent(bones["Head"], worldPositionStays: false);
        // A new material per build; TakeMaterials below then gives each eye its own clone.
        var eyeMat = new Material(Rgb(0x1A0E08), "great_ape_eyes");
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new GameObject(side < 0 ? "Eye_L" : "Eye_R");
            eye.Transform.SetParent(eyes.Transform, worldPositionStays: false);
            // Spaced 0.5 to either side and set forward to 1.56, so the eyes show in front of the
            // skull.
            eye.Transform.LocalPosition = new Vector3(side * 0.5f, 1.0f, 1.56f);
            var r = eye.AddComponent<MeshRenderer>();
            r.Mesh = new MeshBuilder(seed).Ellipsoid(new Vector3(0.34f, 0.24f, 0.2f)).Build("great_ape_eye");
            r.Material = eyeMat;
            r.CastShadows = false;
        }

        // Sits on the parent of both eyes, since the control gathers the renderers below its own
        // object.
        var glow = eyes.AddComponent<GlowControl>();
        glow.RestEmission = new Color(0.18f, 0.05f, 0.02f);
        // Scaled past 1 so the eyes outshine a plain red: the red channel is 2.2 at a glow of 1.
        // At the 0.35 the clips start from, it is 0.18 + 0.35 × 2.02, about 0.89.
        glow.GlowColor = RageEyes * 2.2f;
        // Called last: the eyes must already be children to be found, and it applies the two
        // colours at once. Setting a colour later shows only when Glow is next written.
        glow.TakeMaterials();

        // An empty object 4.2 above the head bone, about 18.5 above the body's origin in the rest
        // pose. It follows the head's turns.
        var hud = new GameObject("HUD");
        hud.Transform.SetParent(bones["Head"], worldPositionStays: false);
        hud.Transform.LocalPosition = new Vector3(0f, 4.2f, 0f);
        // Lies 2.2 in front of the head bone, ahead of the muzzle, and swings with the head as the
        // roar throws it back.
        var roar = new GameObject("RoarAnchor");
        roar.Transform.SetParent(bones["Head"], worldPositionStays: false);
        roar.Transform.LocalPosition = new Vector3(0f, 0.4f, 2.2f);
        return new Built(bones, meshes, glow, hud.Transform, roar.Transform);
    }

    /// <summary>
    /// A new Paint on each read, shared in recipe by all furred shapes so neighbouring parts match
    /// in colour.
    /// </summary>
    private static Paint FurPaint => new Paint(Fur).Tinted(0.28f, 0.7f);

    private static Mesh Hips(int seed) => new MeshBuilder(seed)
        .Superellipsoid(new Vector3(2.3f, 1.7f, 1.9f), 0.8f, 0.9f, new Vector3(0f, 0.1f, -0.1f), FurPaint)
        .Build("great_ape_hips");

    /// <summary>
    /// The fur shape carries the bulk; the lighter plate is pushed forward to Z 1.45 so it shows
    /// through at the front only.
    /// </summary>
    private static Mesh Belly(int seed) => new MeshBuilder(seed)
        .Superellipsoid(new Vector3(2.5f, 2.3f, 2.2f), 0.8f, 0.9f, new Vector3(0f, 1.4f, 0f), FurPaint)
        .Ellipsoid(new Vector3(1.9f, 1.9f, 0.9f), new Vector3(0f, 1.3f, 1.45f), new Paint(Face).Tinted(0.12f, 0.5f))
        .Build("great_ape_belly");

    // the massive chest and shoulders, a lighter chest plate and the hump of the upper back
    private static Mesh Chest(int seed) => new MeshBuilder(seed)
        .Superellipsoid(new Vector3(3.5f, 2.9f, 2.5f), 0.7f, 0.85f, new Vector3(0f, 1.5f, 0f), FurPaint)
        .Ellipsoid(new Vector3(2.8f, 2.0f, 1.9f), new Vector3(0f, 2.4f, -1.0f), FurPaint)
        .Ellipsoid(new Vector3(1.8f, 1.7f, 1.8f), new Vector3(-2.7f, 2.4f, -0.1f), FurPaint)
        .Ellipsoid(new Vector3(1.8f, 1.7f, 1.8f), new Vector3(2.7f, 2.4f, -0.1f), FurPaint)
        .Superellipsoid(new Vector3(2.5f, 1.9f, 0.9f), 0.6f, 0.8f, new Vector3(0f, 1.4f, 1.85f), new Paint(Face).Tinted(0.14f, 0.5f))
        .Build("great_ape_chest");

    /// <summary>
    /// A plain filler between chest and head, centred 0.3 above the neck bone to cover the gap when
    /// the neck bends.
    /// </summary>
    private static Mesh Neck(int seed) => new MeshBuilder(seed)
        .Ellipsoid(new Vector3(1.5f, 1.2f, 1.5f), new Vector3(0f, 0.3f, 0f), FurPaint)
        .Build("great_ape_neck");

    // a heavy skull with a crest, a jutting brow over the eyes and a pale muzzle
    private static Mesh Head(int seed) => new MeshBuilder(seed)
        .Superellipsoid(new Vector3(1.55f, 1.65f, 1.55f), 0.8f, 0.9f, new Vector3(0f, 1.0f, 0f), FurPaint)
        .Ellipsoid(new Vector3(0.45f, 0.7f, 1.3f), new Vector3(0f, 2.35f, -0.3f), FurPaint)
        .Superellipsoid(new Vector3(1.5f, 0.36f, 0.55f), 0.5f, 0.9f, new Vector3(0f, 1.46f, 1.2f), new Paint(FurDark).Tinted(0.1f))
        .Superellipsoid(new Vector3(1.2f, 0.78f, 0.92f), 0.8f, 0.9f, new Vector3(0f, 0.34f, 1.25f), new Paint(Face).Tinted(0.1f, 0.4f))
        .Ellipsoid(new Vector3(1.05f, 0.42f, 0.5f), new Vector3(0f, 1.02f, 1.2f), new Paint(Face).Tinted(0.08f, 0.4f))
        .Ellipsoid(new Vector3(0.85f, 0.24f, 0.45f), new Vector3(0f, 0.05f, 1.85f), new Paint(Rgb(0x241612)))
        .Ellipsoid(new Vector3(0.22f, 0.16f, 0.14f), new Vector3(-0.3f, 0.62f, 2.08f), new Paint(Skin))
        .Ellipsoid(new Vector3(0.22f, 0.16f, 0.14f), new Vector3(0.3f, 0.62f, 2.08f), new Paint(Skin))
        .Ellipsoid(new Vector3(0.35f, 0.5f, 0.25f), new Vector3(-1.45f, 1.05f, 0f), new Paint(Skin))
        .Ellipsoid(new Vector3(0.35f, 0.5f, 0.25f), new Vector3(1.45f, 1.05f, 0f), new Paint(Skin))
        .Build("great_ape_head");

    /// <summary>
    /// Ends at -4.8, exactly where the forearm bone sits, so a longer arm needs both numbers
    /// changed. The middle point bows outward: side × 0.15 is -0.15 on the left.
    /// </summary>
    private static Mesh UpperArm(int seed, float side) => new MeshBuilder(seed)
        .Tube([new Vector3(0f, 0.4f, 0f), new Vector3(side * 0.15f, -2.4f, -0.1f), new Vector3(0f, -4.8f, 0f)], [1.3f, 1.15f, 0.95f], null, default, FurPaint)
        .Build(side < 0 ? "great_ape_upperarm_l" : "great_ape_upperarm_r");

    // forearms thicker than the upper arms, ending in big knuckled fists
    private static Mesh Forearm(int seed, float side) => new MeshBuilder(seed)
        .Tube([new Vector3(0f, 0f, 0f), new Vector3(side * 0.1f, -2.0f, 0.15f), new Vector3(0f, -4.2f, 0f)], [1.05f, 1.3f, 0.85f], null, default, FurPaint)
        .Superellipsoid(new Vector3(1.0f, 0.95f, 0.85f), 0.6f, 0.7f, new Vector3(0f, -5.0f, 0.2f), new Paint(Skin).Tinted(0.12f, 0.4f))
        .Ellipsoid(new Vector3(0.35f, 0.6f, 0.35f), new Vector3(side * -0.75f, -4.7f, 0.6f), new Paint(Skin))
        .Build(side < 0 ? "great_ape_forearm_l" : "great_ape_forearm_r");

    /// <summary>
    /// Runs down to the calf bone at -2.9 and ends at 0.95, the same thickness the calf starts
    /// with, so the knee shows no step.
    /// </summary>
    private static Mesh Thigh(int seed, float side) => new MeshBuilder(seed)
        .Tube([new Vector3(0f, 0.2f, 0f), new Vector3(side * 0.1f, -1.5f, 0.1f), new Vector3(0f, -2.9f, 0f)], [1.35f, 1.25f, 0.95f], null, default, FurPaint)
        .Build(side < 0 ? "great_ape_thigh_l" : "great_ape_thigh_r");

    /// <summary>
    /// The foot belongs to this mesh, since there is no foot bone; it reaches forward along Z and
    /// turns with the calf.
    /// </summary>
    private static Mesh Calf(int seed, float side) => new MeshBuilder(seed)
        .Tube(new Vector3(0f, 0f, 0f), new Vector3(0f, -2.5f, 0f), 0.95f, 0.65f, null, default, FurPaint)
        .Superellipsoid(new Vector3(0.85f, 0.4f, 1.5f), 0.5f, 0.8f, new Vector3(side * 0.1f, -2.75f, 0.65f), new Paint(Skin).Tinted(0.1f))
        .Build(side < 0 ? "great_ape_calf_l" : "great_ape_calf_r");

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1: 0xFF3B1F gives 255, 59 and 31, so about 1, 0.23
    /// and 0.12. Bits above the lowest 24 are dropped.
    /// </summary>
    private static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
}
