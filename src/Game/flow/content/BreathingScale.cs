using TitanScope.Engine;

namespace TitanScope.Game.Flow.Content;

/// <summary>A slow swell and settle that draws the eye to the one button the player should press.</summary>
public sealed class BreathingScale : GameBehaviour
{
    public float amount = 0.05f;
    public float period = 1.4f;

    private float clock;

    protected override void OnEnable() => clock = 0;

    protected override void Update()
    {
        clock += Time.UnscaledDeltaTime;
        var s = 1f + (amount * (0.5f - (0.5f * MathF.Cos(clock / period * MathF.Tau))));
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
