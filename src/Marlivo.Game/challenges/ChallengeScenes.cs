/*
 * Holds two scene names as compile-time constants, so a changed value reaches other assemblies
 * only when they are recompiled.
 */
using Marlivo.App.UI.Screens.Modules.Challange;
using Marlivo.Core.Ads;
using Marlivo.Game.UI.Scenes;

namespace Marlivo.Game.UI.Challenges;

/// <summary>The challenge scenes by name.</summary>
public static class ChallengeScenes
{
    public const string List = "Challenge";
    public const string Game = "ChallengeGame";
}
