namespace Marlivo.Infrastructure.FireBase;

/// <summary>The desktop has no push messaging: nothing arrives unless a tool or test delivers it.</summary>
public sealed class DesktopMessaging : ICloudMessaging
{
    public event Action<string>? TokenReceived;
    public event Action<CloudMessage>? MessageReceived;

    public bool HasListeners => TokenReceived is not null || MessageReceived is not null;

    public void DeliverToken(string token) => TokenReceived?.Invoke(token);
    public void DeliverMessage(CloudMessage message) => MessageReceived?.Invoke(message);
}
