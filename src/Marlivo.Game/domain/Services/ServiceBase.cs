namespace Marlivo.Core.Services;

/// <summary>Base of the services that act on the signed-in user: the session, and the user's record read when asked for.</summary>
public abstract class ServiceBase
{
    private UserSessionService? _session;

    protected ServiceBase(GameData data) => Data = data;

    /// <summary>The storage and calendar the service works on.</summary>
    protected GameData Data { get; }

    public UserSessionService UserSession => _session ??= new UserSessionService(Data.Settings);
    /// <summary>Empty without a sign-in, or when no stored user has the session's id.</summary>
    public User? User => UserSession.UserAuthenticated ? new UserRepository(Data.Settings).Get(UserSession.UserId) : null;
}
