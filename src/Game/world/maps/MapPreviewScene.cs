using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework;

namespace TitanScope.Game.World;

/// <summary>
/// A development scene that shows one map from the player's point, with its sun and sky, and starts
/// its creatures after a second ("map-preview"). "map-collapse" also blows up the tower nearest the
/// middle of the view two seconds in, to judge a collapse.
/// </summary>
public static class MapPreviewScene
{
    public const string Name = "map-preview";
    public const string CollapseName = "map-collapse";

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

        protected override void Update()
        {
            clock += Time.DeltaTime;
            if (!started && clock > 1f && map is not null)
            {
                started = true;
                map.StartMovie();
                map.EndMovieView();
            }

            if (collapse && !collapsed && clock > 2f && camera is not null)
            {
                collapsed = true;
                var target = NearestTower(camera.Position, camera.Forward);
                target?.DoExplode(40f, target.Transform.Position + new Vector3(0, 6, 0), 12f, Engine.Physics.ForceMode.Impulse);
            }
        }

        private static PropShatterMain? NearestTower(Vector3 eye, Vector3 forward)
        {
            PropShatterMain? best = null;
            var bestScore = float.MaxValue;
            foreach (var prop in GameEngine.RequireCurrent().Scenes.FindObjectsOfType<PropShatterMain>())
            {
                var to = prop.Transform.Position - eye;
                var along = Vector3.Dot(to, forward);
                if (along < 20f || prop.go_Shatter is null || prop.go_Shatter.Transform.ChildCount < 6)
                    continue;
                var off = (to - (forward * along)).Length();
                var score = off + (along * 0.1f);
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
