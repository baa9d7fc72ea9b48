using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Content;
using TitanScope.Game.Flow.Content;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.App.Scenes;

/// <summary>
/// The creatures' reference pictures: "creatures" lines up every creature registered under the
/// character folder on a patch of ground with a crowd of humans in front, each playing its clips;
/// "creatures-close" looks at one giant and the crowd from near; "creatures-sever" shoots an arm off
/// a walking giant.
/// </summary>
public static class CreatureScene
{
    public const string Name = "creatures";
    public const string CloseName = "creatures-close";
    public const string SeverName = "creatures-sever";
    public const string ShotName = "creatures-shot";
    public const string ScopeName = "creatures-scope";

    // the map the running game's creature scene shows
    private sealed class Pick
    {
        public string ShotMap = "map_city_1";
    }

    private static Pick S => GameServices.State<Pick>();

    /// <summary>The level map the shot scene loads (a name under "Entities/Prefabs/Map_1/").</summary>
    public static string ShotMap { get => S.ShotMap; set => S.ShotMap = value; }

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, _ => BuildLineup());
        engine.Scenes.Register(CloseName, _ => BuildClose());
        engine.Scenes.Register(SeverName, _ => BuildSever());
        engine.Scenes.Register(ShotName, _ => BuildShot());
        engine.Scenes.Register(ScopeName, _ => BuildScope());
    }

    /// <summary>Every creature prefab to show: the giants first, then the other kinds in name order.</summary>
    public static List<string> Exhibits()
    {
        var giants = CreaturePrefabs.Giants.ToList();
        var others = Resources.PrefabPaths
            .Where(p => p.StartsWith(CreaturePrefabs.Folder, StringComparison.Ordinal))
            .Select(p => p[CreaturePrefabs.Folder.Length..])
            .Where(n => !n.StartsWith(CreaturePrefabs.Human, StringComparison.Ordinal) && !giants.Contains(n))
            .OrderBy(n => n, StringComparer.Ordinal);
        return [.. giants, .. others];
    }

    private static void BuildLineup()
    {
        var ground = Ground(new Color(0.37f, 0.52f, 0.3f));
        var names = Exhibits();
        var radius = 95f;
        var span = 78f;
        for (var i = 0; i < names.Count; i++)
        {
            var a = names.Count == 1 ? 0f : -span / 2f + (span * i / (names.Count - 1));
            var pos = new Vector3(MathF.Sin(a * MathUtil.Deg2Rad) * radius, 0, MathF.Cos(a * MathUtil.Deg2Rad) * radius);
            var made = CreaturePlacement.PlaceCreature(names[i], pos, 180f + a, ground.Transform, names[i]);
            if (made is not null)
                StartDemo(names[i], made, i);
        }

        Crowd(ground.Transform, new Vector3(0, 0, 38f), 60, 26f, 9f);
        Camera(new Vector3(0, 16f, -20f), new Vector3(0, 14f, 90f), 60f);
    }

    private static void BuildClose()
    {
        var ground = Ground(new Color(0.37f, 0.52f, 0.3f));
        var left = CreaturePlacement.PlaceCreature("giant_throw", new Vector3(-14f, 0, 42f), 200f, ground.Transform);
        if (left is not null)
            StartDemo("giant_throw", left, 0);
        var right = CreaturePlacement.PlaceCreature("giant_laser", new Vector3(16f, 0, 50f), 160f, ground.Transform);
        if (right is not null)
            StartDemo("giant_laser", right, 3);
        Crowd(ground.Transform, new Vector3(0, 0, 14f), 24, 12f, 6f);
        Camera(new Vector3(0, 3f, 6f), new Vector3(0, 10f, 44f), 60f);
    }

    private static void BuildSever()
    {
        var ground = Ground(new Color(0.37f, 0.52f, 0.3f));
        var giant = CreaturePlacement.PlaceCreature("giant_fist", new Vector3(0, 0, 55f), 180f, ground.Transform);
        Crowd(ground.Transform, new Vector3(0, 0, 22f), 16, 10f, 5f);
        Camera(new Vector3(4f, 9f, -8f), new Vector3(0, 13f, 55f), 55f);
        if (giant?.GetComponent<CharacterGiants>() is not { } g)
            return;
        StartDemo("giant_fist", giant, 0);
        giant.AddComponent<SeverDemo>().giant = g;
    }

    /// <summary>A shipped level seen through the scope: its first giant walks in and loses an arm to a shot.</summary>
    private static void BuildShot()
    {
        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(45f, 35f, 0f);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 900f;
        var map = PoolManager.Instance?.CreatePool(ShotMap, PoolType.Map_1);
        if (map is null)
            return;
        if (map.Transform.FindDeep("PlayerPoint") is { } point)
            cam.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        var shot = cam.AddComponent<ScopeShotDemo>();
        shot.map = map.GetComponent<MapController>();
        shot.camera = camera;
    }

    /// <summary>
    /// A shipped level with the player's own rifle rig on its perch: once the first giant is in range the
    /// scope comes up, aims at its left arm and fires a real round through the shooter.
    /// </summary>
    private static void BuildScope()
    {
        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(45f, 35f, 0f);
        UICanvasLayout.Build();
        FlowPanels.Register();
        var map = PoolManager.Instance?.CreatePool(ShotMap, PoolType.Map_1);
        var rig = Resources.Instantiate(Combat.Content.Weapons.PlayerRig.Path);
        if (map is null || rig is null)
            return;
        if (map.Transform.FindDeep("PlayerPoint") is { } point)
            rig.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        var director = rig.AddComponent<ScopeRigDemo>();
        director.map = map.GetComponent<MapController>();
        director.view = rig.GetComponent<Combat.PlayerView>();
    }

    private static GameObject Ground(Color colour)
    {
        var render = RenderSettings.Current;
        render.Fog = true;
        render.FogColor = new Color(0.81f, 0.89f, 0.95f);
        render.FogStart = 120f;
        render.FogEnd = 520f;
        render.SkyTopColor = new Color(0.5f, 0.7f, 0.9f);
        render.SkyHorizonColor = new Color(0.81f, 0.89f, 0.95f);
        render.AmbientColor = new Color(0.5f, 0.53f, 0.58f);

        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(45f, 35f, 0f);

        var env = new GameObject("env");
        var ground = new GameObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.SetParent(env.Transform, false);
        ground.Transform.Position = new Vector3(0, -0.5f, 60f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
        var b = new MeshBuilder(seed: 5, Surface.Flat);
        var heights = new float[41 * 41];
        var rng = new Random(9);
        for (var i = 0; i < heights.Length; i++)
            heights[i] = (float)rng.NextDouble() * 0.25f;
        b.Terrain(heights, 41, 15f, new Vector3(-300f, 0.5f, -300f), new Paint(colour).Tinted(0.12f, 40f));
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("creature_ground");
        r.Material = new Material(Color.White, "ground");
        r.CastShadows = false;
        for (var k = 0; k < 14; k++)
        {
            var rock = new GameObject("Rock_" + k);
            rock.Transform.SetParent(env.Transform, false);
            var ang = (float)(rng.NextDouble() * MathF.Tau);
            var dist = 60f + ((float)rng.NextDouble() * 120f);
            rock.Transform.Position = new Vector3(MathF.Sin(ang) * dist, 0, 60f + (MathF.Cos(ang) * dist));
            var rr = rock.AddComponent<MeshRenderer>();
            var size = 1.5f + ((float)rng.NextDouble() * 3f);
            rr.Mesh = new MeshBuilder(seed: k, Surface.Flat).Rock(new Vector3(size, size * 0.6f, size * 0.8f), 0.3f, paint: new Paint(GiantLook.Hex("#7E8078")).Tinted(0.1f)).Build("rock_" + k);
            rr.Material = CreatureMaterials.Skin;
        }

        return env;
    }

    private static void Crowd(Transform parent, Vector3 centre, int count, float width, float depth)
    {
        var rng = new Random(21);
        var roles = new[] { "run", "panic", "idle", "fear", "run", "surprise", "lying", "panic" };
        for (var i = 0; i < count; i++)
        {
            var at = centre + new Vector3(((float)rng.NextDouble() - 0.5f) * width, 0, ((float)rng.NextDouble() - 0.5f) * depth);
            var human = CreaturePlacement.PlaceHuman(CreaturePrefabs.Human + "_" + (i % HumanModel.PaletteCount), [at], 1.5f, SmallHumanController.SmallHumanAction.None, parent);
            if (human is null)
                continue;
            var yaw = 160f + ((float)rng.NextDouble() * 40f);
            human.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
            human.GameObject.AddComponent<HumanPose>().pose = roles[i % roles.Length];
        }
    }

    private static void Camera(Vector3 at, Vector3 lookAt, float fov)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = at;
        cam.Transform.LookAt(lookAt);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.FarClip = 800f;
    }

    private static void StartDemo(string prefab, GameObject made, int index)
    {
        if (CreatureDemos.Find(prefab) is { } start)
        {
            start(made);
            return;
        }

        if (made.GetComponent<CharacterGiants>() is { } giant)
        {
            made.AddComponent<GiantDemo>().Setup(giant, index);
            return;
        }

        made.GetComponent<CharacterController>()?.StartMove();
    }
}

/// <summary>Cycles a giant in the dev scene through standing, walking on the spot and its attacks.</summary>
public sealed class GiantDemo : GameBehaviour
{
    private CharacterGiants? giant;
    private float clock;
    private int step;

    public void Setup(CharacterGiants g, int index)
    {
        giant = g;
        clock = index * 1.3f;
        step = index;
    }

    protected override void Update()
    {
        if (giant?.an_CharacterAn is not { } an || giant.b_IsDie)
            return;
        clock += Time.DeltaTime;
        var phase = clock % 12f;
        if (phase < 5f)
        {
            an.SetFloat("f_speed", giant.f_Speed);
            return;
        }

        an.SetFloat("f_speed", 0f);
        if (phase >= 6f && phase - Time.DeltaTime < 6f)
        {
            var attack = Attacks(giant.en_GiantsAttackType);
            an.SetTrigger(attack[step++ % attack.Length]);
        }
    }

    private static string[] Attacks(GiantsAttackType type) => type switch
    {
        GiantsAttackType.AttackAir => ["t_slap_l", "t_slap_r", "t_roar"],
        GiantsAttackType.AttackThrow => ["t_pick_l", "t_pick_r"],
        GiantsAttackType.Attack => ["t_fists_l", "t_fists_foot", "t_fists_r", "t_roar"],
        GiantsAttackType.AttackHuman => ["t_trample", "t_roar"],
        GiantsAttackType.AttackLaser => ["t_laser", "t_roar"],
        GiantsAttackType.DriftAndLaser => ["t_drift", "t_laser"],
        _ => ["t_sprint", "t_fists_l"],
    };
}

/// <summary>Holds a dev-scene human in one of its intro poses.</summary>
public sealed class HumanPose : GameBehaviour
{
    public string pose = "idle";

    protected override void Start()
    {
        if (GetComponent<SmallHumanController>()?.an_SmallHuman is not { } an)
            return;
        switch (pose)
        {
            case "run":
                an.SetBool("b_run", true);
                break;
            case "panic":
                an.SetTrigger("t_flee");
                break;
            case "fear":
                an.SetTrigger("t_fear");
                break;
            case "surprise":
                an.SetTrigger("t_surprise");
                break;
            case "lying":
                an.SetTrigger("t_trip");
                break;
        }
    }
}

/// <summary>Shoots the left arm off the giant of the sever scene after a few seconds of walking, and kills it two seconds later.</summary>
public sealed class SeverDemo : GameBehaviour
{
    public CharacterGiants? giant;
    private float clock;
    private bool done;
    private bool killed;

    protected override void Update()
    {
        clock += Time.DeltaTime;
        if (giant is null || clock < 2.6f)
            return;
        if (done && !killed && clock > 4.6f)
        {
            killed = true;
            var head = giant.s_PropGiantsBody.FirstOrDefault(z => z.en_BodyPart == BodyPart.Head);
            head?.DoImpactForce(new Vector3(0, 0, 4000f), head.Transform.Position, 100);
        }

        if (done)
            return;
        done = true;
        var arm = giant.s_PropGiantsBody.FirstOrDefault(z => z.GameObject.Name == "Zone_UpperArm_L");
        if (arm is null)
            return;
        var dir = MathUtil.SafeNormalize(arm.Transform.Position - new Vector3(4f, 9f, -8f));
        arm.DoImpactForce(dir * 3000f, arm.Transform.Position, 30);
    }
}

/// <summary>
/// Plays the level's creatures, then looks through a scope at the first giant and shoots its left arm
/// off as the shooter would (the zone's hit with the bullet's push and damage), the scope following the arm.
/// </summary>
public sealed class ScopeShotDemo : GameBehaviour
{
    /// <summary>The frame of the shot, counted from the scene's first; a screenshot a dozen frames later catches the arm falling.</summary>
    public const int ShotFrame = 150;

    public MapController? map;
    public Camera? camera;
    private int frames;
    private bool started;
    private bool shot;
    private PropGiantsBody? arm;

    protected override void LateUpdate()
    {
        frames++;
        if (!started && map is not null)
        {
            started = true;
            map.StartMovie();
            map.EndMovieView();
        }

        var giant = map?.lis_Giants.FirstOrDefault(g => !g.b_IsDie);
        arm ??= giant?.s_PropGiantsBody.FirstOrDefault(z => z.GameObject.Name == "Zone_UpperArm_L");
        if (arm is null || camera is null || frames < ShotFrame - 40)
            return;

        // through the scope from 70 m, inside the city's fog: the shoulder in the middle
        camera.FieldOfView = 16f;
        var body = giant?.tran_Body?.Position ?? arm.Transform.Position;
        if (frames == ShotFrame - 40)
        {
            var from = camera.Transform.Position;
            var flat = new Vector3(from.X - body.X, 0, from.Z - body.Z);
            // keep the perch's height, so the street and the buildings behind the giant fill the scope
            camera.Transform.Position = new Vector3(body.X, from.Y, body.Z) + (MathUtil.SafeNormalize(flat) * 70f);
        }

        var aim = arm.HitMeshFilter is { } piece ? Vector3.Lerp(piece.Transform.Position, arm.Transform.Position, 0.35f) : arm.Transform.Position;
        camera.Transform.LookAt(aim);
        if (!shot && frames >= ShotFrame)
        {
            shot = true;
            var dir = MathUtil.SafeNormalize(arm.Transform.Position - camera.Transform.Position);
            arm.DoImpactForce(dir * 3000f, arm.Transform.Position - (dir * 0.5f), 30);
        }
    }
}

/// <summary>Drives the real rifle rig of the scope scene: scope up, aim at a giant's arm, fire.</summary>
public sealed class ScopeRigDemo : GameBehaviour
{
    /// <summary>The frame of the shot; a screenshot a few frames later catches the round and the arm.</summary>
    public const int ShotFrame = 150;

    public MapController? map;
    public Combat.PlayerView? view;
    private int frames;
    private bool fired;

    protected override void Update()
    {
        frames++;
        if (view is null || map is null)
            return;
        if (frames == 5)
        {
            view.b_InGame = true;
            map.StartMovie();
            map.EndMovieView();
        }

        var giant = map.lis_Giants.FirstOrDefault(g => !g.b_IsDie);
        var arm = giant?.s_PropGiantsBody.FirstOrDefault(z => z.GameObject.Name == "Zone_UpperArm_L" && !z.b_Stump);
        if (frames == ShotFrame - 40)
            view.OnTouchDown(Vector2.Zero, Vector2.Zero);
        if (frames > ShotFrame - 40 && !fired && arm is not null)
            view.AimAt(arm.Transform.Position);
        if (frames >= ShotFrame && !fired && view.b_CanShoting)
            fired = view.FireNow();
    }
}
