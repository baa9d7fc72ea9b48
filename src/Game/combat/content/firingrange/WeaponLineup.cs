using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat.Content.Weapons;

namespace TitanScope.Game.Combat.Content.FiringRange;

/// <summary>
/// A development scene, "combat-weapons": every weapon of the table side by side on a grey-blue
/// backdrop, seen from the side, with its key — the reference picture for the weapon models.
/// </summary>
public static class WeaponLineup
{
    public const string Scene = "combat-weapons";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Scene, Build);

    public static void Build(Scene scene)
    {
        var render = RenderSettings.Current;
        render.Fog = false;
        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(40f, -35f, 0f);

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(2.7f, -1.5f, -6.2f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.BackgroundColor = new Color(0.58f, 0.64f, 0.72f);
        cam.Clear = CameraClear.SolidColor;

        var canvas = UIFactory.Canvas("Labels", 10);
        var keys = WeaponModels.Looks.Keys.ToList();
        for (var i = 0; i < keys.Count; i++)
        {
            var col = i % 3;
            var row = i / 3;
            var at = new Vector3(col * 2.7f, -row * 0.95f, 0f);
            var go = new GameObject(keys[i]);
            go.Transform.Position = at;
            go.Transform.Rotation = MathUtil.Euler(0f, -90f, 0f);
            WeaponContent.Build(go, keys[i]);
            go.GetComponent<Animator>()!.Enabled = false;
            // the label sits just above the weapon, wherever the camera puts it
            var screen = cam.WorldToScreenPoint(at + new Vector3(-0.6f, 0.3f, 0f));
            var label = UIFactory.Placed(keys[i], canvas.Transform, Vector2.Zero, new Vector2(0f, 0f), new Vector2(screen.X, screen.Y), new Vector2(300, 34));
            UIFactory.Text(label, keys[i] + " · " + WeaponModels.LookOf(keys[i]).Family, 22, Color.White, TextAnchor.MiddleLeft).RaycastTarget = false;
        }
    }
}
