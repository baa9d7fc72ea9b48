using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Paths;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Creatures;

/// <summary>
/// A small human the creatures hunt: plays its intro role, flees along its path on its cart, and dies
/// of a hard knock, a blast, a laser or a crash — going limp as a ragdoll in black. Nothing is raised
/// when it dies: the map reads <see cref="b_die"/> when a creature completes an attack.
/// </summary>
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

    /// <summary>How the human died, for tests and the autoplay log: "contact", "blast", or empty while alive.</summary>
    public string DeathCause { get; private set; } = "";

    public override void LoadState()
    {
        an_SmallHuman ??= GameObject.GetComponentInChildren<Animator>(true);
        if (an_SmallHuman is null)
            return;
        var body = an_SmallHuman.GameObject;
        rig_Human = body.GetComponent<Rigidbody>();
        c_Human = body.GetComponent<Collider>();
        smallHumanCollision = body.GetComponent<SmallHumanCollision>();
        if (smallHumanCollision is not null)
        {
            smallHumanCollision.smallHumanController = this;
            smallHumanCollision.DoLoad();
        }

        rigidbodies.Clear();
        colliders.Clear();
        if (an_SmallHuman.Transform.ChildCount == 0)
            return;
        var skeleton = an_SmallHuman.Transform.GetChild(0).GameObject;
        rigidbodies.AddRange(skeleton.GetComponentsInChildren<Rigidbody>(true));
        colliders.AddRange(skeleton.GetComponentsInChildren<Collider>(true));
        // the ragdoll stays out of the physics world until the human dies: a crowd of running people
        // would otherwise move hundreds of kinematic bodies every step
        foreach (var rb in rigidbodies)
        {
            rb.IsKinematic = true;
            rb.Enabled = false;
        }

        foreach (var c in colliders)
            c.Enabled = false;
    }

    protected override void Start()
    {
        if (smallHumanCollision is not null)
            smallHumanCollision.ED_OnHit += DoDie;
        dollyCart ??= GameObject.GetComponentInParent<DollyCart>();
        if (dollyCart is not null)
        {
            dollyCart.m_Speed = 0f;
            dollyCart.m_Position = 0f;
            an_Air = dollyCart.GameObject.GetComponent<Animator>();
            an_Air?.SetFloat("f_helicopter", GameRandom.Range(0, 5));
        }

        // a human who will sit up and run waits seated
        if (en_SmallHumanAction == SmallHumanAction.IdleRun)
            an_SmallHuman?.SetTrigger("t_sit");
    }

    protected override void Update()
    {
        if (!b_StartMove || dollyCart is null)
            return;
        if (dollyCart.m_Path is not { } path || dollyCart.m_Position >= path.PathLength - 1e-3f)
        {
            an_SmallHuman?.SetBool("b_run", false);
            b_StartMove = false;
            ED_OnMoveEnd?.Invoke();
        }
    }

    /// <summary>The intro camera shows the humans.</summary>
    public virtual void LookSmallHuman()
    {
        switch (en_SmallHumanAction)
        {
            case SmallHumanAction.Run or SmallHumanAction.Fear or SmallHumanAction.IdleRun:
                an_SmallHuman?.SetTrigger("t_surprise");
                break;
            case SmallHumanAction.Trip:
                StartMove();
                break;
            case SmallHumanAction.Die:
                an_SmallHuman?.SetTrigger("t_die");
                break;
        }
    }

    /// <summary>The intro camera shows the creatures.</summary>
    public virtual void LookGiants()
    {
        if (en_SmallHumanAction == SmallHumanAction.None)
            return;
        PlayTips();
        switch (en_SmallHumanAction)
        {
            case SmallHumanAction.Run:
                an_SmallHuman?.SetTrigger("t_flee");
                break;
            case SmallHumanAction.Fear:
                an_SmallHuman?.SetTrigger("t_fear");
                break;
            case SmallHumanAction.IdleRun:
                an_SmallHuman?.SetTrigger("t_siturun");
                break;
            case SmallHumanAction.Trip:
                StopMove();
                an_SmallHuman?.SetTrigger("t_trip");
                break;
            case SmallHumanAction.Die:
                DoDie();
                break;
        }
    }

    public virtual void ReadyComplete()
    {
    }

    /// <summary>The intro is over: runners set off, and those who sat it out get up and run too.</summary>
    public virtual void EndMovieView()
    {
        if (en_SmallHumanAction is SmallHumanAction.Run or SmallHumanAction.IdleRun)
            StartMove();
        PlayTips();
    }

    /// <summary>Starts running along the path.</summary>
    public virtual void StartMove()
    {
        if (b_die)
            return;
        if (dollyCart is not null)
        {
            dollyCart.Enabled = true;
            dollyCart.SetPositionUnits(PositionUnits.Distance);
            var cart = dollyCart;
            Tweens.Kill(this);
            Tweens.To(() => cart.m_Speed, v => cart.m_Speed = v, f_MaxSpeed, 0.3f).SetEase(Ease.InQuint).SetId(this);
        }

        b_StartMove = true;
        an_SmallHuman?.SetTrigger("t_rest");
        an_SmallHuman?.SetBool("b_run", true);
    }

    /// <summary>Stops running.</summary>
    public virtual void StopMove()
    {
        if (dollyCart is not null)
        {
            dollyCart.Enabled = false;
            var cart = dollyCart;
            Tweens.Kill(this);
            Tweens.To(() => cart.m_Speed, v => cart.m_Speed = v, 0f, 0.1f).SetEase(Ease.InQuint).SetId(this);
        }

        b_StartMove = false;
        an_SmallHuman?.SetBool("b_run", false);
    }

    public void DoAction(string action) => an_SmallHuman?.SetTrigger(action);

    /// <summary>Dies on the spot (a hard contact, or the level is lost): the body collapses.</summary>
    public virtual void DoDie()
    {
        if (!OnDieAction("contact"))
            return;
        foreach (var rb in rigidbodies)
        {
            rb.Enabled = true;
            rb.IsKinematic = false;
        }

        foreach (var c in colliders)
            c.Enabled = true;
    }

    /// <summary>Dies in a blast or a laser burn: the body flies off with it.</summary>
    public virtual void DoDie(float force, Vector3 position, float radius, ForceMode forceMode)
    {
        if (!OnDieAction("blast"))
            return;
        foreach (var rb in rigidbodies)
        {
            rb.Enabled = true;
            rb.IsKinematic = false;
            rb.AddExplosionForce(force, position, radius, 1f, forceMode);
        }

        foreach (var c in colliders)
            c.Enabled = true;
    }

    /// <summary>The shared part of both deaths; false when the human was already dead or cannot die.</summary>
    private bool OnDieAction(string cause)
    {
        if (b_die || !b_CanDie)
            return false;
        b_die = true;
        DeathCause = cause;
        StopMove();
        b_StartMove = false;
        Tweens.Kill(this);
        if (dollyCart is not null)
        {
            dollyCart.m_Speed = 0f;
            dollyCart.Enabled = false;
        }

        if (an_SmallHuman is not null)
            an_SmallHuman.Enabled = false;
        if (rig_Human is not null)
            rig_Human.IsKinematic = true;
        if (c_Human is not null)
            c_Human.Enabled = false;
        ps_tips?.SetActive(false);
        smallHumanCollision?.TurnBlack();
        if (!string.IsNullOrEmpty(str_EffectName) && PoolManager.Instance?.CreatePool(str_EffectName, PoolType.Effect, Transform) is { } effect)
        {
            effect.Transform.Position = smallHumanCollision?.Transform.Position ?? Transform.Position;
            effect.SetActive(true);
            PoolManager.Instance.TimingRecycleObj(5f, effect);
        }

        if (!string.IsNullOrEmpty(str_SoundName))
            SoundManager.Instance?.PlayEffect(str_SoundName);
        return true;
    }

    private void PlayTips()
    {
        if (ps_tips is null)
            return;
        ps_tips.SetActive(true);
        ps_tips.GetComponent<ParticleSystem>()?.Play();
    }
}

/// <summary>The human's main collider: a hard contact kills its human, once.</summary>
public class SmallHumanCollision : CommonInheritTool, ICollisionEnterHandler
{
    /// <summary>Contact impulse a human survives; anything harder kills.</summary>
    public const float LethalImpulse = 6f;

    /// <summary>The human's drawn parts; the first is the body mesh that wears the dead material.</summary>
    public List<MeshRenderer> skin_Renderers = [];
    public MeshRenderer? skin_Renderer;
    public Material? skin_MaterialBlack;
    public SmallHumanController? smallHumanController;
    public ED_Void? ED_OnHit;

    public override void LoadState()
    {
        skin_Renderers = [.. GameObject.GetComponentsInChildren<MeshRenderer>(true)];
        skin_Renderer = skin_Renderers.FirstOrDefault();
    }

    protected override void Start()
    {
        if (skin_Renderers.Count == 0)
            LoadState();
    }

    /// <summary>True for a contact hard enough to kill: above <see cref="LethalImpulse"/>.</summary>
    public static bool IsLethal(Vector3 impulse) => impulse.Length() > LethalImpulse;

    public void OnCollisionEnter(Collision collision)
    {
        if (!IsLethal(collision.Impulse))
            return;
        var hit = ED_OnHit;
        ED_OnHit = null;
        hit?.Invoke();
    }

    /// <summary>The dead human's body goes black.</summary>
    public void TurnBlack()
    {
        if (skin_MaterialBlack is null)
            return;
        foreach (var r in skin_Renderers)
            r.Material = skin_MaterialBlack;
    }
}

/// <summary>On a human's idle state: picks one of five idles, and after 6–9 s asks for another.</summary>
public sealed class RandomIdle : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetFloat("RandomIdle", GameRandom.Range(0, 5));
        var wait = GameRandom.Range(6, 10);
        TimerManager.Instance?.DoTime(wait, () =>
        {
            if (!animator.IsDestroyed)
                animator.SetTrigger("t_IdleRandom");
        });
    }
}
