using System.Buffers.Binary;

namespace Marlivo.Core.Multplayer;

/// <summary>
/// Carries encoded messages between the two seats of a match. The receiver hears (reliable flag, sender's participant
/// id, bytes); a sender that is not a seat of the current match is refused by the receiver, not here.
/// </summary>
public interface IMultiplayerMessageLayer
{
    /// <summary>This device's participant id in the match.</summary>
    string LocalParticipantId { get; }
    /// <summary>The opponent's participant id in the match.</summary>
    string PeerParticipantId { get; }
    /// <summary>Where delivered messages go; set by the manager.</summary>
    Action<bool, string, byte[]>? Receiver { get; set; }
    /// <summary>Sends to every other seat.</summary>
    void SendToAll(bool reliable, byte[] data);
}
