namespace Marlivo.Module;

/// <summary>
/// The one theme manager of the run: owns the resource module that holds the popup candidate's pictures, and lowers
/// the popup countdown once per run. A later duplicate destroys itself.
/// </summary>
public sealed class DynamicThemeManager : Component
{
    public const string ObjectName = "DynamicThemeManager";

    /// <summary>The manager of the runtime running on this flow.</summary>
    public static DynamicThemeManager? Instance => RunWide.Current<DynamicThemeManager>();

    /// <summary>The manager of <paramref name="runtime"/>, if it has made one.</summary>
    public static DynamicThemeManager? Of(Runtime? runtime) => RunWide.Of<DynamicThemeManager>(runtime);

    public DynamicThemeResouceServerAsyncModule? DynamicThemeResouceServer { get; private set; }

    /// <summary>A manager object with its module fetching the popup candidate, kept across scenes.</summary>
    public static SceneObject Create(Runtime runtime)
    {
        var obj = new SceneObject(ObjectName);
        obj.AddComponent<DynamicThemeManager>();
        obj.AddComponent<DynamicThemeResouceServerAsyncModule>(m => m.AsyncThemeType = DynamicThemeServerAsyncType.SyncCandidateThemePopup);
        runtime.AddRoot(obj);
        return obj;
    }

    protected override void OnCreate()
    {
        if (Of(Runtime) is { } existing && !ReferenceEquals(existing, this))
        {
            if (GetComponent<DynamicThemeResouceServerAsyncModule>() is { } module) module.Enabled = false;
            Object.Destroy();
            return;
        }
        RunWide.Set(this);
        DynamicThemeResouceServer = GetComponent<DynamicThemeResouceServerAsyncModule>();
        StepPopupCountdown(Runtime.Settings);
        Runtime.DontDestroyOnLoad(Object);
    }

    protected override void OnEnable()
    {
        // The module is added after the manager; take it once it is there.
        DynamicThemeResouceServer ??= GetComponent<DynamicThemeResouceServerAsyncModule>();
    }

    /// <summary>Negative becomes 0, anything else goes down by one (0 becomes −1).</summary>
    public static void StepPopupCountdown(ISettingsStore settings)
    {
        var counter = ApplicationCookieService.Get(settings, ApplicationCookieType.DynamicThemePopup, 0);
        ApplicationCookieService.Set(settings, ApplicationCookieType.DynamicThemePopup, counter < 0 ? 0 : counter - 1);
    }

    public DynamicThemeTexture? ExtractResouceTextureBy(DynamicThemeTextureBelongTo textureBelongTo)
        => Module?.ExtractResouceTextureBy(textureBelongTo);

    private DynamicThemeResouceServerAsyncModule? Module => DynamicThemeResouceServer ??= GetComponent<DynamicThemeResouceServerAsyncModule>();

    protected override void OnDestroy()
    {
        RunWide.Clear(this);
    }
}
