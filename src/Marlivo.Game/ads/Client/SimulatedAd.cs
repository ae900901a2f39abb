/*
 * Models ad units as a small state machine driven by the network and its driver. StartLoad moves a
 * unit to Loading, and the network's Tick later calls FinishLoad or FailLoad, which raise the
 * matching event. A full-screen unit goes from Loaded to Showing and, when closed, to Idle, so it
 * needs a new load for every showing. A banner stays Loaded while on screen and tracks its
 * visibility in IsShowing.
 */
namespace Marlivo.Game.Ads.Client;

/// <summary>
/// Idle comes first, so it is the default State of a new unit.
/// </summary>
public enum AdState { Idle, Loading, Loaded, Showing }

/// <summary>One simulated ad unit.</summary>
public abstract class SimulatedAd : IAd
{
    protected readonly SimulatedAdNetwork network;

    protected SimulatedAd(SimulatedAdNetwork network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId;
    }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdClosed;

    public string AdUnitId { get; protected set; }
    public AdState State { get; protected set; }
    public AdRequest? LastRequest { get; private set; }
    public int LoadCount { get; private set; }
    internal float LoadsAt { get; private set; }

    /// <summary>
    /// False for a full-screen unit while it plays, but true for a banner on screen.
    /// </summary>
    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>
    /// While the unit is showing, a request changes only LastRequest and LoadCount. A repeated
    /// request during Loading starts the delay again.
    /// </summary>
    protected void StartLoad(AdRequest request)
    {
        LastRequest = request;
        LoadCount++;
        // A unit on screen keeps playing; the new ad is there after it.
        if (State == AdState.Showing) return;
        // Makes the driver if there is none; without it no Tick would answer the load.
        var driver = network.Driver();
        // With Now at 10 and a delay of 1.5, the first tick at or after 11.5 answers.
        LoadsAt = driver.Now + network.Settings.LoadDelay;
        State = AdState.Loading;
    }

    internal void FinishLoad()
    {
        // Set before the event, so a handler can call Show at once.
        State = AdState.Loaded;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    internal void FailLoad(string message)
    {
        // Idle before the event, so a handler can request again; Tick visits a unit once per pass,
        // so that request waits for a later frame.
        State = AdState.Idle;
        OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    }

    /// <summary>
    /// C# lets only the declaring class raise an event, so derived units go through this.
    /// </summary>
    protected void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

/// <summary>A full-screen unit: shows once per load in the overlay.</summary>
public abstract class SimulatedFullScreenAd : SimulatedAd
{
    protected SimulatedFullScreenAd(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public abstract bool Rewarded { get; }
    public abstract float Duration { get; }

    public void Show()
    {
        // One full-screen ad at a time: a call that comes too early or during another ad does
        // nothing.
        if (State != AdState.Loaded || network.Showing is not null) return;
        State = AdState.Showing;
        // Set before ShowOverlay, which calls Completed straight away when the duration is zero.
        network.Showing = this;
        network.Driver().ShowOverlay(this);
    }

    /// <summary>The countdown ran out.</summary>
    internal virtual void Completed() { }

    /// <summary>The player closed the overlay.</summary>
    internal void Closed()
    {
        // The slot and the state are freed before the event, so a handler can load this unit or
        // show another.
        if (network.Showing == this) network.Showing = null;
        State = AdState.Idle;
        RaiseClosed();
    }
}

public sealed class SimulatedRewardBasedVideo : SimulatedFullScreenAd, IRewardBasedVideoAd
{
    internal SimulatedRewardBasedVideo(SimulatedAdNetwork network) : base(network, "") { }

    public event EventHandler<Reward>? OnAdRewarded;

    public override bool Rewarded => true;
    public override float Duration => network.Settings.VideoSeconds;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId;
        StartLoad(request);
    }

    /// <summary>
    /// Pays the default Reward, 1 of "coins", when the countdown ends and so before OnAdClosed.
    /// Closing early skips this call and pays nothing.
    /// </summary>
    internal override void Completed() => OnAdRewarded?.Invoke(this, new Reward());
}

public sealed class SimulatedInterstitial : SimulatedFullScreenAd, IInterstitialAd
{
    internal SimulatedInterstitial(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public override bool Rewarded => false;
    public override float Duration => network.Settings.InterstitialSeconds;

    public void LoadAd(AdRequest request) => StartLoad(request);

    /// <summary>
    /// Once off the network's list, a pending load is no longer answered by later ticks.
    /// </summary>
    public void Destroy() => network.Forget(this);
}

public sealed class SimulatedBanner : SimulatedAd, IBannerView
{
    internal SimulatedBanner(SimulatedAdNetwork network, string adUnitId, AdSize size, AdPosition position) : base(network, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsShowing { get; private set; }

    public void LoadAd(AdRequest request) => StartLoad(request);

    /// <summary>Shows the loaded banner; without one there is nothing to show in this scene.</summary>
    public void Show()
    {
        // Stricter than the full-screen Show, which ignores such a call.
        if (State != AdState.Loaded) throw new InvalidOperationException("no banner loaded to show");
        IsShowing = true;
        network.Driver().ShowBanner(this);
    }

    public void Hide()
    {
        IsShowing = false;
        // Uses ExistingDriver, so hiding never creates a driver just to hide nothing.
        network.ExistingDriver()?.HideBanner(this);
    }

    public void Destroy()
    {
        Hide();
        network.Forget(this);
    }

    /// <summary>The player closed the banner strip.</summary>
    internal void Closed()
    {
        IsShowing = false;
        // Unlike Hide, which leaves a loaded banner ready to show again, a close uses the ad up.
        State = AdState.Idle;
        RaiseClosed();
    }
}
