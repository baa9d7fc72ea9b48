using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Framework.Effects;

/// <summary>
/// Draws a particle system's particles into a target in the last part of their life (coins flying to
/// the gold counter), with a soft tick and a light vibration as they arrive.
/// </summary>
public abstract class ParticleSteering : GameBehaviour
{
    /// <summary>Particles with at most this many seconds to live are steered.</summary>
    public float f_Time = 0.8f;

    public float Speed = 1f;

    public float SpeedSmoothness = 1f;

    public Transform? Target;

    public bool needFinishSound;

    /// <summary>Kept for the scene content; arrivals always vibrate.</summary>
    public bool needFinishVibrate;

    /// <summary>Raised once when the system has finished.</summary>
    public ED_Void? ED_OnPlayEnd;

    /// <summary>Seconds until the next arrival tick.</summary>
    public float finishSoundPlayTime = 999f;

    public bool isAlive;

    private ParticleSystem? system;

    /// <summary>The particle system of this object.</summary>
    public ParticleSystem? System => system ??= GetComponent<ParticleSystem>();

    /// <summary>Seconds between two arrival ticks at least.</summary>
    protected abstract float TickLimit { get; }

    protected override void LateUpdate()
    {
        var ps = System;
        if (ps is null)
        {
            return;
        }

        var alive = ps.IsAlive();
        if (alive)
        {
            isAlive = true;
            if (needFinishSound && finishSoundPlayTime > 0)
            {
                finishSoundPlayTime -= Time.DeltaTime;
            }
        }

        if (Target is not null && !Target.GameObject.IsDestroyed && ps.ParticleCount > 0)
        {
            Steer(ps);
        }

        if (needFinishSound && finishSoundPlayTime <= 0)
        {
            ArrivalTick();
        }

        if (!alive && isAlive)
        {
            isAlive = false;
            var end = ED_OnPlayEnd;
            ED_OnPlayEnd = null;
            end?.Invoke();
        }
    }

    private void Steer(ParticleSystem ps)
    {
        var target = Target!.Position;
        if (ps.Main.SimulationSpace == ParticleSimulationSpace.Local)
        {
            target = ps.Transform.InverseTransformPoint(target);
        }

        // live particles are moved where they are: no copy out and back each frame
        foreach (ref var p in ps.LiveParticles)
        {
            var r = p.RemainingLifetime;
            if (r > f_Time)
            {
                continue;
            }

            var t = Math.Clamp(MathF.Pow(Math.Max(0f, f_Time - r), SpeedSmoothness) * Speed, 0f, 1f);
            p.Position += (target - p.Position) * t;
            finishSoundPlayTime = Math.Min(finishSoundPlayTime, r);
        }
    }

    private void ArrivalTick()
    {
        if (!YxUtils.CanClick("playSound", TickLimit))
        {
            return;
        }

        finishSoundPlayTime = 999f;
        SoundManager.Instance?.PlayEffect("gold_collect");
        SKUtils.HapticImpact(HapticImpactType.Light);
    }
}

/// <summary>Bursts coins from a point into a target.</summary>
public sealed class ParticleSystemTarget : ParticleSteering
{
    public const int MaxCoins = 500;

    protected override float TickLimit => 0.01f;

    /// <summary>A burst of <paramref name="count"/> coins from world point <paramref name="start"/> into <paramref name="end"/>.</summary>
    public void Play(Vector3 start, Transform end, int count)
    {
        SampleSound2D.PlayEffect("gold_get");
        var ps = System;
        if (ps is null)
        {
            Log.Warning($"ParticleSystemTarget on '{GameObject.Name}' has no particle system");
            return;
        }

        ps.Transform.Position = start;
        ps.Main.MaxParticles = Math.Min(Math.Max(count, 0), MaxCoins);
        ps.Emission.RateOverTime = Math.Max(count, 0);
        ps.Main.Prewarm = true;
        Target = end;
        ps.Play();
    }
}

/// <summary>Sends an already placed and shaped particle system (coins bursting from a body) into a target.</summary>
public sealed class ParticleSystemFly : ParticleSteering
{
    protected override float TickLimit => 0.05f;

    public void Play(Transform end)
    {
        var ps = System;
        if (ps is null)
        {
            Log.Warning($"ParticleSystemFly on '{GameObject.Name}' has no particle system");
            return;
        }

        ps.Main.Prewarm = true;
        Target = end;
        ps.Play();
    }
}
