namespace Marlivo.Core.Services;

/// <summary>Who is signed in, as the sign-in flow left it in the cookies; read once, when built.</summary>
public sealed class UserSessionService
{
    public UserSessionService(ISettingsStore settings)
    {
        UserId = ApplicationCookieService.Get(settings, ApplicationCookieType.UserAuthenticationId, Guid.Empty.ToString()).ToGuidParse();
        UserIdentifierToken = ApplicationCookieService.Get(settings, ApplicationCookieType.UserIdentifierToken, "");
    }

    public Guid UserId { get; }
    public string UserIdentifierToken { get; }
    public bool UserAuthenticated => UserId != Guid.Empty && UserIdentifierToken != "";
}
