using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Framework.Effects;

/// <summary>
/// The coin-flight panel of interface rewards: bursts <see cref="GoldCount"/> coins from
/// <see cref="StartPoint"/> into its child "pos", raises <see cref="ED_OnEnd"/> when they have landed
/// (the opener pays the gold there), then closes. Opened through the interface manager; the opener
/// sets the start point, the count and the end callback in its open callback, before the panel starts.
/// </summary>
public sealed class ParticleFly : UITool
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

    public override void SuperOnAwake()
    {
        var gp = Transform.FindDeep("goldParticle");
        particle = gp?.GameObject.GetComponent<ParticleSystemTarget>();
        if (particle is not null)
        {
            particle.ED_OnPlayEnd += OnPlayEnd;
        }

        tran_target = DirectChild("pos");
    }

    public override void SuperOnStart()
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
            var ui = UIManager.Instance;
            if (ui is not null)
            {
                ui.Close(this, UIManager.CloseType.None);
            }
            else
            {
                DirectDestroy();
            }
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
