using Raylib_cs;
using TitanScope.Desktop.Rendering;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using EngineColor = TitanScope.Engine.Color;
using Material = TitanScope.Engine.Rendering.Material;

namespace TitanScope.Desktop.Looks;

/// <summary>
/// Takes what the cameras show now three ways: the final picture (world, effects, HUD), an ID picture
/// in which each creature is painted in its own flat colour and everything else black (so the world
/// still hides what it hides), and the pixels the weapon model or the HUD draw over.
/// </summary>
internal sealed class ViewCapture(GameEngine engine, SceneRenderer renderer, DesktopModules modules, int weaponLayer)
{
    // the HUD is drawn over this colour; a pixel that moved further than this from it is covered
    private const int HudThreshold = 40;

    private readonly List<(MeshRenderer Renderer, Material? Material, bool Enabled)> swapped = [];

    public Picture Final()
    {
        // the flat passes draw the world their own way: the kept shadows are drawn again from the world
        renderer.ForgetStillShadows();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        renderer.Render(engine, cam => modules.DrawWorld(engine, cam));
        modules.DrawScreen(engine);
        return Picture.FromScreen();
    }

    /// <summary>Each pixel's creature: 1 + its index in <paramref name="creatures"/>, 0 for anything else.</summary>
    public int[] Ids(IReadOnlyList<GameObject> creatures)
    {
        var owner = new Dictionary<MeshRenderer, int>();
        for (var k = 0; k < creatures.Count; k++)
        {
            foreach (var r in creatures[k].GetComponentsInChildren<MeshRenderer>())
                owner[r] = k + 1;
        }

        var picture = FlatPass(r => r.GameObject.Layer == weaponLayer ? null : owner.TryGetValue(r, out var id) ? IdColor(id) : EngineColor.Black);
        var ids = new int[picture.Width * picture.Height];
        for (var i = 0; i < ids.Length; i++)
            ids[i] = DecodeId(picture.Rgba[i * 4], picture.Rgba[(i * 4) + 1], picture.Rgba[(i * 4) + 2]);
        return ids;
    }

    /// <summary>The pixels the weapon model or the HUD draw over.</summary>
    public bool[] Covered()
    {
        var weapon = FlatPass(r => r.GameObject.Layer == weaponLayer ? EngineColor.White : null);

        // the HUD alone, over a colour no panel uses
        Raylib.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
        modules.DrawScreen(engine);
        var hud = Picture.FromScreen();
        var covered = new bool[weapon.Width * weapon.Height];
        for (var i = 0; i < covered.Length; i++)
        {
            var o = i * 4;
            var underHud = Math.Abs(hud.Rgba[o] - 255) > HudThreshold || hud.Rgba[o + 1] > HudThreshold || Math.Abs(hud.Rgba[o + 2] - 255) > HudThreshold;
            covered[i] = underHud || weapon.Rgba[o + 1] > 128;
        }

        return covered;
    }

    public static EngineColor IdColor(int id) => new(((id % 16) * 16) / 255f, ((id / 16) * 16) / 255f, 1f);

    public static int DecodeId(byte r, byte g, byte b) => b < 220 ? 0 : (int)Math.Round(r / 16.0) + (16 * (int)Math.Round(g / 16.0));

    /// <summary>
    /// Draws the world with every surface replaced: the colour <paramref name="paint"/> gives it, unlit and
    /// unfogged, or nothing where it gives null; see-through surfaces are left out, as they hide nothing.
    /// </summary>
    private Picture FlatPass(Func<MeshRenderer, EngineColor?> paint)
    {
        var settings = engine.GetSystem<RenderWorld>().Settings;
        var (fog, top, horizon) = (settings.Fog, settings.SkyTopColor, settings.SkyHorizonColor);
        var cameras = engine.Scenes.FindObjectsOfType<TitanScope.Engine.Rendering.Camera>();
        var backgrounds = cameras.Select(c => c.BackgroundColor).ToList();
        var flats = new Dictionary<(EngineColor, bool), Material>();
        try
        {
            settings.Fog = false;
            settings.SkyTopColor = settings.SkyHorizonColor = EngineColor.Black;
            foreach (var c in cameras)
                c.BackgroundColor = EngineColor.Black;
            foreach (var r in engine.Scenes.FindObjectsOfType<MeshRenderer>())
            {
                swapped.Add((r, r.Material, r.Enabled));
                var colour = r.Material is { IsBlended: true } ? null : paint(r);
                if (colour is not { } c)
                {
                    r.Enabled = false;
                    continue;
                }

                var twoSided = r.Material?.DoubleSided ?? false;
                if (!flats.TryGetValue((c, twoSided), out var m))
                    flats[(c, twoSided)] = m = new Material(EngineColor.Black, "mask") { Unlit = true, Emission = c, DoubleSided = twoSided };
                r.Material = m;
            }

            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            renderer.Render(engine, null);
            return Picture.FromScreen();
        }
        finally
        {
            foreach (var (r, m, on) in swapped)
            {
                r.Material = m;
                r.Enabled = on;
            }

            swapped.Clear();
            settings.Fog = fog;
            settings.SkyTopColor = top;
            settings.SkyHorizonColor = horizon;
            for (var i = 0; i < cameras.Count; i++)
                cameras[i].BackgroundColor = backgrounds[i];
        }
    }
}
