/*
 * Passes navigation straight on: scene names to the runtime, a setting's Url to the platform.
 */
namespace Marlivo.Game.UI.Screens;

public sealed class RedirectTo : Component
{
    public void GoTo(string sceneName) => Runtime.LoadScene(sceneName);

    public void Open(RatingPopupSettings setting) => Runtime.Platform.OpenUrl(setting.Url);
}
