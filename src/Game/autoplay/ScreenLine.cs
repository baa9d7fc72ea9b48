using System.Globalization;
using TitanScope.Engine;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow;
using TitanScope.Game.Screens.Results;
using TitanScope.Game.Framework.Effects;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// One line whenever what the player looks at changes, so a run killed from outside knows what it
/// interrupted and what the player held then: "screen win chapter=3 gold=1840 reward=729"
/// (home, play, win, lose, coins while a coin flight is on screen outside the result screens, other).
/// </summary>
internal sealed class ScreenLine(TextWriter output)
{
    private string last = string.Empty;

    /// <summary>Prints the screen when it changed this frame and returns its name; null when it did not change.</summary>
    public string? After(GameEngine engine)
    {
        var game = GameController.Instance;
        var now = game is null || game.IsDestroyed ? "other"
            : game.sWinPanel is { IsDestroyed: false } ? "win"
            : game.sLosePanel is { IsDestroyed: false } ? "lose"
            : CoinsFlying() ? "coins"
            : game.playerView is { b_InGame: true } ? "play"
            : game.sHomePanel is { IsDestroyed: false } ? "home"
            : "other";
        if (now == last)
            return null;
        last = now;
        var line = string.Create(CultureInfo.InvariantCulture, $"screen {now} chapter={GameManager.Chapter} gold={Money.Gold()}");
        if (now == "win" && game?.sWinPanel is WinPanel win)
            line += string.Create(CultureInfo.InvariantCulture, $" reward={win.Sum}");
        output.WriteLine(line);
        output.Flush();
        return now;
    }

    // coins fly on the top canvas (where the gold counter is): looked for there, not through every scene, each frame
    private static bool CoinsFlying() => UICanvasLayout.TopCanvas?.GetComponentInChildren<ParticleFly>() is not null;
}
