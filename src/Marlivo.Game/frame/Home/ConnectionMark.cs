using Marlivo.Game.Online.Server;

namespace Marlivo.App.UI.Screens;

/// <summary>
/// The small mark under the player's name: "Online", or "Offline" and why (no server chosen, or the chosen one is
/// away and what went wrong). Looked at twice a second: the connection's state changes on network threads.
/// </summary>
public sealed class ConnectionMark : Component
{
    public const string OnlineText = "Online";
    public const string OfflineText = "Offline — jogando sem conexão";
    public const string ConnectingText = "Conectando ao servidor…";
    private const float CheckEvery = 0.5f;

    public Label? Text;
    public Picture? Dot;
    private float _untilCheck;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        _untilCheck -= DeltaTime;
        if (_untilCheck <= 0) Refresh();
    }

    private void Refresh()
    {
        _untilCheck = CheckEvery;
        var (text, colour) = Describe(OnlineServer.For(Runtime));
        if (Text is not null && Text.Text != text) Text.Text = text;
        if (Dot is not null) Dot.Color = colour;
    }

    public static (string Text, Color32 Colour) Describe(ServerConnection? connection) => connection switch
    {
        null => (OfflineText, Palette.TextMuted),
        { DownReason: { Length: > 0 } reason } => ($"Offline — {reason}", Palette.Wrong),
        { HasAnswered: true } => (OnlineText, Palette.Right),
        _ => (ConnectingText, Palette.Accent),
    };
}
