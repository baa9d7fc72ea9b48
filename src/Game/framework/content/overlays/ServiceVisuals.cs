/*
 * Gives the service layer an object behind the IServiceVisuals interface through which it can ask
 * for screens; it keeps no state and forwards each call unchanged, the adapter's object to
 * ServicesContent and everything else to DesktopAdVisuals, where the drawing is done.
 */
using TitanScope.Engine;
using TitanScope.Game.Services;

namespace TitanScope.Game.Framework.Content.Overlays;

/// <summary>The desktop's drawings of the platform services' screens.</summary>
public sealed class ServiceVisuals : IServiceVisuals
{
    public GameObject CreateOverlay(string position, AdKind kind) => DesktopAdVisuals.CreateOverlay(position, kind);

    public GameObject CreateBanner() => DesktopAdVisuals.CreateBanner();

    public GameObject CreateNativeStrip(GameObject? area, string position) => DesktopAdVisuals.CreateNativeStrip(area, position);

    public void ShowNotice(string key, string fallback) => DesktopAdVisuals.ShowNotice(key, fallback);

    public void Toast(string text) => DesktopAdVisuals.Toast(text);

    public GameObject ShowPage(string titleKey, string title, string body) => DesktopAdVisuals.ShowPage(titleKey, title, body);

    public NuvoManager CreateAdapter(Transform? parent) => ServicesContent.CreateAdapter(parent);
}
