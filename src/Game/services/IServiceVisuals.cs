using TitanScope.Engine;

namespace TitanScope.Game.Services;

/// <summary>
/// What the platform services put on screen on the desktop: the sponsor card, the banner, native-ad
/// strips, notices, toasts, service pages, and the channel adapter's own panel when a scene has none.
/// The content folder draws them; the boot installs it in <see cref="Pax.Visuals"/>.
/// </summary>
public interface IServiceVisuals
{
    GameObject CreateOverlay(string position, AdKind kind);

    GameObject CreateBanner();

    GameObject CreateNativeStrip(GameObject? area, string position);

    void ShowNotice(string key, string fallback);

    void Toast(string text);

    GameObject ShowPage(string titleKey, string title, string body);

    NuvoManager CreateAdapter(Transform? parent);
}
