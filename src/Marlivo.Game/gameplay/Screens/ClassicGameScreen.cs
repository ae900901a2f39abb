namespace Marlivo.App.UI.Screens;

/// <summary>The classic game's screen ("Canvas/ChoiceGame"); its builder gives it <see cref="ClassicGameRules"/>.</summary>
public sealed class ClassicGameScreen : GameScreen
{
}
