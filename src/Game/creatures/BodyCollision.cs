using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Data;

namespace TitanScope.Game.Creatures;

/// <summary>
/// On creature body colliders and severed pieces: knocks destructible props it runs into apart, and
/// a hard landing on the ground shakes the camera. A living creature's zones are moved by its animation,
/// not by the physics solver, so they feel for props by overlap each physics step instead of by contact.
/// </summary>
public class BodyCollision : GameBehaviour, ICollisionEnterHandler, ITriggerEnterHandler
{
    /// <summary>Contact impulse above which a piece hitting the ground shakes the camera.</summary>
    public const float ShakeImpulse = 25f;

    public bool b_needShake;
    public bool b_border;

    private PropGiantsBody? zone;
    private Collider? shape;
    private List<PropController>? props = [];
    private List<Collider>? touched = [];

    protected override void Start()
    {
        zone = GameObject.GetComponent<PropGiantsBody>();
        shape = GameObject.GetComponent<Collider>();
    }

    protected override void FixedUpdate()
    {
        if (zone is null || shape is null || zone.b_Destroy || zone.sPropCharacter is not { b_IsDie: false } || !shape.IsActiveAndEnabled)
            return;

        // the zone's bounds as three spheres along its longest side: a thigh is felt along its length,
        // not as one ball as wide as it is long
        var (min, max) = shape.Bounds;
        var half = (max - min) / 2f;
        var centre = min + half;
        var axis = half.X >= half.Y && half.X >= half.Z ? Vector3.UnitX * half.X : half.Y >= half.Z ? Vector3.UnitY * half.Y : Vector3.UnitZ * half.Z;
        var radius = MathF.Max(0.05f, Middle(half.X, half.Y, half.Z));
        var reach = axis.Length() > radius ? axis * ((axis.Length() - radius) / axis.Length()) : Vector3.Zero;
        var hits = touched ?? [];
        touched = null;
        foreach (var at in (ReadOnlySpan<Vector3>)[centre - reach, centre, centre + reach])
        {
            Physics.OverlapSphere(at, radius, hits, GameLayers.PropsMask, QueryTriggerInteraction.Collide);
            foreach (var hit in hits)
                ShatterProp(hit.GameObject);
            hits.Clear();
        }

        touched = hits;
    }

    private static float Middle(float a, float b, float c) => MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));

    public void OnCollisionEnter(Collision collision)
    {
        ShatterProp(collision.GameObject);
        if (!b_needShake || collision.GameObject.Layer != GameLayers.Ground || collision.Impulse.Length() <= ShakeImpulse)
            return;
        SKUtils.HapticImpact(HapticImpactType.Light);
        ILevelDirector.Current?.DoShake(Transform);
    }

    public void OnTriggerEnter(Collider other) => ShatterProp(other.GameObject);

    private void ShatterProp(GameObject other)
    {
        if (other.Layer != GameLayers.Props)
            return;

        // a list kept for this: a leg feels props every step; a shatter that reaches back here gets a list of its own
        var list = props ?? [];
        props = null;
        other.GetComponents(list);
        foreach (var prop in list)
            prop.DoShatterFly();
        list.Clear();
        props = list;
    }
}
