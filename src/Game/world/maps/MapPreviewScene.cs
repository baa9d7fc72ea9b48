using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// A development scene that shows one map from the player's point, with its sun and sky, and starts
/// its creatures after a second ("map-preview"). "map-collapse" also blows up the tower nearest the
/// middle of the view, 45–120 m out, on frame 90, to judge a collapse.
/// </summary>
public static class MapPreviewScene
{
    public const string Name = "map-preview";
    public const string CollapseName = "map-collapse";

    /// <summary>The frame of the "map-collapse" scene on which the tower comes down.</summary>
    public const int CollapseFrame = 90;

    /// <summary>The map prefab shown (a name under "Entities/Prefabs/Map_1/").</summary>
    public static string MapName { get; set; } = "map_city_1";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, _ => Build(collapse: false));
        engine.Scenes.Register(CollapseName, _ => Build(collapse: true));
    }

    private static void Build(bool collapse)
    {
        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(45f, 35f, 0f);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 900f;

        var map = PoolManager.Instance?.CreatePool(MapName, PoolType.Map_1);
        if (map is null)
            return;
        var info = map.GetComponent<MapInfo>();
        if (info?.tran_PlayerPoint is { } point)
            cam.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        var director = new GameObject("PreviewDirector").AddComponent<PreviewDirector>();
        director.map = map.GetComponent<MapController>();
        director.camera = cam.Transform;
        director.collapse = collapse;
    }

    private sealed class PreviewDirector : GameBehaviour
    {
        public MapController? map;
        public Transform? camera;
        public bool collapse;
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
