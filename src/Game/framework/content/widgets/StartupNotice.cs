using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Framework.Content.Widgets;

/// <summary>
/// Tells the player, across the top of the screen, when the saved progress could not be used at
/// start-up (a damaged file kept aside, another copy of the game holding it). Leaves after a while.
/// </summary>
public sealed class StartupNotice : GameBehaviour
{
    public const float ShowSeconds = 10f;

    private float shownAt;

    /// <summary>The message on screen; null when there was nothing to say.</summary>
    public string? Message { get; private set; }

    /// <summary>Adds the notice under <paramref name="canvas"/> when the store reported a problem.</summary>
    public static StartupNotice? ShowIfNeeded(Transform canvas)
    {
        var problems = new[] { PlayerPrefs.StartupProblem, canvas.GameObject.Engine.FindSystem<Framework.Settings.OptionsNotice>()?.Message }
            .Where(p => p is { Length: > 0 });
        var problem = string.Join("\n", problems);
        if (problem.Length == 0)
        {
            return null;
        }

        var bar = UIFactory.Placed("StartupNotice", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(1180, 84));
        UIFactory.Image(bar, new Color(0.12f, 0.1f, 0.08f, 0.88f)).RaycastTarget = false;
        var label = UIFactory.Text(UIFactory.Stretched("Text", bar), problem, 22, new Color(1f, 0.86f, 0.45f));
        label.RaycastTarget = false;
        var notice = bar.GameObject.AddComponent<StartupNotice>();
        notice.Message = problem;
        return notice;
    }

    protected override void Start() => shownAt = Time.UnscaledNow;

    protected override void Update()
    {
        if (Time.UnscaledNow - shownAt > ShowSeconds)
        {
            GameObject.Destroy(GameObject);
        }
    }
}
