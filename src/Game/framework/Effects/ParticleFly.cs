using System.Numerics;
using TitanScope.Engine;

namespace TitanScope.Game;

/// <summary>
/// The coin-flight panel of interface rewards: bursts <see cref="GoldCount"/> coins from
/// <see cref="StartPoint"/> into its child "pos", raises <see cref="ED_OnEnd"/> when they have landed
/// (the opener pays the gold there), then closes.
/// </summary>
public sealed class ParticleFly : MonoBehaviour
{
    public const string PrefabPath = "UI/Prefabs/ParticleFly";

    public Vector3 StartPoint;

    public int GoldCount;

    public bool b_LargeNumber;

    public ED_Void? ED_OnEnd;

    /// <summary>The landing point: the direct child "pos".</summary>
    public Transform? tran_target;

    /// <summary>The coin burst on the descendant "goldParticle".</summary>
    public ParticleSystemTarget? particle;

    /// <summary>Closes the panel; until the interface manager takes it over, the panel object is destroyed.</summary>
    public static Action<ParticleFly> ClosePanel { get; set; } = static p => GameObject.Destroy(p.GameObject);

    protected override void Awake()
    {
        var gp = Transform.FindDeep("goldParticle");
        particle = gp?.GameObject.GetComponent<ParticleSystemTarget>();
        if (particle is not null)
        {
            particle.ED_OnPlayEnd += OnPlayEnd;
        }

        tran_target = DirectChild("pos");
    }

    protected override void Start()
    {
        if (tran_target is not null && particle is not null)
        {
            particle.Play(StartPoint, tran_target, GoldCount);
        }
    }

    private void OnPlayEnd()
    {
        try
        {
            ED_OnEnd?.Invoke();
        }
        finally
        {
            ClosePanel(this);
        }
    }

    private Transform? DirectChild(string name)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).Name == name)
            {
                return Transform.GetChild(i);
            }
        }

        return null;
    }
}
