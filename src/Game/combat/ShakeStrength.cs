using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Game.Framework.Settings;

namespace TitanScope.Game.Combat;

/// <summary>
/// Scales the camera's stamp shake by the animator's "f_shake" (a far stamp barely moves the view);
/// the hit and content shakes play at full strength; the player's camera-shake option scales them all.
/// </summary>
public sealed class ShakeStrength : GameBehaviour
{
    public const int ShakeLayer = 1;

    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator is null || animator.LayerCount <= ShakeLayer)
        {
            return;
        }

        var stamp = animator.GetCurrentStateInfo(ShakeLayer).IsName("stamp");
        // the player's camera-shake slider scales every shake; at 0 the view never shakes
        var player = PlayerOptions.Fraction(PlayerOptions.CameraShake);
        animator.SetLayerWeight(ShakeLayer, (stamp ? animator.GetFloat("f_shake") : 1f) * player);
    }
}
