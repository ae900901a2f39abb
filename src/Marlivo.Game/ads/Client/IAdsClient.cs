namespace Marlivo.Game.Ads.Client;

/// <summary>What an ad request carries: the test devices and the extras (such as "npa" = "1" for non-personalised ads).</summary>
public sealed class AdRequest
{
    /// <summary>The emulator's test device id that the ads service accepts.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    public List<string> TestDevices { get; } = new();
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);

    public sealed class Builder
    {
        private readonly AdRequest _request = new();

        public Builder AddTestDevice(string deviceId)
        {
            _request.TestDevices.Add(deviceId);
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            _request.Extras[key] = value;
            return this;
        }

        public AdRequest Build() => _request;
    }
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;
    public string Message { get; }
}

/// <summary>The reward a rewarded video pays, as the ad unit defines it.</summary>
public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "coins";
    public double Amount { get; init; } = 1;
}

public enum AdPosition { Top, Bottom }

public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>One full-screen or banner ad unit: loads on request, then reports through its events.</summary>
public interface IAd
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdClosed;
    bool IsLoaded();
    /// <summary>The request this unit last loaded with.</summary>
    AdRequest? LastRequest { get; }
}

public interface IRewardBasedVideoAd : IAd
{
    event EventHandler<Reward>? OnAdRewarded;
    void LoadAd(AdRequest request, string adUnitId);
    void Show();
}

public interface IInterstitialAd : IAd
{
    void LoadAd(AdRequest request);
    void Show();
    void Destroy();
}

public interface IBannerView : IAd
{
    AdSize Size { get; }
    AdPosition Position { get; }
    bool IsShowing { get; }
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>The ad network client: the service, its one rewarded-video object, and new interstitial and banner units.</summary>
public interface IAdsClient
{
    void Initialize(string appId);
    IRewardBasedVideoAd RewardBasedVideo { get; }
    IInterstitialAd CreateInterstitial(string adUnitId);
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    /// <summary>An interstitial or a rewarded video covers the screen now.</summary>
    bool FullScreenAdShowing => false;
}
