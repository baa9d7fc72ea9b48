using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Ragdoll;
using TitanScope.Game.Combat;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Creatures;

/// <summary>
/// Every enemy creature of a level. Its body is cut into hit zones (<see cref="PropGiantsBody"/>); a
/// shot lands on a zone, the zone scales the damage and hands it here, and at zero hit points the
/// creature dies and raises <see cref="ED_OnDie"/> once. The map controller listens to
/// <see cref="ED_OnDie"/> (kill count) and <see cref="ED_ActionComplete"/> (a completed attack costs
/// the humans a life).
/// </summary>
public abstract class CharacterController : CommonInheritTool
{
    public int f_Hp = 100;
    public int f_MaxHp;
    public bool b_HitOnShoting;
    public bool b_CanMove;
    public bool b_Start;
    public bool b_IsDie;
    public bool b_Award;
    public Animator? an_CharacterAn;
    public ED_Void? ED_OnDie;
    public string str_EffectName = "";
    public string str_SoundName = "";
    public RagdollController? sRagdoll;
    public ED_1Param<CharacterController>? ED_ActionComplete;
    public List<PropGiantsBody> s_PropGiantsBody = [];
    public HPHUD? sHPHUD;
    public Transform? tran_HUD;
    public ED_Void_F? ED_OnHpChange;

    /// <summary>Movement flag the map controller clears during bullet time and sets again after.</summary>
    public bool b_Move;

    public override void LoadState()
    {
        s_PropGiantsBody.Clear();
        s_PropGiantsBody.AddRange(GameObject.GetComponentsInChildren<PropGiantsBody>(true));
    }

    protected override void Awake() => f_MaxHp = f_Hp;

    /// <summary>The level's action begins: the creature may move.</summary>
    public virtual void StartMove() => sHPHUD?.SetPointctive(true);

    /// <summary>An explosion reached one of the creature's zones: every creature dies of it.</summary>
    public virtual void DropOutBody(float force, Vector3 position, float radius, ForceMode forceMode)
    {
    }

    /// <summary>A damaging hit on a zone; <paramref name="damage"/> is already scaled by the zone and
    /// <paramref name="bodyPart"/> is <see cref="BodyPart.None"/> unless the hit severed that zone.</summary>
    public virtual void DropOutBody(BodyPart bodyPart, int damage, Vector3 hitPos, Vector3 force)
    {
    }

    /// <summary>Death by a hit.</summary>
    public virtual void CharacterDie(Vector3 hitPos)
    {
        if (b_IsDie)
            return;
        b_IsDie = true;
        ED_OnDie?.Invoke();
    }

    /// <summary>Death by an explosion.</summary>
    public virtual void CharacterDie(float force, Vector3 hitPos, float radius, ForceMode forceMode) => CharacterDie(hitPos);

    /// <summary>Raises the completed-attack event with this creature.</summary>
    protected void RaiseActionComplete() => ED_ActionComplete?.Invoke(this);

    /// <summary>Turns every zone's mesh into gold that flies to the counter. Bound by content only.</summary>
    public void DoMeshGold()
    {
    }
}
