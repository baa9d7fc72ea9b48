/*
 * Assembles a complete small human under a given root object, with colours chosen by a palette
 * number. Build adds the controller to the root and a Model child with the outer capsule, then the
 * bones, a mesh for each bone, a ragdoll body for each bone and finally the animator. Later steps
 * look bones up by name, so the skeleton has to come first, and DoLoad runs last on the finished
 * object. The animation comes from HumanClips, which in turn uses Height to scale its hip
 * movements.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Creatures.Content;

/// <summary>One set of clothes and skin for a small human.</summary>
public readonly record struct HumanPalette(Color Shirt, Color Trousers, Color Skin, Color Hair);

/// <summary>
/// A small human 1.75 m tall in eleven smooth parts on a rigid skeleton, in bright clothes so the player
/// sees whom to protect. Every part of a palette is one shared mesh on the shared skin material, so a
/// crowd draws instanced. The skeleton's bones carry the ragdoll bodies (kinematic, colliders off) and
/// the joints between them.
/// </summary>
public static class HumanModel
{
    /// <summary>
    /// Sets the outer capsule and the scale of the clips' hip offsets. The bone offsets and mesh
    /// sizes below are plain numbers and don't follow it.
    /// </summary>
    public const float Height = 1.75f;

    private static readonly ImmutableArray<Color> Shirts = [GiantLook.Hex("#E94F37"), GiantLook.Hex("#3F88C5"), GiantLook.Hex("#F6AE2D"), GiantLook.Hex("#44BBA4"), GiantLook.Hex("#FFFFFF")];
    private static readonly ImmutableArray<Color> Trousers = [GiantLook.Hex("#393E41"), GiantLook.Hex("#5C4B51")];
    private static readonly ImmutableArray<Color> Skins = [GiantLook.Hex("#F1C27D"), GiantLook.Hex("#C68642"), GiantLook.Hex("#8D5524")];
    private static readonly ImmutableArray<Color> Hairs = [GiantLook.Hex("#2B2118"), GiantLook.Hex("#6B4A2E"), GiantLook.Hex("#1A1A1A"), GiantLook.Hex("#B88A4A")];

    /// <summary>How many fixed palettes there are ("human_0" …).</summary>
    public const int PaletteCount = 8;

    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Made
    {
        public readonly Material Black = new(new Color(0.07f, 0.07f, 0.08f), "human_dead");
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>Black the dead wear.</summary>
    public static Material Black => S.Black;

    /// <summary>
    /// Accepts any index and gives the same colours for the same number, so a caller can pass a
    /// running count.
    /// </summary>
    public static HumanPalette Palette(int index)
    {
        // The remainder of a negative number is negative in C#, so 8 is added and the remainder
        // taken again: -1 gives -1, then 7.
        var i = ((index % PaletteCount) + PaletteCount) % PaletteCount;
        // The lists have different lengths and are stepped through at different rates, so repeats
        // in one don't line up with the others. Index 5 takes shirt 0, trousers 0, skin 2 and hair
        // 3, while index 0 has the same shirt and trousers with skin 1 and hair 0.
        return new HumanPalette(Shirts[i % Shirts.Length], Trousers[(i / 2) % Trousers.Length], Skins[(i * 2 + 1) % Skins.Length], Hairs[(i * 3) % Hairs.Length]);
    }

    /// <summary>Builds a human in <paramref name="palette"/> on <paramref name="root"/>, its set-up pass done.</summary>
    public static SmallHumanController Build(GameObject root, int palette)
    {
        var p = Palette(palette);
        var human = root.AddComponent<SmallHumanController>();
        var model = new GameObject("Model") { Layer = GameLayers.HumansAndAircraft };
        model.Transform.SetParent(root.Transform, false);
        var capsule = model.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = Height;
        // Half the height up, so the capsule stands on the model's origin, at the feet, and
        // reaches from 0 to 1.75.
        capsule.Center = new Vector3(0, Height / 2f, 0);
        model.AddComponent<Rigidbody>().IsKinematic = true;
        var collision = model.AddComponent<SmallHumanCollision>();
        collision.skin_MaterialBlack = Black;
        collision.smallHumanController = human;

        var rig = new CreatureRig(model.Transform);
        // Offsets are relative to the parent bone: the head sits at 0.93 + 0.1 + 0.42 = 1.45 m.
        // The names must match those in HumanClips, since a clip skips bones it can't find.
        rig.AddBone("Hips", null, new Vector3(0, 0.93f, 0));
        rig.AddBone("Chest", "Hips", new Vector3(0, 0.1f, 0));
        rig.AddBone("Head", "Chest", new Vector3(0, 0.42f, 0));
        rig.AddBone("UpperArm_L", "Chest", new Vector3(-0.2f, 0.37f, 0));
        rig.AddBone("Forearm_L", "UpperArm_L", new Vector3(0, -0.28f, 0));
        rig.AddBone("UpperArm_R", "Chest", new Vector3(0.2f, 0.37f, 0));
        rig.AddBone("Forearm_R", "UpperArm_R", new Vector3(0, -0.28f, 0));
        rig.AddBone("Thigh_L", "Hips", new Vector3(-0.1f, -0.03f, 0));
        rig.AddBone("Calf_L", "Thigh_L", new Vector3(0, -0.44f, 0));
        rig.AddBone("Thigh_R", "Hips", new Vector3(0.1f, -0.03f, 0));
        rig.AddBone("Calf_R", "Thigh_R", new Vector3(0, -0.44f, 0));

        // One material serves all parts because the colours go into the meshes through Paint.
        var mat = CreatureMaterials.Skin;
        var shirt = new Paint(p.Shirt);
        var legs = new Paint(p.Trousers);
        var skin = new Paint(p.Skin);
        // Repeats every eight like the colours do: palettes 1 and 9 both give human_1.
        var tag = $"human_{palette % PaletteCount}";

        rig.AddMesh("Hips", new MeshBuilder(1).Superellipsoid(new Vector3(0.16f, 0.1f, 0.11f), 0.6f, 0.7f, new Vector3(0, 0.02f, 0), legs).Build(tag + "_hips"), mat);
        rig.AddMesh("Chest", new MeshBuilder(2)
            .Superellipsoid(new Vector3(0.2f, 0.2f, 0.12f), 0.55f, 0.7f, new Vector3(0, 0.2f, 0), shirt)
            .Tube(new Vector3(0, 0.36f, 0), new Vector3(0, 0.44f, 0.01f), 0.05f, 0.045f, paint: skin)
            .Build(tag + "_chest"), mat);
        // The hair is slightly wider than the skull, higher and set back, so it covers the crown
        // and leaves the face free. The small ellipsoid at z 0.11 is the nose, which makes +Z the
        // front.
        rig.AddMesh("Head", new MeshBuilder(3)
            .Superellipsoid(new Vector3(0.1f, 0.12f, 0.11f), 0.8f, 0.85f, new Vector3(0, 0.1f, 0), skin)
            .Superellipsoid(new Vector3(0.108f, 0.07f, 0.115f), 0.7f, 0.85f, new Vector3(0, 0.16f, -0.015f), new Paint(p.Hair))
            .Ellipsoid(new Vector3(0.018f, 0.025f, 0.02f), new Vector3(0, 0.09f, 0.11f), skin)
            .Build(tag + "_head"), mat);
        // Limb shapes are centred on their own bone's x, so the same shape and mesh name fit both
        // sides.
        foreach (var s in new[] { "L", "R" })
        {
            rig.AddMesh("UpperArm_" + s, new MeshBuilder(4).Tube(new Vector3(0, 0.02f, 0), new Vector3(0, -0.27f, 0), 0.058f, 0.048f, paint: shirt).Build(tag + "_upper"), mat);
            rig.AddMesh("Forearm_" + s, new MeshBuilder(5)
                .Tube(Vector3.Zero, new Vector3(0, -0.25f, 0), 0.047f, 0.038f, paint: skin)
                .Superellipsoid(new Vector3(0.045f, 0.06f, 0.03f), 0.6f, 0.6f, new Vector3(0, -0.3f, 0.005f), skin)
                .Build(tag + "_fore"), mat);
            // Ends at the knee bone, 0.44 down, with radius 0.062, the radius the calf starts
            // with, so the joint shows no step.
            rig.AddMesh("Thigh_" + s, new MeshBuilder(6).Tube(new Vector3(0, 0.02f, 0), new Vector3(0, -0.44f, 0), 0.085f, 0.062f, paint: legs).Build(tag + "_thigh"), mat);
            rig.AddMesh("Calf_" + s, new MeshBuilder(7)
                .Tube(Vector3.Zero, new Vector3(0, -0.4f, 0), 0.062f, 0.045f, paint: legs)
                .Superellipsoid(new Vector3(0.055f, 0.04f, 0.12f), 0.5f, 0.6f, new Vector3(0, -0.45f, 0.04f), new Paint(Color.Lerp(p.Trousers, Color.Black, 0.5f)))
                .Build(tag + "_calf"), mat);
        }

        // the ragdoll: a body per bone, kinematic with its shape off until death, joined to its parent bone
        AddRagdollBone(rig["Hips"], null, 10f, 0.13f, 0.2f, 0f);
        // Bodies go from the hips outwards, because a joint is made only if the parent already has
        // its Rigidbody; a child added too early would hang loose without an error. The eleven
        // masses add up to 61.
        AddRagdollBone(rig["Chest"], rig["Hips"], 14f, 0.16f, 0.36f, 0.2f);
        AddRagdollBone(rig["Head"], rig["Chest"], 5f, 0.11f, 0.22f, 0.1f);
        foreach (var s in new[] { "L", "R" })
        {
            // A limb's bone sits at its upper joint, so the capsule centre lies about half a limb
            // below it: -0.14 for an upper arm 0.28 long.
            AddRagdollBone(rig["UpperArm_" + s], rig["Chest"], 2.5f, 0.055f, 0.3f, -0.14f);
            AddRagdollBone(rig["Forearm_" + s], rig["UpperArm_" + s], 2f, 0.05f, 0.34f, -0.16f);
            AddRagdollBone(rig["Thigh_" + s], rig["Hips"], 7f, 0.075f, 0.46f, -0.22f);
            AddRagdollBone(rig["Calf_" + s], rig["Thigh_" + s], 4.5f, 0.06f, 0.46f, -0.22f);
        }

        var animator = model.AddComponent<Animator>();
        // Must follow the AddBone calls, as the first human's rig supplies the bone paths and hip
        // rest for the shared controller.
        animator.Controller = HumanClips.Controller(rig);
        human.an_SmallHuman = animator;
        human.str_EffectName = "Effect_HumanDie";
        human.str_SoundName = "human_scream";
        human.f_MaxSpeed = 1.5f;
        // Comes after the animator, names and speed are assigned, so the set-up pass finds them in
        // place.
        human.DoLoad();
        return human;
    }

    /// <summary>
    /// Gives one bone its capsule and kinematic body and, where the parent has a body, a joint to
    /// it. centreY is measured along the bone's own Y axis.
    /// </summary>
    private static void AddRagdollBone(Transform bone, Transform? parent, float mass, float radius, float height, float centreY)
    {
        bone.GameObject.Layer = GameLayers.HumansAndAircraft;
        var c = bone.GameObject.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        // A capsule can't be shorter than its two round ends. The hips ask for 0.2 with radius
        // 0.13 and get 0.26, a plain sphere.
        c.Height = MathF.Max(height, 2 * radius);
        c.Direction = 1;
        c.Center = new Vector3(0, centreY, 0);
        var rb = bone.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        rb.AngularDrag = 2f;
        // The hips pass a null parent and get no joint, which makes them the free root of the
        // ragdoll.
        if (parent?.GameObject.GetComponent<Rigidbody>() is { } parentBody)
        {
            var j = bone.GameObject.AddComponent<CharacterJoint>();
            j.ConnectedBody = parentBody;
            j.SwingLimit = 60f;
        }
    }
}
