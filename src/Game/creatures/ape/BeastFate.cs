using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Ragdoll;
using TitanScope.Engine.Rendering;
using TitanScope.Game.App;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Creatures;

/// <summary>
/// Damage and death steps the great ape and the winged monsters share with the other creatures:
/// hit points and the health bar, the fragments a shot kill pays, the fall into the death material and
/// the split into loose pieces.
/// </summary>
internal static class BeastFate
{
    public const float DeathSplitDelay = 0.7f;

    /// <summary>
    /// Takes <paramref name="damage"/> off the creature, tells its listeners the share lost and updates
    /// the bar; true when the hit kills it (the caller then dies at the hit point).
    /// </summary>
    public static bool TakeDamage(CharacterController c, int damage)
    {
        var taken = damage < c.f_Hp ? damage : c.f_Hp;
        if (damage < c.f_Hp)
        {
            SKUtils.HapticImpact(HapticImpactType.Heavy);
        }

        c.ED_OnHpChange?.Invoke(c.f_MaxHp == 0 ? 0f : (float)taken / c.f_MaxHp);
        c.f_Hp -= damage;
        if (c.f_Hp <= 0)
        {
            return true;
        }

        if (c.sHPHUD is { IsDestroyed: false } bar)
        {
            if (!bar.IsShowHUD)
            {
                bar.SetHUDActive(true);
            }

            bar.UpdateHp(c.f_Hp, null);
        }

        return false;
    }

    public static void RecycleHud(CharacterController c)
    {
        if (c.sHPHUD is { IsDestroyed: false } bar)
        {
            PoolManager.Instance?.RecycleObj(bar.GameObject);
        }

        c.sHPHUD = null;
    }

    /// <summary>A creature killed by a shot pays rocket-launcher fragments while that weapon is not yet a reward.</summary>
    public static void PayFragments()
    {
        if (Archives.GetArchiveCount(ArchivesType.RewardWeapons, "rpg") == 0)
        {
            Archives.AddArchiveCount(ArchivesType.WeaponDebris, "rpg", 4, "null");
        }
    }

    /// <summary>The ape's death by a shot: limp, in the death material, and split up a moment later.</summary>
    public static void HitDeath(CharacterController c, Animator? body, RagdollPuppet? puppet)
    {
        RecycleHud(c);
        if (puppet is not null)
        {
            puppet.Enabled = false;
        }

        var die = GameSetting.Instance.dieMaterial;
        if (die.Length > 0)
        {
            foreach (var r in c.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                r.Material = die[0];
            }
        }

        PayFragments();
        TimerManager.Instance?.DoTime(DeathSplitDelay, () => DeathSplit(c, body));
    }

    /// <summary>Breaks the body into loose pieces (31 in 100, always for an award creature) or leaves it a limp ragdoll.</summary>
    public static void DeathSplit(CharacterController c, Animator? body)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.sRagdoll?.SetDead();
        var r = GameRandom.Range(0, 100);
        if (r <= 30 || c.b_Award)
        {
            foreach (var zone in c.s_PropGiantsBody)
            {
                if (!zone.b_Destroy)
                {
                    zone.HitBody();
                }
            }

            if (body is not null)
            {
                body.Enabled = false;
                body.Transform.SetParent(null, worldPositionStays: true);
            }

            c.GameObject.SetActive(false);
        }
        else
        {
            foreach (var zone in c.s_PropGiantsBody)
            {
                if (zone.b_Destroy)
                {
                    continue;
                }

                zone.b_Destroy = true;
                zone.b_Stump = true;
                if (zone.co_Collider is not null)
                {
                    zone.co_Collider.Enabled = false;
                }
            }

            if (body is not null)
            {
                body.Enabled = false;
            }
        }

    }

    /// <summary>The ape's death in a blast: every zone thrown loose at once, no fragments.</summary>
    public static void ExplosionDeath(CharacterController c, Transform? bodyTransform, RagdollPuppet? puppet, float force, Vector3 hitPos, float radius, ForceMode mode)
    {
        RecycleHud(c);
        if (puppet is not null)
        {
            puppet.Enabled = false;
        }

        foreach (var zone in c.s_PropGiantsBody)
        {
            if (zone.b_Destroy || zone.HitBody() is not { } piece)
            {
                continue;
            }

            piece.IsKinematic = false;
            piece.AddExplosionForce(force, hitPos, radius, 0.5f, mode);
        }

        if (c.an_CharacterAn is not null)
        {
            c.an_CharacterAn.Enabled = false;
        }

        bodyTransform?.SetParent(null, worldPositionStays: true);
        c.GameObject.SetActive(false);
    }

    /// <summary>The winged monster's death: every zone thrown apart at once, the body gone.</summary>
    public static void BreakApart(CharacterController c, Vector3 hitPos)
    {
        RecycleHud(c);
        foreach (var zone in c.s_PropGiantsBody)
        {
            if (zone.b_Destroy || zone.HitBody() is not { } piece)
            {
                continue;
            }

            piece.IsKinematic = false;
            piece.AddExplosionForce(3f, hitPos, 3f, 0.5f, ForceMode.VelocityChange);
            piece.AddForce(MathUtil.SafeNormalize(hitPos) * 5f, ForceMode.VelocityChange);
        }

        if (c.an_CharacterAn is not null)
        {
            c.an_CharacterAn.Enabled = false;
        }

        c.GameObject.SetActive(false);
        PayFragments();
    }
}
