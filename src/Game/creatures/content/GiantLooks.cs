using TitanScope.Engine;

namespace TitanScope.Game.Creatures.Content;

/// <summary>
/// What sets one kind of giant apart at a glance: size, build and colouring follow what it will do
/// (long open-handed arms slap, a broad back throws, stone fists pound, runner's legs trample, a glowing
/// eye band burns). The colours are deep: a giant has to stand out as a dark shape against pale sky,
/// facades and haze, so each kind keeps its hue at about half the value a lit model would suggest.
/// </summary>
public sealed record GiantLook(string Prefab, GiantsAttackType Attack, float Height, Color Skin, Color Band, Color Eye)
{
    /// <summary>Arm length against the usual proportions.</summary>
    public float Arms { get; init; } = 1f;

    /// <summary>Thickness of trunk and limbs.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Thickness of the legs on top of <see cref="Bulk"/>.</summary>
    public float Legs { get; init; } = 1f;

    /// <summary>Leg length against the usual proportions.</summary>
    public float LegLength { get; init; } = 1f;

    /// <summary>Width of the shoulders.</summary>
    public float Shoulders { get; init; } = 1f;

    /// <summary>Size of the hands.</summary>
    public float Hands { get; init; } = 1f;

    /// <summary>Forward lean of the trunk at rest, degrees.</summary>
    public float Hunch { get; init; }

    /// <summary>One glowing band across the eyes instead of two eyes.</summary>
    public bool EyeBand { get; init; }

    /// <summary>Glowing marks on the body that brighten before the laser.</summary>
    public bool GlowMarks { get; init; }

    /// <summary>Cracked stone plates on shoulders and knees.</summary>
    public bool StonePlates { get; init; }

    /// <summary>A topknot of hair (bald when false).</summary>
    public bool Hair { get; init; }

    /// <summary>Walking speed target: 1 walks 5 m/s; a lumbering giant walks about 2 m/s, slow enough to aim at.</summary>
    public float Speed { get; init; } = 0.4f;

    public int HitPoints { get; init; } = 110;

    /// <summary>How close it comes to the human it attacks, as a share of its height.</summary>
    public float AttackReach { get; init; } = 0.4f;

    public int Seed { get; init; } = 1;

    public static readonly Color DefaultEye = Hex("#FFB347");

    /// <summary>Every giant kind, by the prefab name the maps use.</summary>
    public static IReadOnlyList<GiantLook> All { get; } =
    [
        new("giant_slap", GiantsAttackType.AttackAir, 18f, Hex("#5E3C22"), Hex("#3E2512"), DefaultEye)
        {
            Arms = 1.25f, Hands = 1.15f, Bulk = 0.95f, Hair = true, Speed = 0.4f, Seed = 11,
        },
        new("giant_throw", GiantsAttackType.AttackThrow, 20f, Hex("#4C2017"), Hex("#31130D"), DefaultEye)
        {
            Shoulders = 1.25f, Bulk = 1.1f, Hands = 1.35f, Hunch = 12f, Speed = 0.38f, Seed = 12,
        },
        new("giant_fist", GiantsAttackType.Attack, 22f, Hex("#302D2B"), Hex("#201E1C"), DefaultEye)
        {
            Bulk = 1.25f, Legs = 1.25f, Hands = 1.2f, Shoulders = 1.1f, StonePlates = true, Speed = 0.34f, Seed = 13,
        },
        new("giant_boss", GiantsAttackType.Attack, 22f * 1.3f, Hex("#32302D"), Hex("#201E1C"), Hex("#FF6A2B"))
        {
            Bulk = 1.3f, Legs = 1.3f, Hands = 1.25f, Shoulders = 1.15f, StonePlates = true, Speed = 0.32f, HitPoints = 220, Seed = 14,
        },
        new("giant_trample", GiantsAttackType.AttackHuman, 16f, Hex("#3B4023"), Hex("#272B16"), DefaultEye)
        {
            Bulk = 0.8f, Legs = 0.9f, LegLength = 1.2f, Arms = 0.95f, Hair = true, Speed = 0.55f, AttackReach = 0.2f, Seed = 15,
        },
        new("giant_laser", GiantsAttackType.AttackLaser, 19f, Hex("#2A3540"), Hex("#1D252E"), Hex("#7DF9FF"))
        {
            EyeBand = true, Bulk = 0.95f, Speed = 0.38f, Seed = 16,
        },
        new("giant_glow", GiantsAttackType.DriftAndLaser, 19f, Hex("#312C3F"), Hex("#211E2C"), Hex("#C58CFF"))
        {
            EyeBand = true, GlowMarks = true, Bulk = 0.95f, Speed = 0.4f, Seed = 17,
        },
        new("giant_sprint", GiantsAttackType.AttackAndSprint, 16f, Hex("#263C3A"), Hex("#192827"), DefaultEye)
        {
            Bulk = 0.85f, LegLength = 1.15f, Hunch = 8f, Hair = true, Speed = 0.5f, Seed = 18,
        },
    ];

    public static GiantLook? Find(string prefab) => All.FirstOrDefault(l => l.Prefab == prefab);

    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        return new Color(Convert.ToInt32(h[..2], 16) / 255f, Convert.ToInt32(h[2..4], 16) / 255f, Convert.ToInt32(h[4..6], 16) / 255f);
    }
}
