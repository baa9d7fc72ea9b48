namespace TitanScope.Game;

/// <summary>
/// Where UI widgets reach the sound service. The sound manager sets <see cref="PlayFlatSound"/> (its
/// flat-effect player, by sound key) when it starts; until then button sounds are silent.
/// </summary>
public static class UIFeedback
{
    public static Action<string>? PlayFlatSound { get; set; }

    public static void Sound(string key) => PlayFlatSound?.Invoke(key);
}
