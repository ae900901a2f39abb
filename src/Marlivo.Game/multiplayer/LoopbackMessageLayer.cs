using System.Buffers.Binary;

namespace Marlivo.Core.Multplayer;

/// <summary>
/// The message layer of a match against the in-process bot: what is sent is handed straight back to the receiver,
/// synchronously, unreliable and with an empty sender id (the bot's seat).
/// </summary>
public sealed class LoopbackMessageLayer : IMultiplayerMessageLayer
{
    public string LocalParticipantId => "";
    public string PeerParticipantId => "";
    public Action<bool, string, byte[]>? Receiver { get; set; }

    public void SendToAll(bool reliable, byte[] data) => Receiver?.Invoke(false, PeerParticipantId, data);
}
