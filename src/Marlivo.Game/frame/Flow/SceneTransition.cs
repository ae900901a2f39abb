namespace Marlivo.App;

/// <summary>A configured scene change (buttons that only lead somewhere).</summary>
public sealed class SceneTransition : Component
{
    public void TravelToScene(string sceneName) => Runtime.LoadScene(sceneName);
}
