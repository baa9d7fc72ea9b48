using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Paths;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.World.Props;

/// <summary>
/// A helicopter, usually with a small human aboard. Lasered, or struck with an impulse above
/// <see cref="CrashImpulse"/>, it crashes: its body falls under physics, its rotor stops, it burns
/// black and its passenger dies.
/// </summary>
public class PropAircraft : CommonInheritTool, ICollisionEnterHandler, IAircraft
{
    public const string ModelName = "zhishengji02";
    public const string EffectChild = "effect";
    public const float CrashImpulse = 6f;

    public GameObject? go_Effect;
    public Rigidbody? rig_Rigidbody;
    public MeshRenderer? render_Model;
    public Material? skin_MaterialBlack;
    public SmallHumanController? smallHumanController;
    public string str_EffectName = "";
    public string str_SoundName = "";
    public bool b_die;

    public override void LoadState()
    {
        go_Effect = Transform.Find(EffectChild)?.GameObject;
        rig_Rigidbody = GameObject.GetComponent<Rigidbody>();
        render_Model = Transform.FindDeep(ModelName)?.GameObject.GetComponent<MeshRenderer>();
        smallHumanController = GameObject.GetComponentInParent<SmallHumanController>();
    }

    public void OnCollisionEnter(Collision collision) => OnContact(collision.Impulse.Length());

    /// <summary>A contact with an impulse of this magnitude (tests drive it without a collision).</summary>
    internal void OnCollisionEnterForTest(float impulse) => OnContact(impulse);

    private void OnContact(float impulse)
    {
        if (impulse > CrashImpulse)
            DoDie();
    }

    public void DoDie()
    {
        if (str_SoundName.Length > 0)
            SoundManager.Instance?.PlayEffect(str_SoundName);
        if (b_die)
            return;
        b_die = true;

        // the path it flew no longer carries it
        if (GameObject.GetComponentInParent<DollyCart>() is { } cart)
            cart.Enabled = false;
        Transform.SetParent(GameObject.GetComponentInParent<Maps.MapController>()?.Transform, worldPositionStays: true);
        if (rig_Rigidbody is not null)
        {
            rig_Rigidbody.IsKinematic = false;
            Physics.SyncTransforms();
        }

        go_Effect?.SetActive(false);
        var here = Transform.Position;
        rig_Rigidbody?.AddExplosionForce(2f, here + RandomOffset(), 6f, 1f, ForceMode.VelocityChange);
        smallHumanController?.DoDie(10f, here + RandomOffset(), 6f, ForceMode.Force);
        if (render_Model is not null && skin_MaterialBlack is not null)
            render_Model.Material = skin_MaterialBlack;
        if (str_EffectName.Length > 0)
            PropFeedback.SpawnEffect(str_EffectName, here, Transform, 5f);
    }

    private static Vector3 RandomOffset() =>
        new(GameRandom.Range(-3f, 3f), GameRandom.Range(-3f, 3f), GameRandom.Range(-3f, 3f));
}
