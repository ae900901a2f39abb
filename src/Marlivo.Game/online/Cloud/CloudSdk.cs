namespace Marlivo.Infrastructure.FireBase;

/// <summary>Whether the cloud SDK can run on this device.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The cloud SDK's start-up check: verify its dependencies, and try to fix them when they are missing.</summary>
public interface ICloudApp
{
    DependencyStatus CheckDependencies();
    /// <summary>Completes on a thread of the SDK's choosing.</summary>
    Task FixDependenciesAsync();
}

/// <summary>A message delivered by the messaging service.</summary>
public sealed record CloudMessage(string From, IReadOnlyDictionary<string, string> Data);

/// <summary>The messaging service's notifications.</summary>
public interface ICloudMessaging
{
    event Action<string>? TokenReceived;
    event Action<CloudMessage>? MessageReceived;
}

/// <summary>On the desktop everything the SDK needs is there.</summary>
public sealed class DesktopCloudApp : ICloudApp
{
    public DependencyStatus CheckDependencies() => DependencyStatus.Available;
    public Task FixDependenciesAsync() => Task.CompletedTask;
}

/// <summary>The desktop has no push messaging: nothing arrives unless a tool or test delivers it.</summary>
public sealed class DesktopMessaging : ICloudMessaging
{
    public event Action<string>? TokenReceived;
    public event Action<CloudMessage>? MessageReceived;

    public bool HasListeners => TokenReceived is not null || MessageReceived is not null;

    public void DeliverToken(string token) => TokenReceived?.Invoke(token);
    public void DeliverMessage(CloudMessage message) => MessageReceived?.Invoke(message);
}

/// <summary>The cloud SDK's parts the game reaches; replaceable for tests.</summary>
public static class CloudServices
{
    public static ICloudApp App { get; set; } = new DesktopCloudApp();
    public static ICloudMessaging Messaging { get; set; } = new DesktopMessaging();

    public static void Reset()
    {
        App = new DesktopCloudApp();
        Messaging = new DesktopMessaging();
    }
}
