using Marlivo.App.UI.Popups;
using Marlivo.Engine;

namespace Marlivo.Common
{
    public static class MarlivoUtil
    {
        /// <summary>A text starting with "http" is opened as a web address; anything else is loaded as a scene.</summary>
        public static void LoadScene(string scene)
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("no running engine");
            if (scene.StartsWith("http", StringComparison.Ordinal)) runtime.Platform.OpenUrl(scene);
            else runtime.LoadScene(scene);
        }
    }
}

namespace Marlivo.App
{
    /// <summary>A configured scene change (buttons that only lead somewhere).</summary>
    public sealed class SceneTransition : Component
    {
        public void TravelToScene(string sceneName) => Runtime.LoadScene(sceneName);
    }
}

namespace Marlivo.Game.UI.Screens
{
    public sealed class RedirectTo : Component
    {
        public void GoTo(string sceneName) => Runtime.LoadScene(sceneName);

        public void Open(RatingPopupSettings setting) => Runtime.Platform.OpenUrl(setting.Url);
    }
}
