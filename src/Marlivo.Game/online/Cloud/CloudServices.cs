namespace Marlivo.Infrastructure.FireBase;

/// <summary>The cloud SDK's parts the game reaches, one of each per runtime; tests put their own in the runtime's services.</summary>
public static class CloudServices
{
    public static ICloudApp App(Runtime runtime) => runtime.Services.Get<ICloudApp>();
    public static ICloudMessaging Messaging(Runtime runtime) => runtime.Services.Get<ICloudMessaging>();
}
