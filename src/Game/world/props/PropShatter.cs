using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;

namespace TitanScope.Game.World.Props;

/// <summary>
/// One piece of a shatter model. It waits kinematic inside its model until a bullet, a blast or a
/// neighbour knocks it loose; then it flies, and either shrinks away or stays lying as rubble.
/// </summary>
public class PropShatter : PropController
{
    /// <summary>Below this volume a piece is too small to matter and is switched off at set-up.</summary>
    public const float MinVolume = 0.001f;

    /// <summary>Loose pieces that draw at most this from [0, 5.1] shrink away; the rest stay as rubble.</summary>
    public const float ShrinkChance = 4.7f;

    public float f_Radius = 3f;
    public float f_Force = 5f;
    public bool b_Broken;

    /// <summary>Raised when the piece has settled for good (shrunk away or turned into rubble).</summary>
    public Action<PropShatter>? Disposed;

    /// <summary>The piece lies as rubble: no body and no collider any more.</summary>
    public bool IsRubble { get; private set; }

    public override void LoadState()
    {
        b_CanPenetrate = true;
        HitLayer = GameLayers.PropsMask;
        if (!GameObject.ActiveSelf)
            return;
        Transform.LocalScale = Vector3.One;
        sRigidbody = GameObject.GetOrAddComponent<Rigidbody>();
        sRigidbody.IsKinematic = true;
        var mesh = GameObject.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh is null)
        {
            Log.Info("null");
            return;
        }

        var volume = MeshVolume.CalculateSumVolume(mesh);
        sRigidbody.Mass = Math.Max(volume * GameSetting.Instance.f_force, 0.01f);
        if (volume < MinVolume)
        {
            Log.Info($"shatter piece {GameObject.Name} has volume {volume:0.#####}: switched off");
            GameObject.SetActive(false);
        }
    }

    /// <summary>Knocked loose by a hit on a neighbour: pushed along the bullet's path.</summary>
    public void DoShatterFly(Vector3 force, Vector3 position)
    {
        if (!Loosen())
            return;
        MakeDynamic();
        Transform.SetParent(null, worldPositionStays: true);
        sRigidbody?.AddForce(force * 10f, ForceMode.Force);
    }

    /// <summary>Knocked loose by a creature's body: it simply falls.</summary>
    public override void DoShatterFly()
    {
        if (!Loosen())
            return;
        MakeDynamic();
        Transform.SetParent(null, worldPositionStays: true);
    }

    public override void DoShatterExplosionFly(Vector3 position, float force, ForceMode forceMode)
    {
        if (!Loosen())
            return;
        Transform.SetParent(null, worldPositionStays: true);
        MakeDynamic();
        sRigidbody?.AddExplosionForce(force, position, 10f, 0f, forceMode);
    }

    /// <summary>A bullet on the piece itself: it is pushed where it was hit and knocks its neighbours loose.</summary>
    public override void DoImpactForce(Vector3 force, Vector3 position, int damage)
    {
        if (!Loosen())
            return;
        MakeDynamic();
        sRigidbody?.AddForceAtPosition(force * f_Force, position, ForceMode.VelocityChange);
        foreach (var c in Physics.OverlapSphere(position, f_Radius, HitLayer))
        {
            if (c.GameObject.GetComponent<PropShatter>() is { b_Broken: false } piece)
                piece.DoShatterFly(force, position);
            else if (c.GameObject.GetComponent<PropShatterMain>() is { b_Broken: false } main)
                main.DoImpactForce(force, position, damage);
        }

        PropFeedback.Play(str_SoundName, str_EffectName, position);
    }

    private bool Loosen()
    {
        if (b_Broken)
            return false;
        b_Broken = true;
        StartDisposal();
        return true;
    }

    private void MakeDynamic()
    {
        sRigidbody ??= GameObject.GetOrAddComponent<Rigidbody>();
        sRigidbody.IsKinematic = false;
        Physics.SyncTransforms();
    }

    /// <summary>Most loose pieces shrink away after a moment; about one in twelve stays as rubble.</summary>
    private void StartDisposal()
    {
        var timers = TimerManager.Instance;
        if (timers is null)
            return;
        if (GameRandom.Range(0f, 5.1f) <= ShrinkChance)
        {
            var wait = GameRandom.Range(0f, 2f);
            var shrink = GameRandom.Range(0.5f, 3f);
            timers.DoTime(wait, () =>
            {
                if (IsDestroyed)
                    return;
                Transform.TweenScale(0.1f, shrink).OnComplete(() =>
                {
                    Disposed?.Invoke(this);
                    GameObject.Destroy(GameObject);
                });
            });
        }
        else
        {
            // settle early so a broken street stops costing the physics step
            timers.DoTime(2.5f, () =>
            {
                if (!IsDestroyed && sRigidbody is { IsKinematic: false } body)
                    body.Sleep();
            });
            timers.DoTime(GameRandom.Range(4f, 6f), BecomeRubble);
        }
    }

    private void BecomeRubble()
    {
        if (IsDestroyed)
            return;
        if (sRigidbody is not null)
            GameObject.Destroy(sRigidbody);
        sRigidbody = null;
        foreach (var c in GameObject.GetComponents<Collider>())
            GameObject.Destroy(c);
        IsRubble = true;
        Disposed?.Invoke(this);
    }
}
