/*
 * Keeps event asset names as compile-time constants, so a changed value reaches other assemblies
 * only once they are rebuilt.
 */
using Marlivo.App.Multiplayer;
using Marlivo.App.Spinner;
using Marlivo.Core.Multplayer;
using Marlivo.Game.UI.Scenes;

namespace Marlivo.Game.UI.Multiplayer;

/// <summary>Names of the two-player scenes' event assets.</summary>
public static class MultiplayerEvents
{
    public const string GameFinished = "OnMultiplayerGameFinished";
    /// <summary>
    /// Starts with the whole GameFinished value, so only an exact comparison tells the two apart.
    /// </summary>
    public const string RoundTrophy = "OnMultiplayerGameFinishedRoundTrophy";
    public const string AnimationDone = "OnMultiplayerAnimationDone";
    public const string CategorySelected = "OnMultiplayerCategorySelected";
    public const string LoadStart = "OnMultiplayerLoadStart";
    public const string LoadEnd = "OnMultiplayerLoadEnd";
}
