namespace Marlivo.Infrastructure.FireBase;

/// <summary>On the desktop everything the SDK needs is there.</summary>
public sealed class DesktopCloudApp : ICloudApp
{
    public DependencyStatus CheckDependencies() => DependencyStatus.Available;
    public Task FixDependenciesAsync() => Task.CompletedTask;
}
