using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Core;

/// <summary>
/// Anything a bullet can hit: creature hit zones and destructible scenery. The shooter stores the
/// bullet and its ray hit in <see cref="sHitBullet"/> / <see cref="sRaycastHit"/> and calls
/// <see cref="DoBulletHit"/> when the bullet arrives.
/// </summary>
public abstract class PropController : CommonInheritTool
{
    public bool b_CanPenetrate;
    public bool b_CanBroken;
    public bool b_TimeScale;
    public string str_EffectName = "";
    public string str_SoundName = "";
    public int HitLayer = LayerMask.Everything;
    public Rigidbody? sRigidbody;
    public IBulletHit? sHitBullet;
    public RaycastHit? sRaycastHit;
    public bool b_Destroy;
    public Dictionary<MeshRenderer, Material[]> listLastRend = [];

    protected override void Start() => TransparencySet();

    public virtual void DoBulletHit()
    {
        if (b_Destroy || b_CanBroken || sHitBullet is null)
            return;
        var point = sRaycastHit?.Point ?? Transform.Position;
        DoImpactForce(sHitBullet.Force, point, sHitBullet.Damage);
    }

    public virtual void DoImpactForce(Vector3 force, Vector3 position, int damage)
    {
    }

    public virtual void DoExplode(float force, Vector3 position, float radius, ForceMode forceMode)
    {
    }

    /// <summary>A shatter piece knocked loose by a blast at <paramref name="position"/>; other props ignore it.</summary>
    public virtual void DoShatterExplosionFly(Vector3 position, float force, ForceMode forceMode)
    {
    }

    /// <summary>A building or piece broken open by a body, rocket or grenade touching it; other props ignore it.</summary>
    public virtual void DoShatterFly()
    {
    }

    public virtual void DoDestroy()
    {
        b_Destroy = true;
        GameObject.Destroy(GameObject);
    }

    /// <summary>Remembers the shared materials of every renderer below the prop.</summary>
    public void TransparencySet()
    {
        listLastRend.Clear();
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true))
            listLastRend[r] = r.Material is null ? [] : [r.Material];
    }

    /// <summary>Gives back the materials remembered by <see cref="TransparencySet"/>.</summary>
    public void RestTransparency()
    {
        foreach (var (r, mats) in listLastRend)
            r.Material = mats.Length > 0 ? mats[0] : null;
    }

    /// <summary>Draws every renderer of the prop with <paramref name="material"/> (the follow camera
    /// sees through props between it and the bullet).</summary>
    public void AlphaTransparency(Material material)
    {
        foreach (var r in listLastRend.Keys)
            r.Material = material;
    }

    /// <summary>A destructible prop held by a creature's limb falls apart when the limb comes off; props that can, override this.</summary>
    public virtual void CleanAllShatter()
    {
    }
}
