namespace Marlivo.Core.Services;

/// <summary>Base of the services that act on the signed-in user: the session and the user's record as stored when built.</summary>
public abstract class ServiceBase
{
    protected ServiceBase(Runtime runtime)
    {
        Runtime = runtime;
        UserSession = new UserSessionService(runtime.Settings);
        if (UserSession.UserAuthenticated) User = new UserService(runtime).GetBy(UserSession.UserId);
    }

    /// <summary>The runtime whose storage and clock the service works on.</summary>
    protected Runtime Runtime { get; }

    public UserSessionService UserSession { get; }
    /// <summary>Empty without a sign-in, or when no stored user has the session's id.</summary>
    public User? User { get; }
}
