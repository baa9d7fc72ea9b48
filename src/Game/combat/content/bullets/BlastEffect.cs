using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Settings;

namespace TitanScope.Game.Combat.Content.Bullets;

/// <summary>
/// A rocket's blast, sized to read through a scope at 100 m: a white-hot core, an orange fireball that
/// swells and fades, and a dark smoke ball that rises after it. It plays each time it is switched on.
/// </summary>
public sealed class BlastEffect : GameBehaviour
{
    public const string EffectName = "Effect_RocketBlast";

    public float Radius = 8f;
    public float Seconds = 1.4f;

    private MeshRenderer? core;
    private MeshRenderer? fire;
    private MeshRenderer? smoke;
    private float age;

    public static void Register() => Resources.RegisterPrefab("Effect/Prefabs/" + EffectName, Build);

    public static void Build(GameObject go)
    {
        var blast = go.AddComponent<BlastEffect>();
        blast.core = Ball(go, "Core", new Color(1f, 0.97f, 0.85f, 1f), new Color(1f, 0.95f, 0.75f));
        blast.fire = Ball(go, "Fire", new Color(1f, 0.36f, 0.05f, 0.6f), new Color(0.9f, 0.3f, 0.04f));
        blast.smoke = Ball(go, "Smoke", new Color(0.25f, 0.23f, 0.22f, 0.8f), Color.Black);
        // the shared burst of sparks and debris, scaled up to the rocket's size
        if (Resources.Instantiate("Effect/Prefabs/Effect_Explosion", go.Transform) is { } sparks)
        {
            sparks.Transform.LocalScale = new Vector3(3f);
        }
    }

    private static MeshRenderer Ball(GameObject go, string name, Color color, Color emission)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(go.Transform, worldPositionStays: false);
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(PrimitiveType.Sphere);
        // Each ball gets its own material, since Set rewrites its alpha every frame. Only the
        // black-emission smoke stays lit.
        r.Material = new Material(color, name) { Transparent = true, Emission = emission, Unlit = emission != Color.Black };
        r.CastShadows = false;
        return r;
    }

    protected override void OnEnable()
    {
        age = 0f;
        Show(0f);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        // Clamped at 1, where all three alphas are zero, so a finished blast stays invisible.
        Show(Math.Min(1f, age / Seconds));
    }

    private void Show(float t)
    {
        var d = Radius * 2f;
        // with less flashing asked for, no white-hot core and a fireball that rises gently and burns dimmer
        var calm = PlayerOptions.IsOn(PlayerOptions.ReduceFlashing);
        Set(core, d * (0.15f + (0.35f * Ease(Math.Min(1f, t * 4f)))), calm ? 0f : 1f - Math.Min(1f, t * 3f), Vector3.Zero);
        Set(fire, d * (0.3f + (0.8f * Ease(Math.Min(1f, t * 2.2f)))), (calm ? 0.45f * Math.Min(1f, t * 4f) : 0.9f) * (1f - t), Vector3.Zero);
        Set(smoke, d * (0.4f + (0.9f * Ease(t))), 0.75f * Math.Min(1f, t * 3f) * (1f - t), new Vector3(0f, Radius * 1.2f * t, 0f));
    }

    private static void Set(MeshRenderer? r, float size, float alpha, Vector3 lift)
    {
        // Missing parts are skipped, so Show can run before Build has filled the fields.
        if (r is null || r.Material is not { } m)
        {
            return;
        }

        r.Transform.LocalScale = new Vector3(Math.Max(0.01f, size));
        r.Transform.LocalPosition = lift;
        m.Color = m.Color with { A = Math.Clamp(alpha, 0f, 1f) };
        // Only the ball is switched off, not the root, so Update keeps running and can bring it
        // back, as happens with the smoke, which starts at alpha 0.
        r.GameObject.SetActive(alpha > 0.01f);
    }

    /// <summary>
    /// Cubic ease-out: fast at first, then settling, so half the time already gives 0.875 of the
    /// growth.
    /// </summary>
    private static float Ease(float t) => 1f - ((1f - t) * (1f - t) * (1f - t));
}
