namespace TitanScope.Game.Services;

/// <summary>The settings panel the channel adapter opens and closes; the settings UI provides it.</summary>
public interface ISettingPanel
{
    bool IsShown { get; }

    void OnOpen();

    void OnClose();
}
