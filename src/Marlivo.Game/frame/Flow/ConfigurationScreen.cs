namespace Marlivo.Game.UI.Screens;

/// <summary>
/// The first screen: makes sure the database and its tables exist, checks the cloud SDK and registers the messaging
/// handlers, and moves on to "Login" 0.2 s after the database answered. A database that will not open ends the run.
/// </summary>
public sealed class ConfigurationScreen : BaseScreen
{
    public const float RedirectDelay = 0.2f;
    /// <summary>The process exit code when the database will not open.</summary>
    public const int DatabaseUnavailableExitCode = 1;

    public delegate void OnHandle(bool ok);

    public GameEvent? OnLoadStart;
    public GameEvent? ObLoadEnd;
    public GameEvent? OnLoadigStatus;
    private OnHandle? _onDataBaseCallback;
    // The SDK may finish its dependency fix on its own thread: registration and removal take this lock, and a screen
    // that is already gone registers nothing.
    private readonly object _messagingLock = new();
    private ICloudMessaging? _messaging;
    private bool _destroyed;

    /// <summary>The cloud start: done at once when the dependencies are there, otherwise when the SDK's fix is.</summary>
    internal Task CloudStart { get; private set; } = Task.CompletedTask;

    protected override void OnCreate()
    {
        _onDataBaseCallback += ok =>
        {
            OnLoadStart?.Raise();
            if (ok) StartRoutine(Redirect(SceneNames.Home));
        };
        try
        {
            StartupRepair.RemoveStaleTempFiles(Runtime.DataDirectory);
            using var repository = new DatabaseStructureRepository(Runtime);
            repository.CreateDataBaseIfNotExist(ok =>
            {
                StartupRepair.FinishPendingRatings(Runtime);
                _onDataBaseCallback(ok);
            });
        }
        catch (DatabaseUnavailableException)
        {
            // Already told in one log line; without its database the game has nothing to play, and waiting helps nobody.
            Runtime.Quit(DatabaseUnavailableExitCode);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var why = StorageFaults.IsDiskFull(ex) ? "the disk is full; free some space" : "check the data folder's permissions";
            Log.Error($"The database could not be prepared in '{Runtime.DataDirectory}' ({ex.Message}): {why}");
            Runtime.Quit(DatabaseUnavailableExitCode);
            return;
        }
        StartCloud();
    }

    private void StartCloud()
    {
        var runtime = Runtime;
        var app = CloudServices.App(runtime);
        if (app.CheckDependencies() == DependencyStatus.Available)
        {
            SetUpMessaging(runtime);
            return;
        }
        CloudStart = app.FixDependenciesAsync().ContinueWith(_ =>
        {
            var status = app.CheckDependencies();
            if (status == DependencyStatus.Available)
            {
                SetUpMessaging(runtime);
                return;
            }
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            runtime.Dispatcher.Post(runtime.Quit);
        }, TaskScheduler.Default);
    }

    private void SetUpMessaging(Runtime runtime)
    {
        lock (_messagingLock)
        {
            if (_destroyed) return;
            var messaging = CloudServices.Messaging(runtime);
            messaging.TokenReceived += OnTokenReceived;
            messaging.MessageReceived += OnMessageReceived;
            _messaging = messaging;
        }
    }

    // The token itself is a credential: it is never written anywhere.
    private static void OnTokenReceived(string token) => Log.Info("Received a registration token");

    private static void OnMessageReceived(CloudMessage message) => Log.Info("Received a new message from: " + message.From);

    /// <summary>
    /// After the delay, straight on: the player is signed in here (the record made on a first start), so the start
    /// reaches "Home" without building the login scene only to leave it on its first frame.
    /// </summary>
    public IEnumerator Redirect(string scene)
    {
        yield return Wait.Seconds(RedirectDelay);
        ObLoadEnd?.Raise();
        if (scene == SceneNames.Home) LoginScreen.SignIn(Runtime, new UserService(Runtime.Data()), () => Runtime.LoadScene(scene));
        else Runtime.LoadScene(scene);
    }

    protected override void OnDestroy()
    {
        lock (_messagingLock)
        {
            _destroyed = true;
            if (_messaging is not null)
            {
                _messaging.TokenReceived -= OnTokenReceived;
                _messaging.MessageReceived -= OnMessageReceived;
                _messaging = null;
            }
        }
    }
}
