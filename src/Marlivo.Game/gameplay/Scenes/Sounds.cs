namespace Marlivo.Game.Gameplay.Scenes;

/// <summary>Sound effects of the game scene, when the sound manager is there.</summary>
internal static class Sounds
{
    public static void Play(Runtime runtime, string name) => SoundManager.Of(runtime)?.PlaySound(name, false);
}
