using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Combat;

namespace TitanScope.Game.Creatures;

/// <summary>
/// One hit zone of a creature: its own collider, a small pool of hit points and a <see cref="BodyPart"/>.
/// It scales the damage by its part, may sever the limb into a loose piece, and hands the damage to
/// its creature.
/// </summary>
public class PropGiantsBody : PropController
{
    public int f_BodyHp = 10;
    public float f_AddForce = 8500f;
    public bool b_AtParent = true;
    public bool b_PopupGold;
    public BodyPart en_BodyPart;
    public GameObject? go_ForceBody;
    public Collider? co_Collider;
    public MeshRenderer? MeshRenderer;
    public MeshRenderer? HitMeshFilter;
    public CharacterController? sPropCharacter;
    public PropGiantsBody[] propGiantsBodies = [];
    public PropController[]? propShatterMains; // destructible props the zone holds (a grabbed car, a helicopter)
    public bool b_Stump;

    public override void LoadState()
    {
        co_Collider = GameObject.GetComponent<Collider>();
        sPropCharacter = GameObject.GetComponentInParent<CharacterController>();
    }

    /// <summary>How much a zone multiplies the bullet's damage.</summary>
    public static double DamageMultiplier(BodyPart part) => part switch
    {
        BodyPart.Body => 0.7,
        BodyPart.LeftArm or BodyPart.RightArm or BodyPart.LeftThigh or BodyPart.RightThigh => 0.8,
        BodyPart.Head or BodyPart.Eye => 1.8,
        BodyPart.LeftWing or BodyPart.RightWing => 0.8,
        _ => 1.0,
    };

    /// <summary>The damage this zone deals for a bullet's damage, truncated toward zero (25 on a head is 45).</summary>
    public int DamageCalculate(int damage) => (int)Math.Truncate(damage * DamageMultiplier(en_BodyPart));

    /// <summary>True when this zone's scaled damage reaches the creature's remaining hit points.</summary>
    public virtual bool CanKillGiants(int damage) =>
        sPropCharacter is { b_IsDie: false } c && DamageCalculate(damage) >= c.f_Hp;

    public bool CanKilled(BulletController bullet) => true;

    public override void DoImpactForce(Vector3 force, Vector3 position, int damage)
    {
        if (sPropCharacter is null || sPropCharacter.b_IsDie)
            return;
        sPropCharacter.DropOutBody(BodyPart.None, DamageCalculate(damage), position, force);
    }

    public override void DoExplode(float force, Vector3 position, float radius, ForceMode forceMode)
    {
        if (sPropCharacter is null || sPropCharacter.b_IsDie)
            return;
        sPropCharacter.DropOutBody(force, position, radius, forceMode);
    }

    /// <summary>Turns this zone alone into a loose piece (death sequences); null when it cannot.</summary>
    public virtual Rigidbody? HitBody() => null;

    public override void DoDestroy() => b_Destroy = true;
}
