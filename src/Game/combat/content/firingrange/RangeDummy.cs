/*
 * Assembles a giant from boxes and lets it take damage until it dies. Build creates the root and
 * its hit zones first, then adds the RangeDummy, sets its hit points, and calls LoadState on the
 * dummy before the zones listed in s_PropGiantsBody. Damage enters through the two DropOutBody
 * overloads, one for shots and one for blasts, and both lead to CharacterDie, which greys and
 * tilts the figure.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures;
using static TitanScope.Game.Combat.Content.Weapons.ModelParts;

namespace TitanScope.Game.Combat.Content.FiringRange;

/// <summary>
/// A target giant for the shooting range: a standing figure cut into hit zones that counts its hit
/// points down and topples over when they run out. It does not walk or attack.
/// </summary>
public sealed class RangeDummy : CharacterController
{
    /// <summary>Damage taken so far (zone-scaled), for the range's read-outs.</summary>
    public int Taken { get; private set; }

    /// <summary>
    /// Subtracts the damage as given, whatever the body part, so any scaling by zone must come
    /// before this call. With 400 points, a hit of 150 reports 0.625; a further 300 leaves -50,
    /// reports 0 and brings Taken to 450, overkill included.
    /// </summary>
    public override void DropOutBody(BodyPart bodyPart, int damage, Vector3 hitPos, Vector3 force)
    {
        if (b_IsDie)
        {
            return;
        }

        Taken += damage;
        f_Hp -= damage;
        ED_OnHpChange?.Invoke(Math.Max(0, f_Hp) / (float)Math.Max(1, f_MaxHp));
        if (f_Hp <= 0)
        {
            CharacterDie(hitPos);
        }
    }

    /// <summary>
    /// A blast kills outright, whatever its force or radius. Taken grows by the points still left,
    /// so 150 taken out of 400 becomes 400.
    /// </summary>
    public override void DropOutBody(float force, Vector3 position, float radius, ForceMode forceMode)
    {
        Taken += f_Hp;
        f_Hp = 0;
        CharacterDie(position);
    }

    public override void CharacterDie(Vector3 hitPos)
    {
        if (b_IsDie)
        {
            return;
        }

        base.CharacterDie(hitPos);
        foreach (var m in GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            // Swaps the material rather than recolouring it, because Mat shares one per colour and
            // a change would show on other models. The grey has no emission, so the eyes go dark
            // too.
            m.Material = Mat(Hex("#55524F"));
        }

        // topple away from the shot
        Transform.LocalEulerAngles = new Vector3(-8f, Transform.LocalEulerAngles.Y, 0f);
    }

    /// <summary>Builds a dummy giant about <paramref name="height"/> metres tall, facing the player (−Z).</summary>
    public static RangeDummy Build(Transform parent, string name, Vector3 position, float height, int hp, string skin = "#9E4B36", string bands = "#6A2C1E")
    {
        var root = new GameObject(name);
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.LocalPosition = position;
        root.Transform.LocalEulerAngles = new Vector3(0, 180f, 0);
        // The figures below describe an 18 m giant. At 20 m, s is 1.11 and the head's centre rises
        // from 15 to about 16.7.
        var s = height / 18f;
        var skinMat = Mat(Hex(skin));
        var bandMat = Mat(Hex(bands));
        var eye = Mat(Hex("#FFB347"), Hex("#FFB347"));
        Zone(root.Transform, "Body", BodyPart.Body, new Vector3(0, 10.5f, 0) * s, new Vector3(6.5f, 6f, 3.6f) * s, skinMat);
        Zone(root.Transform, "Hips", BodyPart.Body, new Vector3(0, 7f, 0) * s, new Vector3(4.6f, 1.6f, 3f) * s, bandMat);
        var head = Zone(root.Transform, "Head", BodyPart.Head, new Vector3(0, 15f, 0) * s, new Vector3(2.6f, 2.6f, 2.6f) * s, skinMat);
        // Brow and eyes are children of the head, whose scale is its size, so these are fractions
        // of the head and take no s. The face lies at 0.5, and the eyes at 0.51 stand just proud
        // of it.
        Box(head.Transform, "Brow", new Vector3(0, 0.15f, 0.45f), new Vector3(1.02f, 0.12f, 0.2f), bandMat);
        Box(head.Transform, "EyeL", new Vector3(-0.22f, 0.02f, 0.51f), new Vector3(0.16f, 0.1f, 0.05f), eye);
        Box(head.Transform, "EyeR", new Vector3(0.22f, 0.02f, 0.51f), new Vector3(0.16f, 0.1f, 0.05f), eye);
        Zone(root.Transform, "LeftArm", BodyPart.LeftArm, new Vector3(-4.4f, 9.6f, 0) * s, new Vector3(1.8f, 7.5f, 1.8f) * s, skinMat);
        Zone(root.Transform, "RightArm", BodyPart.RightArm, new Vector3(4.4f, 9.6f, 0) * s, new Vector3(1.8f, 7.5f, 1.8f) * s, skinMat);
        Zone(root.Transform, "LeftThigh", BodyPart.LeftThigh, new Vector3(-1.4f, 3.2f, 0) * s, new Vector3(2f, 6.4f, 2.2f) * s, bandMat);
        Zone(root.Transform, "RightThigh", BodyPart.RightThigh, new Vector3(1.4f, 3.2f, 0) * s, new Vector3(2f, 6.4f, 2.2f) * s, bandMat);
        var dummy = root.AddComponent<RangeDummy>();
        dummy.f_Hp = hp;
        dummy.f_MaxHp = hp;
        dummy.LoadState();
        foreach (var z in dummy.s_PropGiantsBody)
        {
            z.LoadState();
        }

        return dummy;
    }

    /// <summary>
    /// The names matter: RangeScript finds "Head" and "Body" by them to aim.
    /// </summary>
    private static GameObject Zone(Transform parent, string name, BodyPart part, Vector3 position, Vector3 size, Material material)
    {
        var go = Box(parent, name, position, size, material);
        go.Layer = GameLayers.HitZone;
        var box = go.AddComponent<BoxCollider>();
        // The box's scale already carries the size, so a unit collider fits it exactly; passing
        // size here would apply it twice.
        box.Size = Vector3.One;
        var zone = go.AddComponent<PropGiantsBody>();
        zone.en_BodyPart = part;
        return go;
    }
}
