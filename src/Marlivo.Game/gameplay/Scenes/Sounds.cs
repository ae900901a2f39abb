namespace Marlivo.Game.UI.Scenes;

/// <summary>Sound effects of the game scene, when the sound manager is there.</summary>
internal static class Sounds
{
    public static void Play(string name) => SoundManager.Instance?.PlaySound(name, false);
}
