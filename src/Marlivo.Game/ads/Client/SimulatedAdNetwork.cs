namespace Marlivo.Game.Ads.Client;

/// <summary>How the simulated ad network behaves: the time an ad takes to load, whether a load finds an ad, whether it fails.</summary>
public sealed class AdNetworkSettings
{
    public const string ResourceName = "AdNetworkSettings";

    /// <summary>Seconds from a request to its answer.</summary>
    public float LoadDelay { get; set; } = 1.5f;
    /// <summary>False: every load answers "no fill".</summary>
    public bool Fill { get; set; } = true;
    /// <summary>True: every load fails with a network error.</summary>
    public bool Failure { get; set; }
    /// <summary>Seconds a rewarded video runs before it pays its reward.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>Seconds of an interstitial's countdown.</summary>
    public float InterstitialSeconds { get; set; } = 3f;

    public static AdNetworkSettings FromContent(ResourceStore resources)
        => resources.Contains(ResourceName) ? resources.Load<AdNetworkSettings>(ResourceName) ?? new() : new();
}

/// <summary>
/// An ad network that runs inside the game: ads load after a short delay (frame-driven), interstitials and rewarded
/// videos play as a full-screen overlay with a countdown and a close button, the banner is a strip at the bottom.
/// Its state belongs to one runtime.
/// </summary>
public sealed class SimulatedAdNetwork : IAdsClient
{
    public const string NoFillMessage = "No fill";
    public const string FailureMessage = "Network error";

    private readonly List<SimulatedAd> _units = new();
    private readonly Runtime _runtime;
    private SimulatedRewardBasedVideo? _rewarded;
    private AdNetworkSettings? _settings;

    public SimulatedAdNetwork(Runtime runtime) => _runtime = runtime;

    /// <summary>The behaviour; read from content when not set.</summary>
    public AdNetworkSettings Settings
    {
        get => _settings ??= AdNetworkSettings.FromContent(_runtime.Resources);
        set => _settings = value;
    }

    public string AppId { get; private set; } = "";
    public bool Initialized { get; private set; }

    /// <summary>The ad on screen now, if any.</summary>
    public SimulatedAd? Showing { get; internal set; }

    public bool FullScreenAdShowing => Showing is SimulatedFullScreenAd;

    public void Initialize(string appId)
    {
        AppId = appId;
        Initialized = true;
    }

    public IRewardBasedVideoAd RewardBasedVideo
    {
        get => _rewarded ??= Track(new SimulatedRewardBasedVideo(this));
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => Track(new SimulatedInterstitial(this, adUnitId));

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
        => Track(new SimulatedBanner(this, adUnitId, size, position));

    private T Track<T>(T unit) where T : SimulatedAd
    {
        _units.Add(unit);
        return unit;
    }

    internal void Forget(SimulatedAd unit) => _units.Remove(unit);

    /// <summary>The run-wide object that advances loads and holds what is drawn; made on first need.</summary>
    internal AdNetworkDriver Driver()
    {
        var runtime = _runtime;
        if (ExistingDriver() is { } existing) return existing;
        var obj = new SceneObject(AdNetworkDriver.ObjectName);
        var driver = obj.AddComponent<AdNetworkDriver>(d => d.Network = this);
        runtime.AddRoot(obj);
        runtime.DontDestroyOnLoad(obj);
        return driver;
    }

    /// <summary>This network's driver in the running engine, if it has made one.</summary>
    internal AdNetworkDriver? ExistingDriver()
        => _runtime.FindComponents<AdNetworkDriver>(includeInactive: true).Find(d => !d.IsDestroyed && d.Network == this);

    /// <summary>Answers the loads that are due. Called once a frame by the driver.</summary>
    internal void Tick(float now)
    {
        foreach (var unit in _units.ToArray())
        {
            if (unit.State != AdState.Loading || now < unit.LoadsAt) continue;
            var settings = Settings;
            if (settings.Failure) unit.FailLoad(FailureMessage);
            else if (!settings.Fill) unit.FailLoad(NoFillMessage);
            else unit.FinishLoad();
        }
    }
}
