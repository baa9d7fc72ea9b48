namespace TitanScope.Game.App;

/// <summary>What the host was asked for on its command line; the game reads it at boot.</summary>
public sealed record GameLaunchOptions
{
    /// <summary>Folder for saves, settings and analytics; null keeps the store in memory (tests).</summary>
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>Language override ("en", "zh"); null follows the system.</summary>
    public string? Language { get; init; }

    /// <summary>Remote configuration values given on the command line (key → value).</summary>
    public IReadOnlyDictionary<string, string> Remote { get; init; } = new Dictionary<string, string>();

    /// <summary>How the desktop stands in for rewarded videos: video, instant, unavailable, fail.</summary>
    public string AdMode { get; init; } = "video";

    /// <summary>Shows the level-skip debug panel.</summary>
    public bool DebugPanel { get; init; }

    /// <summary>Aims and fires at living creatures by itself (demo and soak test).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Asks a new player for a difficulty when the home screen first shows (the window's players; not tests or the self-player).</summary>
    public bool AskDifficulty { get; init; }

    /// <summary>A difficulty to play at (story, normal, hard), remembered as if chosen in the options; null keeps the player's.</summary>
    public string? Difficulty { get; init; }

    /// <summary>Folder holding assets/ (tables, settings, maps, fonts).</summary>
    public string AssetsDir { get; init; } = "assets";
}
