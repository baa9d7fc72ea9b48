using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework;
using TitanScope.Game.World.Maps;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.App.Scenes;

/// <summary>
/// A development scene that shows one map from the player's point, with its sun and sky, and starts
/// its creatures after a second ("map-preview"). "map-collapse" also blows up the tower nearest the
/// middle of the view, 45–120 m out, on frame 90, to judge a collapse. "map-scope" stands the player's
/// rifle on the map's player point and, once the creatures walk, raises the scope on the creature
/// farthest from it and holds: what a player sees of the hardest shot of the map.
/// </summary>
public static class MapPreviewScene
{
    public const string Name = "map-preview";
    public const string CollapseName = "map-collapse";
    public const string ScopeName = "map-scope";

    /// <summary>The frame of the "map-collapse" scene on which the tower comes down.</summary>
    public const int CollapseFrame = 90;

    // the map the running game previews
    private sealed class Pick
    {
        public string MapName = "map_city_1";
    }

    private static Pick S => GameServices.State<Pick>();

    /// <summary>The map prefab shown (a name under "Entities/Prefabs/Map_1/").</summary>
    public static string MapName { get => S.MapName; set => S.MapName = value; }

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, _ => Build(collapse: false));
        engine.Scenes.Register(CollapseName, _ => Build(collapse: true));
        engine.Scenes.Register(ScopeName, _ => Build(collapse: false, scope: true));
    }

    private static void Build(bool collapse, bool scope = false)
    {
        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(45f, 35f, 0f);

        var cam = scope ? Resources.Instantiate(Combat.Content.Weapons.PlayerRig.Path) : new GameObject("Main Camera") { Tag = "MainCamera" };
        if (cam is null)
            return;
        if (!scope)
        {
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.FarClip = 900f;
        }

        var map = PoolManager.Instance?.CreatePool(MapName, PoolType.Map_1);
        if (map is null)
            return;
        var info = map.GetComponent<MapInfo>();
        if (info?.tran_PlayerPoint is { } point)
            cam.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        var director = new GameObject("PreviewDirector").AddComponent<PreviewDirector>();
        director.view = scope ? cam.GetComponent<Combat.PlayerView>() : null;
        director.map = map.GetComponent<MapController>();
        director.camera = cam.Transform;
        director.collapse = collapse;
    }

    private sealed class PreviewDirector : GameBehaviour
    {
        public MapController? map;
        public Transform? camera;
        public bool collapse;
        public Combat.PlayerView? view;
        private Creatures.CharacterController? farthest;
        private float clock;
        private bool started;
        private bool collapsed;
        private int frames;

        protected override void Update()
        {
            clock += Time.DeltaTime;
            if (!started && clock > 1f && map is not null)
            {
                started = true;
                map.StartMovie();
                map.EndMovieView();
            }

            if (view is not null && started)
                HoldScopeOnFarthest(view);

            // by frame, not by time, so a scripted screenshot a few frames later catches the fall
            frames++;
            if (collapse && !collapsed && frames >= CollapseFrame && camera is not null)
            {
                collapsed = true;
                var target = NearestTower(camera.Position, camera.Forward);
                if (target is not null)
                {
                    var pos = target.Transform.Position;
                    target.DoExplode(9f, pos + new Vector3(0, 4, 0), 24f, Engine.Physics.ForceMode.VelocityChange);
                }
            }
        }

        /// <summary>Raises the scope once and keeps the sight on the chest of the creature that stood farthest
        /// from the rifle when the scope came up.</summary>
        private void HoldScopeOnFarthest(Combat.PlayerView rifle)
        {
            if (farthest is null)
            {
                rifle.b_InGame = true;
                farthest = map?.Enemies.MaxBy(e => Vector3.Distance(e.Transform.Position, rifle.Transform.Position));
                if (farthest is null)
                    return;
                rifle.OnTouchDown(Vector2.Zero, Vector2.Zero);
                Log.Info($"map-scope: {farthest.GameObject.Name} is {Vector3.Distance(farthest.Transform.Position, rifle.Transform.Position):0} m from the rifle");
            }

            if (!farthest.IsDestroyed)
                rifle.AimAt(farthest.Transform.Position + new Vector3(0, MapReach.AimHeights(new CreatureDefinition { Prefab = PrefabOf(farthest) })[1], 0));
        }

        private static string PrefabOf(Creatures.CharacterController c) =>
            c is Creatures.Fly.CharacterFly ? "winged_monster" : c is Creatures.Ape.CharacterGreatApe ? "great_ape" : "giant_slap";

        private static PropShatterMain? NearestTower(Vector3 eye, Vector3 forward)
        {
            PropShatterMain? best = null;
            var bestScore = float.MaxValue;
            foreach (var prop in GameEngine.RequireCurrent().Scenes.FindObjectsOfType<PropShatterMain>())
            {
                var to = prop.Transform.Position - eye;
                var distance = to.Length();
                if (distance is < 45f or > 120f || prop.go_Shatter is null || prop.go_Shatter.Transform.ChildCount < 6)
                    continue;
                var flat = new Vector3(to.X, 0, to.Z);
                var look = new Vector3(forward.X, 0, forward.Z);
                var score = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(look)), -1f, 1f));
                if (score < bestScore)
                {
                    bestScore = score;
                    best = prop;
                }
            }

            return best;
        }
    }
}
