using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Core;

namespace TitanScope.Game.Data;

/// <summary>One themed run of levels that ends in a boss level.</summary>
public sealed class SceneStyle
{
    /// <summary>Prefix of the map-template keys of this style (key = name + chapter number).</summary>
    public string SceneStyleName = string.Empty;

    /// <summary>Sprite name of the style's icon in the game atlas.</summary>
    public string SkinIcon_1 = string.Empty;

    /// <summary>Map-template key of the boss level that closes the style.</summary>
    public string BossLevelName = string.Empty;

    /// <summary>Kills needed to reach the boss level.</summary>
    public int Kill = 10;

    /// <summary>Map-template keys to draw from when no key fits.</summary>
    public List<string> LevelList = [];
}

/// <summary>
/// The designer settings asset "GameSetting": camera limits, bullet-time scales, A/B-test keys and the
/// scene styles. Loaded once from its resource on first use; values the asset leaves out keep the
/// defaults below.
/// </summary>
public sealed class GameSetting
{
    public const string ResourcePath = "GameSetting";

    // read-only once made, so every game parses with the same options (and the same metadata cache)
    private static readonly JsonSerializerOptions JsonOptions = ReadOnly(new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new Vector2Converter(), new MaterialConverter() },
    });

    // each game loads its own copy: a level or a test may change the values it plays with
    private static SettingState S => GameServices.State<SettingState>();

    public float CamareMaxAngle_X = 7;
    public float CamareMaxAngle_Y = 7;
    public float Camare_X_Offect = -5;
    public float Camare_Y_Offect = 0;
    public float CamareSmoothFactor = 3;
    public string ABTestAds = "InterLvlEnd";
    public string ABTestMix2 = "Mix2";
    public string ABTestDeathAnim = "DeathAnim";
    public Vector2 v2_OfflineEarningsTime = new(300, 21600);
    public int i_BulletUnlockTime = 1;
    public float f_FollowCameraWaitTime = 2;
    public float f_HitDelayed = 0.004f;
    public float f_FollowTimeScale = 0.2f;
    public float f_BulletFollowTimeScale = 0.03f;
    public int f_AdsProb = 10;
    public float f_force = 0.5f;
    public Material[] dieMaterial = [];
    public List<SceneStyle> lis_SceneStyle = [];
    public List<SceneStyle> lis_SceneStyleTestBoss = [];

    /// <summary>What Story, Normal and Hard do to a level, in that order (Normal is the game as designed).</summary>
    public List<DifficultyTuning> Difficulty =
    [
        new() { Damage = 1.5f, HumanLives = 2f, CreatureSpeed = 0.85f },
        DifficultyTuning.Normal,
        new() { Damage = 0.8f, HumanLives = 0.67f, CreatureSpeed = 1.15f },
    ];

    /// <summary>The tuning of <paramref name="difficulty"/>; Normal for a choice the asset does not list.</summary>
    public DifficultyTuning TuningFor(int difficulty) =>
        difficulty >= 0 && difficulty < Difficulty.Count ? Difficulty[difficulty] : DifficultyTuning.Normal;

    /// <summary>The mixed A/B group of the level controller; set by it once the remote values are read.</summary>
    public static Func<ABTest> MixedTestGroup
    {
        get => S.MixedTestGroup;
        set => S.MixedTestGroup = value;
    }

    /// <summary>The loaded settings; the class defaults when the asset is missing or unreadable.</summary>
    public static GameSetting Instance
    {
        get
        {
            var s = S;
            if (s.Loaded is { } loadedBefore)
            {
                return loadedBefore;
            }

            var loaded = Load(out var ok);
            if (ok)
            {
                s.Loaded = loaded;
            }

            return loaded;
        }
    }

    /// <summary>The scene-style list in force: the boss-test list for mixed group C, else the normal one.</summary>
    [JsonIgnore]
    public List<SceneStyle> ListSceneStyle
    {
        get => MixedTestGroup() == ABTest.C ? lis_SceneStyleTestBoss : lis_SceneStyle;
        set
        {
            // the list in force follows the A/B group; setting it has no effect
        }
    }

    /// <summary>Drops the loaded instance so the next use reads the asset again.</summary>
    public static void Release() => S.Loaded = null;

    public static GameSetting Parse(string json) => JsonSerializer.Deserialize<GameSetting>(json, JsonOptions) ?? new GameSetting();

    private static JsonSerializerOptions ReadOnly(JsonSerializerOptions options)
    {
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private static GameSetting Load(out bool ok)
    {
        ok = false;
        var text = Resources.LoadText(ResourcePath);
        if (text is null)
        {
            Log.Warning($"settings asset '{ResourcePath}' is missing; using the defaults");
            return new GameSetting();
        }

        foreach (var problem in SettingsCheck.Check(System.Text.Encoding.UTF8.GetBytes(text.Text)))
        {
            ContentProblems.Warn(problem);
        }

        try
        {
            var setting = Parse(text.Text);
            setting.lis_SceneStyle ??= [];
            setting.lis_SceneStyleTestBoss ??= [];
            setting.dieMaterial ??= [];
            ok = true;
            return setting;
        }
        catch (JsonException ex)
        {
            Log.Error($"settings asset '{ResourcePath}' is unreadable ({ex.Message}); using the defaults");
            return new GameSetting();
        }
    }

    private sealed class SettingState
    {
        public GameSetting? Loaded;
        public Func<ABTest> MixedTestGroup = static () => ABTest.A;
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.StartArray)
            {
                var values = JsonSerializer.Deserialize<float[]>(ref reader, options) ?? [];
                return new Vector2(values.Length > 0 ? values[0] : 0, values.Length > 1 ? values[1] : 0);
            }

            if (reader.TokenType == JsonTokenType.StartObject)
            {
                using var doc = JsonDocument.ParseValue(ref reader);
                var x = doc.RootElement.TryGetProperty("x", out var xe) ? xe.GetSingle() : 0;
                var y = doc.RootElement.TryGetProperty("y", out var ye) ? ye.GetSingle() : 0;
                return new Vector2(x, y);
            }

            throw new JsonException("a 2-vector is [x, y] or {\"x\":…, \"y\":…}");
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    /// <summary>Death materials are written as colours ("#55504a") in the asset.</summary>
    private sealed class MaterialConverter : JsonConverter<Material>
    {
        public override Material Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.GetString() ?? string.Empty;
            var color = Color.FromHex(text) ?? throw new JsonException($"'{text}' is not a colour");
            return new Material(color, "die_" + text.TrimStart('#'));
        }

        public override void Write(Utf8JsonWriter writer, Material value, JsonSerializerOptions options) =>
            writer.WriteStringValue($"#{(int)(value.Color.R * 255):x2}{(int)(value.Color.G * 255):x2}{(int)(value.Color.B * 255):x2}");
    }
}
