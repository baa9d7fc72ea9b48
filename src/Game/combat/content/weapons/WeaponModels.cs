/*
 * Turns a weapon key into a model: LookOf fetches the weapon's row from Looks, Build creates the
 * "Model" node and the materials, and the row's family picks one of four builders. BuildRifle,
 * BuildRail and BuildPlasma end by calling Scope, while BuildLauncher places its own optic.
 * WeaponContent reads the rest positions of "Bolt" and "Magazine" after Build returns and writes
 * clips for the paths "Model/Bolt" and "Model/Magazine", so renaming a part here breaks its
 * animation.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using static TitanScope.Game.Combat.Content.Weapons.ModelParts;

namespace TitanScope.Game.Combat.Content.Weapons;

/// <summary>
/// The rifles of the collection, built from shaped parts. Each faces +Z with its origin at the grip and
/// has a "Bolt" and a "Magazine" part that its clips move, a "Camera_Sight" at the scope's eyepiece and
/// a "Muzzle" at the end of the barrel.
/// </summary>
public static class WeaponModels
{
    /// <summary>What kind of rifle a weapon key is.</summary>
    public enum Family
    {
        BoltAction,
        /// <summary>
        /// Gets the longest magazine (0.16), tilted by -10 degrees, and a charging knob in place of
        /// a bolt handle.
        /// </summary>
        SemiAuto,
        /// <summary>
        /// Goes through BuildRifle as its "heavy" variant: a wider body, a thicker bore and a bolt
        /// handle like that of the bolt-actions.
        /// </summary>
        AntiMateriel,
        RailGun,
        Plasma,
        /// <summary>
        /// Also read by WeaponContent, whose reload clip then moves the "Magazine" part forward
        /// along the tube instead of down.
        /// </summary>
        RocketLauncher,
    }

    /// <summary>Looks of one weapon: body colour, furniture colour, barrel length and scope size.</summary>
    public sealed record Look(Family Family, string Body, string Furniture, float Barrel, float Scope, bool Suppressor = false);

    /// <summary>
    /// WeaponContent registers one prefab per key, so a new row is a new weapon. The "98k" row has
    /// to stay because LookOf falls back to it. Furniture can decide shape as well as colour: see
    /// the stock in BuildRifle.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Look> Looks = new Dictionary<string, Look>
    {
        ["98k"] = new(Family.BoltAction, "#2B2D31", "#7A4E2D", 0.62f, 0.30f),
        ["m24"] = new(Family.BoltAction, "#26282B", "#4E5A3A", 0.66f, 0.34f),
        ["awm"] = new(Family.BoltAction, "#30352B", "#5F7045", 0.70f, 0.38f),
        ["m200"] = new(Family.BoltAction, "#2A2C30", "#8C8A80", 0.78f, 0.42f),
        ["svd"] = new(Family.SemiAuto, "#2B2D31", "#8B5A32", 0.64f, 0.26f),
        ["mk14"] = new(Family.SemiAuto, "#24262A", "#6D6A5E", 0.56f, 0.30f),
        ["qbu"] = new(Family.SemiAuto, "#3A4A36", "#2E3A2C", 0.58f, 0.28f),
        ["vss"] = new(Family.SemiAuto, "#222427", "#6B4A2E", 0.50f, 0.24f, Suppressor: true),
        ["barrett"] = new(Family.AntiMateriel, "#3A3C40", "#B59B6A", 0.86f, 0.40f),
        ["rail"] = new(Family.RailGun, "#1F2633", "#7DF9FF", 0.80f, 0.36f),
        ["spg"] = new(Family.Plasma, "#F2F2F0", "#FFB347", 0.60f, 0.30f),
        ["rpg"] = new(Family.RocketLauncher, "#4E5A3A", "#6B4A2E", 0.90f, 0.22f),
    };

    /// <summary>
    /// An unknown key gets the "98k" look instead of an exception, so a mistyped key shows up as
    /// the wrong rifle and not as an error.
    /// </summary>
    public static Look LookOf(string key) => Looks.TryGetValue(key, out var l) ? l : Looks["98k"];

    /// <summary>Builds the model of <paramref name="key"/> under <paramref name="root"/>; returns the model node.</summary>
    public static GameObject Build(Transform root, string key)
    {
        var look = LookOf(key);
        // The node sits at zero because the idle, shot and chambering clips start and end "Model"
        // at a zero position or rotation; an offset given here would be overwritten by them.
        var modelNode = Node(root, "Model", Vector3.Zero);
        var model = new ModelBatch(modelNode.Transform, "weapon_" + key);
        var body = Mat(Hex(look.Body));
        var furniture = Mat(Hex(look.Furniture));
        var metal = Mat(Hex("#3C4048"));
        var glass = Mat(Hex("#7FB2E5"), Hex("#1A3550"));
        var t = model;
        switch (look.Family)
        {
            case Family.RocketLauncher:
                BuildLauncher(t, look, body, furniture, metal);
                break;
            case Family.RailGun:
                BuildRail(t, look, body, furniture, metal, glass);
                break;
            case Family.Plasma:
                BuildPlasma(t, look, body, furniture, metal, glass);
                break;
            // Takes BoltAction, SemiAuto and AntiMateriel, and also any family added later without
            // a case of its own.
            default:
                BuildRifle(t, look, body, furniture, metal, glass);
                break;
        }

        // Comes after the switch so that the batch already holds the parts and anchors of the
        // chosen builder.
        model.Finish();
        return modelNode;
    }

    /// <summary>
    /// Lays the rifle out along Z from fixed points: the receiver ends at 0.29, the barrel starts
    /// at 0.3, and the handguard (0.25 to 0.51) covers the joint. Width follows w, and only the
    /// barrel and what hangs on its end follow look.Barrel.
    /// </summary>
    private static void BuildRifle(ModelBatch t, Look look, Material body, Material furniture, Material metal, Material glass)
    {
        var heavy = look.Family == Family.AntiMateriel;
        var w = heavy ? 0.075f : 0.055f;
        // receiver and stock
        t.Box("Receiver", new Vector3(0, 0.02f, 0.12f), new Vector3(w, 0.07f, 0.34f), body);
        // The furniture colour selects the stock here. Of the present rows only "svd" (#8B5A32)
        // passes, so recolouring it to something without the "#8B" prefix also gives it the solid
        // stock. The comparison is case-sensitive.
        if (look.Family == Family.SemiAuto && look.Furniture.StartsWith("#8B", StringComparison.Ordinal))
        {
            // skeleton stock of the SVD family
            t.Box("StockTop", new Vector3(0, 0.03f, -0.2f), new Vector3(w * 0.8f, 0.03f, 0.34f), furniture);
            t.Box("StockBottom", new Vector3(0, -0.07f, -0.22f), new Vector3(w * 0.8f, 0.03f, 0.3f), furniture, new Vector3(-12f, 0, 0));
            t.Box("StockButt", new Vector3(0, -0.03f, -0.37f), new Vector3(w * 0.9f, 0.16f, 0.04f), furniture);
        }
        else
        {
            t.Box("Stock", new Vector3(0, -0.03f, -0.22f), new Vector3(w * 0.95f, 0.1f, 0.36f), furniture, new Vector3(-6f, 0, 0));
            t.Box("StockButt", new Vector3(0, -0.05f, -0.4f), new Vector3(w, 0.15f, 0.05f), furniture);
            // && binds tighter than ||, so this reads as heavy, or a bolt-action with a long
            // barrel. "awm" (0.70) and "m200" (0.78) get the rest; "m24" (0.66) does not.
            if (heavy || look.Family == Family.BoltAction && look.Barrel > 0.68f)
            {
                t.Box("CheekRest", new Vector3(0, 0.04f, -0.24f), new Vector3(w * 0.9f, 0.03f, 0.16f), metal);
            }
        }

        t.Box("Grip", new Vector3(0, -0.08f, 0.0f), new Vector3(w * 0.8f, 0.12f, 0.05f), furniture, new Vector3(18f, 0, 0));
        t.Box("Handguard", new Vector3(0, 0.0f, 0.38f), new Vector3(w * 1.05f, 0.07f, 0.26f), look.Family == Family.BoltAction ? furniture : body);

        // barrel
        var barrelEnd = 0.3f + look.Barrel;
        var bore = heavy ? 0.035f : 0.022f;
        // Tubes are placed by their centre, hence half the length: for "98k" the centre is 0.3 +
        // 0.31 = 0.61 and the barrel runs from 0.3 to 0.92.
        t.Tube("Barrel", new Vector3(0, 0.02f, 0.3f + (look.Barrel / 2f)), bore, look.Barrel, metal);
        // Tested before heavy, so a suppressed heavy rifle would get neither muzzle brake nor
        // bipod. For "vss" the barrel ends at 0.80 and the suppressor covers 0.59 to 0.85.
        if (look.Suppressor)
        {
            t.Tube("Suppressor", new Vector3(0, 0.02f, barrelEnd - 0.08f), 0.05f, 0.26f, body);
        }
        else if (heavy)
        {
            t.Box("MuzzleBrake", new Vector3(0, 0.02f, barrelEnd), new Vector3(0.09f, 0.05f, 0.1f), body);
            // bipod legs folded forward
            t.Box("BipodL", new Vector3(-0.03f, -0.04f, 0.62f), new Vector3(0.015f, 0.015f, 0.3f), metal, new Vector3(8f, 0, 0));
            t.Box("BipodR", new Vector3(0.03f, -0.04f, 0.62f), new Vector3(0.015f, 0.015f, 0.3f), metal, new Vector3(8f, 0, 0));
        }
        else
        {
            t.Tube("Crown", new Vector3(0, 0.02f, barrelEnd), bore * 1.4f, 0.04f, metal);
        }

        // The 0.06 clears whatever is on the barrel's end: brake and suppressor reach 0.05 past
        // it, the crown 0.02.
        t.Anchor("Muzzle", new Vector3(0, 0.02f, barrelEnd + 0.06f));

        // magazine: internal box for bolt-actions, a long curved one for the semi-autos
        var mag = t.Part("Magazine", new Vector3(0, -0.07f, 0.16f));
        var magLen = look.Family == Family.SemiAuto ? 0.16f : heavy ? 0.14f : 0.08f;
        // The offset keeps the top 0.03 above the part's origin whatever the length, so a longer
        // magazine grows only downward: before the tilt, 0.16 spans 0.03 to -0.13 and 0.08 spans
        // 0.03 to -0.05.
        mag.Box("Body", new Vector3(0, -magLen / 2f + 0.03f, 0), new Vector3(w * 0.8f, magLen, 0.08f), body, new Vector3(look.Family == Family.SemiAuto ? -10f : 0f, 0, 0));

        // bolt: the handle sticks out to the right on bolt-actions, a charging knob on the others
        var bolt = t.Part("Bolt", new Vector3(w / 2f, 0.04f, 0.06f));
        if (look.Family == Family.BoltAction || heavy)
        {
            // Starts at the receiver's side, since the part's origin is at w / 2 and the handle's
            // centre is half its length further out. Handle and knob belong to "Bolt", so the
            // clips move them together.
            bolt.Box("Handle", new Vector3(0.04f, 0, 0), new Vector3(0.08f, 0.015f, 0.015f), metal);
            bolt.Ball("Knob", new Vector3(0.085f, -0.01f, 0), new Vector3(0.03f), metal);
        }
        else
        {
            bolt.Box("Charger", new Vector3(0.01f, 0, 0.08f), new Vector3(0.025f, 0.02f, 0.04f), metal);
        }

        Scope(t, look, body, metal, glass, new Vector3(0, 0.1f, 0.14f));
    }

    /// <summary>The scope: a tube with bells at both ends and glass, on two rings; the sight is at the eyepiece.</summary>
    private static void Scope(ModelBatch t, Look look, Material body, Material metal, Material glass, Vector3 at)
    {
        var len = look.Scope;
        // Thickness grows far more slowly than length: a scope of 0.30 gives 0.046, one of 0.42
        // gives 0.0508.
        var d = 0.034f + (len * 0.04f);
        var scope = t.Part("Scope", at);
        var s = scope;
        s.Tube("Tube", Vector3.Zero, d, len, body);
        s.Tube("Objective", new Vector3(0, 0, len / 2f), d * 1.45f, 0.08f, body);
        s.Tube("Eyepiece", new Vector3(0, 0, -len / 2f), d * 1.3f, 0.06f, body);
        // The objective's front face is at len / 2 + 0.04, so the glass pokes out by 0.003 and is
        // not buried in the bell.
        s.Tube("Lens", new Vector3(0, 0, (len / 2f) + 0.041f), d * 1.3f, 0.004f, glass);
        s.Box("Turret", new Vector3(0, d * 0.6f, 0), new Vector3(d * 0.6f, d * 0.5f, d * 0.6f), metal);
        s.Box("RingFront", new Vector3(0, -d * 0.7f, len * 0.25f), new Vector3(d * 0.6f, d * 0.9f, 0.02f), metal);
        s.Box("RingBack", new Vector3(0, -d * 0.7f, -len * 0.25f), new Vector3(d * 0.6f, d * 0.9f, 0.02f), metal);
        // Lies 0.01 behind the back face of the eyepiece, so a longer scope moves the sight point
        // backward.
        s.Anchor("Camera_Sight", new Vector3(0, 0, (-len / 2f) - 0.04f));
    }

    private static void BuildRail(ModelBatch t, Look look, Material body, Material furniture, Material metal, Material glass)
    {
        // Fixed here and not taken from the look: changing the row's furniture colour recolours
        // only the magazine cell, not the coils or the capacitor.
        var glow = Mat(Hex("#7DF9FF"), Hex("#7DF9FF"));
        t.Box("Core", new Vector3(0, 0.02f, 0.18f), new Vector3(0.09f, 0.1f, 0.5f), body);
        t.Box("Stock", new Vector3(0, -0.01f, -0.22f), new Vector3(0.06f, 0.09f, 0.34f), body, new Vector3(-5f, 0, 0));
        t.Box("Grip", new Vector3(0, -0.09f, 0f), new Vector3(0.045f, 0.13f, 0.05f), metal, new Vector3(18f, 0, 0));
        var end = 0.3f + look.Barrel;
        // the two rails with glowing coils between them
        t.Box("RailTop", new Vector3(0, 0.06f, 0.3f + (look.Barrel / 2f)), new Vector3(0.05f, 0.02f, look.Barrel), metal);
        t.Box("RailBottom", new Vector3(0, -0.02f, 0.3f + (look.Barrel / 2f)), new Vector3(0.05f, 0.02f, look.Barrel), metal);
        for (var i = 0; i < 5; i++)
        {
            // Spacing scales with the barrel: at 0.80 the step is about 0.145, which puts the last
            // coil near 0.98, short of the rails' end at 1.1.
            t.Box("Coil" + i, new Vector3(0, 0.02f, 0.4f + (i * look.Barrel / 5.5f)), new Vector3(0.075f, 0.075f, 0.025f), glow);
        }

        t.Box("Capacitor", new Vector3(0.055f, 0.0f, 0.12f), new Vector3(0.03f, 0.06f, 0.22f), glow);
        t.Anchor("Muzzle", new Vector3(0, 0.02f, end + 0.04f));
        var mag = t.Part("Magazine", new Vector3(0, -0.06f, 0.2f));
        mag.Box("Cell", new Vector3(0, -0.05f, 0), new Vector3(0.06f, 0.1f, 0.1f), furniture);
        var bolt = t.Part("Bolt", new Vector3(0.05f, 0.06f, 0.04f));
        bolt.Box("Lever", new Vector3(0.02f, 0, 0), new Vector3(0.04f, 0.02f, 0.02f), metal);
        Scope(t, look, body, metal, glass, new Vector3(0, 0.13f, 0.16f));
    }

    private static void BuildPlasma(ModelBatch t, Look look, Material body, Material furniture, Material metal, Material glass)
    {
        var glow = Mat(Hex("#FFB347"), Hex("#FFB347"));
        t.Box("Shell", new Vector3(0, 0.02f, 0.16f), new Vector3(0.08f, 0.11f, 0.46f), body);
        t.Box("Stock", new Vector3(0, 0.0f, -0.22f), new Vector3(0.06f, 0.1f, 0.32f), body, new Vector3(-4f, 0, 0));
        t.Box("Grip", new Vector3(0, -0.09f, 0.0f), new Vector3(0.045f, 0.12f, 0.05f), metal, new Vector3(18f, 0, 0));
        // Centred just outside the shell's side at 0.04, so that 0.003 of it stands proud and
        // stays visible.
        t.Box("Stripe", new Vector3(0.041f, 0.02f, 0.16f), new Vector3(0.004f, 0.02f, 0.4f), glow);
        t.Tube("Emitter", new Vector3(0, 0.02f, 0.3f + (look.Barrel / 2f)), 0.05f, look.Barrel, metal);
        // Both rings have a fixed Z and do not follow look.Barrel. The emitter now runs from 0.3
        // to 0.9; with a barrel under 0.435 the second ring would float ahead of it.
        t.Tube("Ring1", new Vector3(0, 0.02f, 0.55f), 0.08f, 0.03f, glow);
        t.Tube("Ring2", new Vector3(0, 0.02f, 0.75f), 0.07f, 0.03f, glow);
        t.Anchor("Muzzle", new Vector3(0, 0.02f, 0.36f + look.Barrel));
        var mag = t.Part("Magazine", new Vector3(0, -0.07f, 0.18f));
        mag.Box("Core", new Vector3(0, -0.04f, 0), new Vector3(0.05f, 0.08f, 0.09f), furniture);
        var bolt = t.Part("Bolt", new Vector3(0.045f, 0.05f, 0.05f));
        bolt.Box("Slide", new Vector3(0.01f, 0, 0), new Vector3(0.02f, 0.02f, 0.05f), metal);
        Scope(t, look, body, metal, glass, new Vector3(0, 0.12f, 0.14f));
    }

    private static void BuildLauncher(ModelBatch t, Look look, Material body, Material furniture, Material metal)
    {
        var warhead = Mat(Hex("#5E6B45"));
        // The tube is 0.35 longer than look.Barrel and centred at 0.15, so for "rpg" it runs from
        // -0.475 to 0.775. The bell's position is fixed and matches that rear end, so a new barrel
        // length needs the bell moved too.
        t.Tube("Tube", new Vector3(0, 0.05f, 0.15f), 0.07f, look.Barrel + 0.35f, body);
        t.Tube("Bell", new Vector3(0, 0.05f, -0.42f), 0.1f, 0.12f, body);
        t.Box("Grip", new Vector3(0, -0.06f, 0.02f), new Vector3(0.04f, 0.12f, 0.05f), furniture, new Vector3(14f, 0, 0));
        t.Box("ForeGrip", new Vector3(0, -0.05f, 0.26f), new Vector3(0.04f, 0.1f, 0.05f), furniture);
        t.Box("HeatShield", new Vector3(0, 0.05f, 0.05f), new Vector3(0.085f, 0.085f, 0.24f), furniture);
        // the rocket's warhead sits in the front of the tube: the "magazine" of this weapon
        var mag = t.Part("Magazine", new Vector3(0, 0.05f, 0.15f + ((look.Barrel + 0.35f) / 2f)));
        // The part's origin is the tube's mouth, so warhead and nose follow the barrel length, and
        // the reload clip slides both out and back as one.
        mag.Ball("Warhead", new Vector3(0, 0, 0.09f), new Vector3(0.11f, 0.11f, 0.24f), warhead);
        mag.Ball("Nose", new Vector3(0, 0, 0.2f), new Vector3(0.05f, 0.05f, 0.1f), metal);
        t.Anchor("Muzzle", new Vector3(0, 0.05f, 0.2f + ((look.Barrel + 0.35f) / 2f)));
        var bolt = t.Part("Bolt", new Vector3(0.05f, 0.02f, 0.02f));
        bolt.Box("Hammer", new Vector3(0.01f, 0, 0), new Vector3(0.02f, 0.03f, 0.03f), metal);
        // a plain optic on the left, as on the real thing
        var sight = t.Part("Scope", new Vector3(-0.08f, 0.1f, 0.1f));
        sight.Box("Body", Vector3.Zero, new Vector3(0.04f, 0.05f, 0.14f), metal);
        // Must carry the same name as the anchor in Scope. It sits 0.03 behind the optic's body,
        // whose size is fixed and ignores look.Scope.
        sight.Anchor("Camera_Sight", new Vector3(0, 0.0f, -0.1f));
    }
}
