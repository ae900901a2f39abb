namespace Marlivo.Module;

/// <summary>
/// The loading overlay: shown by <see cref="OnLoadingStart"/> (its progress ring cycling until <see cref="OnLoadingEnd"/>)
/// or by itself for one second when <see cref="StartLocalAsync"/> is set. Its handlers may be called from any thread:
/// off the frame thread they run at the start of the next frame.
/// </summary>
public sealed class LoadingModule : Component
{
    public SceneObject? Body;
    public Picture? CountdownImage;
    public Label? Status;
    public bool StartLocalAsync;
    private bool startLoading;
    private float accTime;
    private float timeRemaining;

    public bool IsShown => Body is { ActiveSelf: true };

    protected override void OnCreate() => Body?.SetActive(StartLocalAsync);

    public void OnLoadingStart() => Dispatch(() =>
    {
        accTime = 0;
        timeRemaining = 0;
        Body?.SetActive(true);
        startLoading = true;
    });

    public void OnLoadingEnd() => Dispatch(() =>
    {
        startLoading = false;
        Body?.SetActive(false);
    });

    public void OnLoadingStatus(string status) => Dispatch(() =>
    {
        if (Status is not null) Status.Text = status;
    });

    private void Dispatch(Action action)
    {
        if (Object.Runtime is { } runtime) runtime.Dispatcher.Invoke(action);
        else action();
    }

    protected override void OnUpdate()
    {
        if (!startLoading && !StartLocalAsync) return;
        accTime += DeltaTime;
        timeRemaining -= DeltaTime;
        if (CountdownImage is not null) CountdownImage.FillAmount = accTime;
        if (accTime < 1) return;
        accTime = 0;
        if (timeRemaining > 0) return;
        if (!startLoading)
        {
            StartLocalAsync = false;
            startLoading = false;
            Body?.SetActive(false);
        }
        else accTime = -0.3f;
    }
}
