using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Framework.Loading;

/// <summary>
/// The fading overlay: a full-screen image that fades in over 0.3 s, holds while the scenes switch,
/// and fades out over 0.3 s — on real time, so slow motion or a paused game cannot stall it. It is the
/// title screen's navy, not white: from the title to home the screen darkens and the game comes up out
/// of it, with no white flash between them.
/// </summary>
public sealed class LoadingSceneFade : LoadingScene
{
    public const float FadeSeconds = 0.3f;

    /// <summary>The colour the screen passes through between scenes: the title screen's background.</summary>
    public static readonly Color Shade = new(0.1f, 0.13f, 0.2f);

    /// <summary>The full-screen image, found by name ("Image") among the children.</summary>
    public Image? image;

    public override void Init()
    {
        image = Transform.FindDeep("Image")?.GameObject.GetComponent<Image>();
        if (image is not null)
        {
            image.Color = Shade with { A = 0 };
        }
    }

    public override void Enter(Action callback) => Fade(1f, callback);

    public override void Exit(Action callback) => Fade(0f, callback);

    private void Fade(float alpha, Action callback)
    {
        if (image is null)
        {
            Tweens.Delay(FadeSeconds, callback).SetUpdate(unscaled: true);
            return;
        }

        var target = image;
        Tweens.To(() => target.Color, c => target.Color = c, Shade with { A = alpha }, FadeSeconds)
            .SetEase(Ease.Linear)
            .SetUpdate(unscaled: true)
            .SetTarget(target)
            .OnComplete(callback);
    }

    protected override void OnDestroy()
    {
        if (NuvoManager.Live is { } adapter)
        {
            adapter.isLoading = false;
        }
    }
}
