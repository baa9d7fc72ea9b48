/*
 * Assembles one giant in a single long pass. Sizes come first: the proportions and the look give a
 * unit u, and the lengths that follow are mostly fractions of it. The bones come next, because
 * meshes, zones, stumps, ragdoll bodies and anchors attach to them by name. The renderers returned
 * for the meshes are then handed to the hit zones, and the animator is built from the finished
 * rig. DoLoad runs near the end, followed by the figures taken from the look.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Ragdoll;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Animation;

namespace TitanScope.Game.Creatures.Content;

/// <summary>
/// Builds a giant from smooth low-poly parts, one mesh per bone: tapered limbs with forearms thicker than
/// upper arms, a heavy torso, a head with glowing eyes, mitts with a thumb and big feet, all painted in
/// vertex colours with darker muscle bands. The rig, hit zones, ragdoll, anchors and animator come with it.
/// </summary>
public static class GiantModel
{
    // proportions as fractions of the raw height; normalised so the head's top is at Height
    private const float ThighLen = 0.235f;
    /// <summary>
    /// With the thigh, foot, waist, neck and head, these add up to 0.93 at normal leg length. Build
    /// divides by that sum, so changing one fraction shifts the share of the others but not the
    /// giant's total height.
    /// </summary>
    private const float CalfLen = 0.205f;
    private const float FootH = 0.035f;
    private const float WaistUp = 0.09f;
    private const float NeckUp = 0.235f;
    private const float HeadH = 0.13f;

    /// <summary>Builds the giant of <paramref name="look"/> on <paramref name="root"/> (its set-up pass done).</summary>
    public static CharacterGiants Build(GameObject root, GiantLook look)
    {
        // Long legs take their share from the rest of the body. With LegLength 1.2 the sum is
        // 1.018 instead of 0.93, so a 16 m giant gets u = 15.7 instead of 17.2: same height,
        // smaller trunk and head.
        var L = look.LegLength;
        var raw = (ThighLen + CalfLen) * L + FootH + WaistUp + NeckUp + HeadH;
        var u = look.Height / raw;
        var B = look.Bulk;
        // Leg thickness multiplies the general bulk: 1.3 and 1.3 give legs 1.69 times as thick.
        var legB = B * look.Legs;
        var sh = look.Shoulders;
        var hd = look.Hands;
        var arms = look.Arms;

        var giant = root.AddComponent<CharacterGiants>();
        root.AddComponent<RagdollPuppet>();
        // The rig, ragdoll and body animator live on this child, while the behaviour and puppet
        // sit on the root.
        var bodyGo = new GameObject("Body");
        bodyGo.Transform.SetParent(root.Transform, worldPositionStays: false);
        var rig = new CreatureRig(bodyGo.Transform);

        var hipY = ((ThighLen + CalfLen) * L + FootH) * u;
        // Only half of the bulk widens the shoulders. Bulk 1.3 with Shoulders 1.15 gives 0.19 *
        // 1.15 * 1.15 = 0.251 of u, where a normal build has 0.19.
        var shoulderX = 0.19f * sh * (0.5f + (0.5f * B)) * u;
        // From here on ua, fa, tl and cl are real lengths with u already in them; multiplying them
        // by u again would be wrong.
        var ua = 0.17f * arms * u;
        var fa = 0.15f * arms * u;
        var tl = ThighLen * L * u;
        var cl = CalfLen * L * u;

        // Positions are relative to the parent bone, and each parent is added before its children.
        // Limbs hang along negative Y, so a child joint sits at minus the length of the limb above
        // it.
        rig.AddBone("Hips", null, new Vector3(0, hipY, 0));
        rig.AddBone("Chest", "Hips", new Vector3(0, WaistUp * u, 0));
        rig.AddBone("Head", "Chest", new Vector3(0, NeckUp * u, 0.01f * u));
        rig.AddBone("UpperArm_L", "Chest", new Vector3(-shoulderX, 0.2f * u, 0));
        rig.AddBone("Forearm_L", "UpperArm_L", new Vector3(0, -ua, 0));
        rig.AddBone("UpperArm_R", "Chest", new Vector3(shoulderX, 0.2f * u, 0));
        rig.AddBone("Forearm_R", "UpperArm_R", new Vector3(0, -ua, 0));
        rig.AddBone("Thigh_L", "Hips", new Vector3(-0.075f * B * u, -0.02f * u, 0));
        rig.AddBone("Calf_L", "Thigh_L", new Vector3(0, -tl, 0));
        rig.AddBone("Thigh_R", "Hips", new Vector3(0.075f * B * u, -0.02f * u, 0));
        rig.AddBone("Calf_R", "Thigh_R", new Vector3(0, -tl, 0));

        var skin = CreatureMaterials.Skin;
        var paint = new Paint(look.Skin).Tinted(0.05f, 0.6f);
        var band = new Paint(look.Band).Tinted(0.04f, 0.6f);
        var toBand = Paint.Gradient(look.Skin, Color.Lerp(look.Skin, look.Band, 0.8f), 0.55f, 1f).Tinted(0.04f, 0.6f);
        // Each part adds its own 1 to 9 to this base. Steps of 31 keep the kinds apart: seed 11
        // gives 342 to 350, seed 12 gives 373 to 381.
        var seed = look.Seed * 31;

        // trunk
        var hips = new MeshBuilder(seed + 1);
        hips.Superellipsoid(new Vector3(0.125f * B, 0.08f, 0.09f * B) * u, 0.6f, 0.7f, new Vector3(0, -0.005f * u, 0), band);
        hips.Superellipsoid(new Vector3(0.115f * B, 0.085f, 0.09f * B) * u, 0.7f, 0.8f, new Vector3(0, 0.07f * u, 0.01f * u), paint);
        hips.Cylinder(0.121f * B * u, 0.028f * u, new Vector3(0, 0.03f * u, 0), band);
        var hipsR = rig.AddMesh("Hips", hips.Build(look.Prefab + "_hips"), skin);

        var chest = new MeshBuilder(seed + 2);
        var cw = 0.17f * B * sh;
        chest.Superellipsoid(new Vector3(cw, 0.14f, 0.11f * B) * u, 0.55f, 0.6f, new Vector3(0, 0.13f * u, -0.005f * u), paint);
        chest.Ellipsoid(new Vector3(0.075f * B, 0.05f, 0.03f * B) * u, new Vector3(-0.068f * B * u, 0.17f * u, 0.078f * B * u), paint);
        chest.Ellipsoid(new Vector3(0.075f * B, 0.05f, 0.03f * B) * u, new Vector3(0.068f * B * u, 0.17f * u, 0.078f * B * u), paint);
        chest.Superellipsoid(new Vector3(cw * 0.85f, 0.05f, 0.09f * B) * u, 0.7f, 0.7f, new Vector3(0, 0.235f * u, -0.02f * u), paint);
        chest.Tube(new Vector3(0, 0.22f * u, 0), new Vector3(0, 0.265f * u, 0.01f * u), 0.05f * B * u, 0.045f * B * u, paint: paint);
        // Strictly greater, so the strap goes to shoulders of 1.25 and 1.15 but not to the 1.1 of
        // "giant_fist".
        if (look.Shoulders > 1.1f)
        {
            // a strap across the broad back of a thrower
            chest.Tube([new Vector3(-cw * u, 0.22f * u, 0.02f * u), new Vector3(0, 0.13f * u, 0.115f * B * u), new Vector3(cw * u, 0.04f * u, 0.02f * u)], 0.02f * u, 0.02f * u, paint: band);
        }

        if (look.StonePlates)
        {
            chest.Rock(new Vector3(0.09f, 0.05f, 0.05f) * u, 0.35f, Placement.Euler(new Vector3(-0.05f * u, 0.2f * u, 0.06f * u), new Vector3(20, 10, 0)), band, Surface.Flat);
            chest.Rock(new Vector3(0.07f, 0.045f, 0.04f) * u, 0.35f, Placement.Euler(new Vector3(0.07f * u, 0.08f * u, 0.08f * u), new Vector3(-10, -15, 0)), band, Surface.Flat);
        }

        var chestR = rig.AddMesh("Chest", chest.Build(look.Prefab + "_chest"), skin);

        // head with its face
        var head = new MeshBuilder(seed + 3);
        head.Superellipsoid(new Vector3(0.062f, 0.07f, 0.066f) * u, 0.75f, 0.8f, new Vector3(0, 0.075f * u, 0), paint);
        head.Superellipsoid(new Vector3(0.05f, 0.035f, 0.05f) * u, 0.6f, 0.7f, new Vector3(0, 0.035f * u, 0.022f * u), paint);
        head.Superellipsoid(new Vector3(0.058f, 0.012f, 0.022f) * u, 0.4f, 0.6f, new Vector3(0, 0.097f * u, 0.052f * u), band);
        head.Ellipsoid(new Vector3(0.012f, 0.02f, 0.016f) * u, new Vector3(0, 0.075f * u, 0.07f * u), paint);
        head.Ellipsoid(new Vector3(0.01f, 0.02f, 0.012f) * u, new Vector3(-0.064f * u, 0.075f * u, 0), paint);
        head.Ellipsoid(new Vector3(0.01f, 0.02f, 0.012f) * u, new Vector3(0.064f * u, 0.075f * u, 0), paint);
        head.Superellipsoid(new Vector3(0.028f, 0.006f, 0.01f) * u, 0.5f, 0.5f, new Vector3(0, 0.03f * u, 0.07f * u), new Paint(Color.Lerp(look.Band, Color.Black, 0.5f)));
        if (look.Hair)
            head.Superellipsoid(new Vector3(0.03f, 0.035f, 0.03f) * u, 0.8f, 0.9f, new Vector3(0, 0.14f * u, -0.03f * u), new Paint(Color.Lerp(look.Band, Color.Black, 0.55f)).Tinted(0.05f));
        var headR = rig.AddMesh("Head", head.Build(look.Prefab + "_head"), skin);

        // The eyes are a mesh of their own so that they can be scaled and lit apart from the head.
        // They are painted white, as the colour comes from the material made for look.Eye.
        var eyes = new MeshBuilder(seed + 4);
        if (look.EyeBand)
        {
            eyes.Superellipsoid(new Vector3(0.052f, 0.011f, 0.012f) * u, 0.4f, 0.5f, new Vector3(0, 0.082f * u, 0.058f * u), Paint.White);
        }
        else
        {
            eyes.Sphere(0.014f * u, new Vector3(-0.024f * u, 0.083f * u, 0.056f * u), Paint.White);
            eyes.Sphere(0.014f * u, new Vector3(0.024f * u, 0.083f * u, 0.056f * u), Paint.White);
        }

        // the face: eyes that flare while the giant attacks and narrow when it is hurt
        var face = new GameObject("Face");
        // The face has its own animator below the head bone, separate from the one that drives the
        // body. Its clips look for a direct child named "Mesh_Eyes".
        face.Transform.SetParent(rig["Head"], false);
        var eyeGo = new GameObject("Mesh_Eyes");
        eyeGo.Transform.SetParent(face.Transform, false);
        var eyeCentre = new Vector3(0, 0.083f * u, 0.056f * u);
        // Moves the pivot into the eyes: the node sits at their centre and the mesh, modelled
        // around the head bone, is shifted back by the same amount. Scaling then happens in place.
        // Without it, a flare of 1.45 would lift the eyes from 0.083 to 0.12 of u, off the face.
        eyeGo.Transform.LocalPosition = eyeCentre;
        var eyeR = eyeGo.AddComponent<MeshRenderer>();
        eyeR.Mesh = eyes.Build(look.Prefab + "_eyes");
        eyeR.MeshOffset = Matrix4x4.CreateTranslation(-eyeCentre);
        eyeR.Material = CreatureMaterials.Eye(look.Eye);
        eyeR.CastShadows = false;
        var faceAn = face.AddComponent<Animator>();
        faceAn.Controller = GiantClips.FaceController();
        giant.an_FaceAn = faceAn;

        // arms: deltoid and biceps on the upper arm, a thicker forearm with a band, a mitt with a thumb
        var arm = new Dictionary<string, MeshRenderer>();
        // The left side is -1 and the right 1, matching the sign of X. The dictionary collects the
        // renderers of arms and legs alike, keyed by bone name, for the zones further down.
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? "L" : "R";
            // Both sides use the same seed, so left and right limbs start from the same numbers.
            var upper = new MeshBuilder(seed + 5);
            upper.Ellipsoid(new Vector3(0.068f * B, 0.06f, 0.064f * B) * u, new Vector3(side * 0.01f * u, -0.01f * u, 0), paint);
            upper.Tube([Vector3.Zero, new Vector3(0, -ua * 0.5f, 0.004f * u), new Vector3(0, -ua, 0)], [0.05f * B * u, 0.056f * B * u, 0.04f * B * u], paint: paint);
            if (look.StonePlates)
                upper.Rock(new Vector3(0.06f, 0.035f, 0.055f) * u, 0.35f, Placement.Euler(new Vector3(side * 0.03f * u, 0.03f * u, 0), new Vector3(0, 0, side * -25)), band, Surface.Flat);
            arm["UpperArm_" + s] = rig.AddMesh("UpperArm_" + s, upper.Build($"{look.Prefab}_upperarm_{s}"), skin);

            var fore = new MeshBuilder(seed + 6);
            fore.Tube([Vector3.Zero, new Vector3(0, -fa * 0.35f, 0.006f * u), new Vector3(0, -fa, 0)], [0.045f * B * u, 0.06f * B * u, 0.04f * B * u], paint: toBand);
            fore.Cylinder(0.046f * B * u, 0.022f * u, new Vector3(0, -fa * 0.82f, 0), band);
            // The centre of the hand, below the wrist; larger hands move it further down so that
            // they still join the forearm.
            var handY = -fa - (0.05f * hd * u);
            // The slapping kind gets a flat palm and separate fingers, the others a thicker closed
            // mitt.
            var open = look.Attack == GiantsAttackType.AttackAir;
            fore.Superellipsoid(new Vector3(0.046f * hd * B, 0.055f * hd, (open ? 0.022f : 0.036f) * hd * B) * u, 0.6f, 0.55f, new Vector3(0, handY, 0.004f * u), paint);
            if (open)
            {
                for (var k = 0; k < 4; k++)
                {
                    // Spreads four fingers evenly across the palm, at -0.03, -0.01, 0.01 and 0.03
                    // before scaling.
                    var x = (-0.03f + (k * 0.02f)) * hd * B * u;
                    fore.Tube(new Vector3(x, handY - (0.04f * hd * u), 0.004f * u), new Vector3(x * 1.15f, handY - (0.085f * hd * u), 0.012f * u), 0.009f * hd * u, 0.007f * hd * u, paint: paint);
                }
            }

            // The minus sign puts the thumb on the inner side of each hand, towards the body.
            fore.Tube(new Vector3(-side * 0.03f * hd * u, handY + (0.02f * hd * u), 0.03f * hd * u), new Vector3(-side * 0.045f * hd * u, handY - (0.035f * hd * u), 0.045f * hd * u), 0.014f * hd * u, 0.011f * hd * u, paint: paint);
            arm["Forearm_" + s] = rig.AddMesh("Forearm_" + s, fore.Build($"{look.Prefab}_forearm_{s}"), skin);

            // legs: a heavy thigh, a calf with an ankle band, a big foot
            var thigh = new MeshBuilder(seed + 7);
            thigh.Tube([new Vector3(0, 0.02f * u, 0), new Vector3(0, -tl * 0.45f, 0.006f * u), new Vector3(0, -tl, 0)], [0.072f * legB * u, 0.068f * legB * u, 0.05f * legB * u], paint: paint);
            arm["Thigh_" + s] = rig.AddMesh("Thigh_" + s, thigh.Build($"{look.Prefab}_thigh_{s}"), skin);

            var calf = new MeshBuilder(seed + 8);
            calf.Tube([Vector3.Zero, new Vector3(0, -cl * 0.3f, -0.01f * u), new Vector3(0, -cl, 0)], [0.05f * legB * u, 0.058f * legB * u, 0.036f * legB * u], paint: toBand);
            calf.Cylinder(0.04f * legB * u, 0.02f * u, new Vector3(0, -cl * 0.88f, 0), band);
            calf.Superellipsoid(new Vector3(0.048f * legB, 0.026f, 0.085f * legB) * u, 0.45f, 0.6f, new Vector3(0, -cl - (0.012f * u), 0.035f * u), band);
            if (look.StonePlates)
                calf.Rock(new Vector3(0.045f, 0.04f, 0.03f) * u, 0.3f, Placement.Euler(new Vector3(0, -0.005f * u, 0.045f * legB * u), new Vector3(10, 0, 0)), band, Surface.Flat);
            arm["Calf_" + s] = rig.AddMesh("Calf_" + s, calf.Build($"{look.Prefab}_calf_{s}"), skin);
        }

        MeshRenderer? glow = null;
        if (look.GlowMarks)
        {
            var marks = new MeshBuilder(seed + 9);
            // Three bars down the chest, each narrower than the one above: widths 0.09, 0.07 and
            // 0.05 at heights 0.2, 0.155 and 0.11.
            for (var k = 0; k < 3; k++)
                marks.Superellipsoid(new Vector3(0.09f - (k * 0.02f), 0.008f, 0.012f) * u, 0.4f, 0.5f, new Vector3(0, (0.2f - (k * 0.045f)) * u, 0.112f * B * u), Paint.White);
            // A second mesh on the chest bone, under its own name and with a glow of 0 to begin
            // with.
            glow = rig.AddMesh("Chest", marks.Build(look.Prefab + "_marks"), CreatureMaterials.Glow(look.Eye, 0f), "Mesh_Glow");
            glow.CastShadows = false;
        }

        // hit zones, with the limbs' dependent zones and their stumps
        var zHips = rig.AddBoxZone("Hips", BodyPart.Body, new Vector3(0.27f * B, 0.22f, 0.2f * B) * u, new Vector3(0, 0.03f * u, 0), hipsR);
        // the trunk's zone stops short of the shoulders, so a shot at an arm meets the arm
        var chestHalf = (shoulderX / u) - (0.065f * B);
        // For a normal build the half width is 0.19 - 0.065 = 0.125, while the arm's zone begins
        // at 0.19 - 0.058 = 0.132, so the two do not overlap. A wider chest zone would catch shots
        // meant for the arm.
        var zChest = rig.AddBoxZone("Chest", BodyPart.Body, new Vector3(2f * chestHalf, 0.27f, 0.2f * B) * u, new Vector3(0, 0.13f * u, 0), chestR);
        // The marks belong to the chest's zone, as the eyes below belong to the head's, so that
        // the zone knows every renderer that shows its part.
        if (glow is not null)
            zChest.lis_ExtraRenderers.Add(glow);
        var zHead = rig.AddSphereZone("Head", BodyPart.Head, 0.075f * u, new Vector3(0, 0.07f * u, 0.01f * u), headR);
        zHead.lis_ExtraRenderers.Add(eyeR);
        // A stump is given the lost part's bone, a radius and the bone that remains: the head's
        // stays on the chest, a forearm's on the upper arm.
        rig.SetStump(zHead, "Head", 0.045f * B * u, "Chest");
        foreach (var s in new[] { "L", "R" })
        {
            var armPart = s == "L" ? BodyPart.LeftArm : BodyPart.RightArm;
            var legPart = s == "L" ? BodyPart.LeftThigh : BodyPart.RightThigh;
            var zUpper = rig.AddCapsuleZone("UpperArm_" + s, armPart, 0.058f * B * u, 0f, -ua, arm["UpperArm_" + s]);
            // Reaches past the wrist by 0.08 of u times the hand size, so the hand counts as part
            // of the forearm.
            var zFore = rig.AddCapsuleZone("Forearm_" + s, armPart, 0.055f * B * u, 0f, -fa - (0.08f * hd * u), arm["Forearm_" + s]);
            // The forearm hangs on the upper arm and is listed as its dependent, as the calf is
            // for the thigh below. The zones further out must exist before they can be listed.
            zUpper.propGiantsBodies = [zFore];
            rig.SetStump(zUpper, "UpperArm_" + s, 0.05f * B * u, "Chest");
            rig.SetStump(zFore, "Forearm_" + s, 0.045f * B * u, "UpperArm_" + s);
            var zThigh = rig.AddCapsuleZone("Thigh_" + s, legPart, 0.07f * legB * u, 0f, -tl, arm["Thigh_" + s]);
            var zCalf = rig.AddCapsuleZone("Calf_" + s, legPart, 0.055f * legB * u, 0f, -cl - (0.02f * u), arm["Calf_" + s]);
            zThigh.propGiantsBodies = [zCalf];
            rig.SetStump(zThigh, "Thigh_" + s, 0.06f * legB * u, "Hips");
            rig.SetStump(zCalf, "Calf_" + s, 0.05f * legB * u, "Thigh_" + s);
        }

        _ = zHips;

        // anchors the behaviour and the HUD use
        var eyeAnchor = new GameObject("Eye");
        eyeAnchor.Transform.SetParent(rig["Head"], false);
        // Slightly in front of the eyes, at 0.07 of u where their centre is at 0.056.
        eyeAnchor.Transform.LocalPosition = new Vector3(0, 0.083f * u, 0.07f * u);
        giant.tran_Eye = eyeAnchor.Transform;
        var hud = new GameObject("HUD");
        hud.Transform.SetParent(rig["Head"], false);
        hud.Transform.LocalPosition = new Vector3(0, 0.2f * u, 0);
        giant.tran_HUD = hud.Transform;
        // Grip points at the height of each hand's centre. They hang on the forearm bones, so they
        // follow the arm through the pick-up and throw clips.
        foreach (var (s, name) in new[] { ("L", "throw_l"), ("R", "throw_r") })
        {
            var h = new GameObject(name);
            h.Transform.SetParent(rig["Forearm_" + s], false);
            h.Transform.LocalPosition = new Vector3(0, -fa - (0.05f * hd * u), 0.05f * u);
            // Kinematic, so the bone moves the grip point and gravity does not.
            h.AddComponent<Rigidbody>().IsKinematic = true;
        }

        giant.effect_FootL = Anchor(rig["Calf_L"], "foot_l", new Vector3(0, -cl, 0.03f * u));
        giant.effect_FootR = Anchor(rig["Calf_R"], "foot_r", new Vector3(0, -cl, 0.03f * u));

        // the ragdoll: one body per bone, a little inside the hit zones so shots meet the zones first
        var ragdoll = bodyGo.AddComponent<RagdollController>();
        ragdoll.BoneLayer = GameLayers.BodyPieces;
        ragdoll.KnockOutUnpin = 35f;
        var density = PropGiantsBody.PieceDensity;
        // Takes the sides as fractions of u and turns them into real volume with u cubed; the
        // floor of 1 keeps small parts from becoming too light. Capsules and the head are weighed
        // as boxes of about the same size.
        float Mass(float a, float b, float c) => MathF.Max(1f, a * b * c * u * u * u * density);
        // Hips are the root and have no parent; every later body names one that has already been
        // added.
        ragdoll.AddBox(rig["Hips"], null, new Vector3(0.2f * B, 0.14f, 0.14f * B) * u, new Vector3(0, 0.03f * u, 0), Mass(0.2f * B, 0.14f, 0.14f * B));
        // 1.5 half widths against the zone's 2 keeps the body inside the zone.
        ragdoll.AddBox(rig["Chest"], rig["Hips"], new Vector3(1.5f * chestHalf, 0.2f, 0.14f * B) * u, new Vector3(0, 0.13f * u, 0), Mass(1.5f * chestHalf, 0.2f, 0.14f * B));
        ragdoll.AddSphere(rig["Head"], rig["Chest"], 0.05f * u, new Vector3(0, 0.07f * u, 0), Mass(0.1f, 0.1f, 0.1f));
        foreach (var s in new[] { "L", "R" })
        {
            // Axis 1 is Y, along the limb, and the centre lies halfway down. Mass wants fractions,
            // hence ua / u: the plain ua would count u a fourth time.
            ragdoll.AddCapsule(rig["UpperArm_" + s], rig["Chest"], 0.035f * B * u, ua, 1, new Vector3(0, -ua / 2f, 0), Mass(0.07f * B, ua / u, 0.07f * B));
            ragdoll.AddCapsule(rig["Forearm_" + s], rig["UpperArm_" + s], 0.035f * B * u, fa + (0.06f * u), 1, new Vector3(0, -(fa + (0.04f * u)) / 2f, 0), Mass(0.07f * B, fa / u, 0.07f * B));
            ragdoll.AddCapsule(rig["Thigh_" + s], rig["Hips"], 0.045f * legB * u, tl, 1, new Vector3(0, -tl / 2f, 0), Mass(0.09f * legB, tl / u, 0.09f * legB));
            ragdoll.AddCapsule(rig["Calf_" + s], rig["Thigh_" + s], 0.035f * legB * u, cl, 1, new Vector3(0, -cl / 2f, 0), Mass(0.07f * legB, cl / u, 0.07f * legB));
        }

        // the animator with the clips of its attack kind
        var animator = bodyGo.AddComponent<Animator>();
        // Built after the bones are all in place, since the clips need the path of every bone, and
        // with hipY for the resting height and the walking pace.
        animator.Controller = GiantClips.Controller(look, rig, hipY, u);
        bodyGo.AddComponent<UIAnimationEvent>();

        // Only the two kinds that fire a beam get one. It hangs on the root and not on a bone, so
        // it does not inherit the head's movement.
        if (look.Attack is GiantsAttackType.AttackLaser or GiantsAttackType.DriftAndLaser)
        {
            // the beam takes the colour of the eyes it comes from
            var laser = EyeLaserContent.AddLaser(root.Transform);
            if (laser.line is not null)
                laser.line.Color = look.Eye;
        }

        giant.en_GiantsAttackType = look.Attack;
        giant.str_SoundName = "giant_die";
        giant.str_EffectName = "Effect_Hit_Dust";
        // Called after the anchors, zones and attack type are set. The health, speed and radii are
        // written after it, so the look's figures are the ones that stand.
        giant.DoLoad();
        giant.f_Hp = look.HitPoints;
        giant.f_MaxHp = look.HitPoints;
        giant.f_Speed = look.Speed;
        // Distances grow with the giant: a reach of 0.4 at 18 m gives 7.2 m, and the crush radius
        // of 0.11 gives about 2 m.
        giant.f_AttackRadius = look.AttackReach * look.Height;
        giant.f_MoveStopDic = 3f;
        giant.f_CrushRadius = 0.11f * look.Height;
        giant.Hight = new Vector3(0, 0.5f * look.Height, 0);
        return giant;
    }

    /// <summary>
    /// The position is relative to the parent bone, so the anchor keeps its place on the foot as
    /// the leg moves.
    /// </summary>
    private static Transform Anchor(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}
