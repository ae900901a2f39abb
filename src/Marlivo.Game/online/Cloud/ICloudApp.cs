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
