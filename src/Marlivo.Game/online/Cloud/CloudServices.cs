namespace Marlivo.Infrastructure.FireBase;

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
