using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Flow;

/// <summary>
/// Where the level flow tells the idle-earnings logic that the game opened or closed, that the player
/// left or came back, and which sign-in panel is open. The idle-earnings screens install these; until
/// they do, the flow runs without them.
/// </summary>
public static class IdleEarningsHooks
{
    // the running game's hooks: each game installs its own idle-earnings screens
    private sealed class Hooks
    {
        public Action? OpenGame;
        public Action? CloseGame;
        public Action? OnlineRestTime;
        public Action? OfflineRestTime;
        public Action? GameStarted;
        public Action? GameQuitting;
        public Action? StillAlive;
        public Action<UITool>? SignInPanelOpened;
    }

    private static Hooks S => GameServices.State<Hooks>();

    /// <summary>The game is open (scene start, focus regained, resumed).</summary>
    public static Action? OpenGame { get => S.OpenGame; set => S.OpenGame = value; }

    /// <summary>The game is closed or hidden (focus lost, paused).</summary>
    public static Action? CloseGame { get => S.CloseGame; set => S.CloseGame = value; }

    /// <summary>Focus regained: the timed online gifts resume.</summary>
    public static Action? OnlineRestTime { get => S.OnlineRestTime; set => S.OnlineRestTime = value; }

    /// <summary>Focus lost: the timed online gifts pause.</summary>
    public static Action? OfflineRestTime { get => S.OfflineRestTime; set => S.OfflineRestTime = value; }

    /// <summary>The game has started (the first level scene of a run): the time it was closed is settled.</summary>
    public static Action? GameStarted { get => S.GameStarted; set => S.GameStarted = value; }

    /// <summary>The game quits: the closed time that follows is an absence, as after a focus loss.</summary>
    public static Action? GameQuitting { get => S.GameQuitting; set => S.GameQuitting = value; }

    /// <summary>The game is still running (called about once a minute): a killed game was alive until then.</summary>
    public static Action? StillAlive { get => S.StillAlive; set => S.StillAlive = value; }

    /// <summary>The home panel opened the sign-in panel.</summary>
    public static Action<UITool>? SignInPanelOpened { get => S.SignInPanelOpened; set => S.SignInPanelOpened = value; }
}
