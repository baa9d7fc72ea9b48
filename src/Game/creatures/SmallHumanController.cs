using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Paths;
using TitanScope.Engine.Physics;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Creatures;

/// <summary>A small human the creatures hunt: plays its intro role, flees along its path, dies.</summary>
public class SmallHumanController : CommonInheritTool
{
    /// <summary>The human's scripted role in the intro.</summary>
    public enum SmallHumanAction
    {
        Run = 0,
        Fear = 1,
        IdleRun = 2,
        Trip = 3,
        Die = 4,
        None = 5,
    }

    public SmallHumanAction en_SmallHumanAction;
    public Animator? an_SmallHuman;
    public SmallHumanCollision? smallHumanCollision;
    public DollyCart? dollyCart;
    public Rigidbody? rig_Human;
    public Collider? c_Human;
    public List<Rigidbody> rigidbodies = [];
    public List<Collider> colliders = [];
    public GameObject? ps_tips;
    public float f_MaxSpeed = 1f;
    public bool b_CanDie = true;
    public ED_Void? ED_OnMoveEnd;
    public string str_EffectName = "";
    public string str_SoundName = "";
    public bool b_StartMove;
    public Animator? an_Air;
    public bool b_die;

    public virtual void LookSmallHuman()
    {
    }

    public virtual void LookGiants()
    {
    }

    public virtual void ReadyComplete()
    {
    }

    public virtual void EndMovieView()
    {
    }

    public virtual void StartMove() => b_StartMove = true;

    public virtual void StopMove() => b_StartMove = false;

    public void DoAction(string action) => an_SmallHuman?.SetTrigger(action);

    /// <summary>Dies on the spot (a hard contact, or the level is lost).</summary>
    public virtual void DoDie()
    {
        if (!b_CanDie || b_die)
            return;
        b_die = true;
    }

    /// <summary>Dies in a blast or a laser burn.</summary>
    public virtual void DoDie(float force, Vector3 position, float radius, ForceMode forceMode) => DoDie();
}

/// <summary>The human's main collider: a hard contact kills its human.</summary>
public class SmallHumanCollision : CommonInheritTool
{
    public SmallHumanController? smallHumanController;
    public ED_Void? ED_OnHit;
}
