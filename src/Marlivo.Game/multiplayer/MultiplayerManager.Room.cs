namespace Marlivo.Core.Multplayer;

/// <summary>The room events of the transport.</summary>
public partial class MultiplayerManager
{
    // ---- room events (no room is created on this system; kept for a real transport) ----

    public void OnRoomConnected(bool success)
    {
        if (success)
        {
            State = MultiplayerState.SettingUp;
            InRoom = true;
            PlayerOneTrophies = new List<TrophyType>();
            return;
        }
        Log.Error("Room not connected!!!");
        State = MultiplayerState.SetupFailed;
    }

    public void OnRoomSetupProgress(float percent)
    {
        _roomSetupProgress = percent;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnRoomSetupProgress:{0}", percent));
    }

    public void OnPeersConnected(IReadOnlyList<string> participantIds)
    {
        if (participantIds.Count <= 1 && State != MultiplayerState.Finished) State = MultiplayerState.Finished;
    }

    public void OnPeersDisconnected(IReadOnlyList<string> participantIds)
    {
        // A match already over keeps its result; one in play ends here, rated as it stands.
        var inPlay = InRoom && State != MultiplayerState.Finished;
        InRoom = false;
        if (inPlay)
        {
            Log.Info("Two-player match: the opponent left");
            EndEarly(MatchEnding.OpponentLeft);
            return;
        }
        State = MultiplayerState.Finished;
        countdownRunning = false;
    }

    /// <summary>This device lost the match server in a match: for the other seat it left, so it is rated as a defeat here too.</summary>
    public void OnConnectionLost()
    {
        var inPlay = InPlay && State != MultiplayerState.Finished;
        InRoom = false;
        if (inPlay)
        {
            EndEarly(MatchEnding.ConnectionLost);
            MultiplayerMatchRating.Apply(this);
            return;
        }
        State = MultiplayerState.Finished;
        countdownRunning = false;
    }

    public void OnLeftRoom() => State = MultiplayerState.Finished;

    /// <summary>The invitation code this device opened expired before a friend typed it.</summary>
    public bool InviteExpired { get; private set; }

    public void OnInviteExpired()
    {
        if (State != MultiplayerState.None) return;
        InviteExpired = true;
        Log.Info("Multiplayer: the invitation code expired");
    }

    public void AcceptInvitation(string invitationId) { }
}
