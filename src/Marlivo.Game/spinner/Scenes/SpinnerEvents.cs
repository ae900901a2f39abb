using Marlivo.App.Spinner;

namespace Marlivo.Game.UI.Spinner;

/// <summary>Names of the event assets of the selection screens' round flow.</summary>
public static class SpinnerEvents
{
    public const string RoundFinished = "OnGameRoundFinishedTrophy";
    public const string MatchFinished = "OnMatchFinishedTrophy";
    public const string InteractionAvailable = "OnInteractionAvailable";
    public const string GameMatchFinished = "OnGameMatchFinishedTrophy";
    /// <summary>The wheel's drawn id.</summary>
    public const string WheelCategory = "OnSpinnerCategory";
    public const string CategorySelected = "OnCategorySelected";
}
