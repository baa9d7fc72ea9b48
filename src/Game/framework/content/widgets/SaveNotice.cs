using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;

namespace TitanScope.Game.Framework.Content.Widgets;

/// <summary>
/// Tells the player, across the bottom of the screen, while their progress cannot be written (a full
/// disk, a folder taken away): it stays up as long as saving fails, the store keeps trying after every
/// frame that changed something, and once a save works again the bar says so for a few seconds.
/// </summary>
public sealed class SaveNotice : GameBehaviour
{
    public const string FailingKey = "@save_failing";
    public const string RecoveredKey = "@save_recovered";
    public const float RecoveredSeconds = 5f;

    private GameObject? panel;
    private Text? label;
    private bool failing;
    private float recoveredAt = float.NegativeInfinity;

    /// <summary>The text on screen; null while the bar is hidden.</summary>
    public string? Message => panel is { ActiveSelf: true } ? label?.Value : null;

    /// <summary>Adds the bar under <paramref name="canvas"/>, hidden until saving fails.</summary>
    public static SaveNotice Attach(Transform canvas)
    {
        // the holder stays active so it can watch; only the panel under it shows and hides
        var holder = UIFactory.Placed("SaveNotice", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(1000, 64));
        var bar = UIFactory.Stretched("Panel", holder);
        UIFactory.Image(bar, new Color(0.12f, 0.1f, 0.08f, 0.88f)).RaycastTarget = false;
        var notice = holder.GameObject.AddComponent<SaveNotice>();
        notice.panel = bar.GameObject;
        notice.label = UIFactory.Text(UIFactory.Stretched("Text", bar), string.Empty, 22, new Color(1f, 0.86f, 0.45f));
        notice.label.RaycastTarget = false;
        bar.GameObject.SetActive(false);
        return notice;
    }

    protected override void Update()
    {
        var now = Time.UnscaledNow;
        var error = PlayerPrefs.Store.LastSaveError;
        if (error is not null && !failing)
        {
            failing = true;
            Show(FailingKey, "Your progress cannot be saved right now (is the disk full?). It is not being kept; the game keeps trying.");
        }
        else if (error is null && failing)
        {
            failing = false;
            recoveredAt = now;
            Show(RecoveredKey, "Your progress is being saved again.");
        }
        else if (!failing && panel is { ActiveSelf: true } && now - recoveredAt > RecoveredSeconds)
        {
            panel.SetActive(false);
        }
    }

    private void Show(string key, string fallback)
    {
        if (label is not null)
        {
            var text = SKUtils.GetTextFromTemp(key);
            label.Value = text.Length == 0 || text == key ? fallback : text;
        }

        panel?.SetActive(true);
    }
}
