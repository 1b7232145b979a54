namespace CleanAndCook.Platform.Ads;

/// <summary>The ad network's client: initialisation, banners, interstitials and the one rewarded video of the run.</summary>
public sealed class AdNetwork
{
    private readonly AdServices _services;

    internal AdNetwork(AdServices services)
    {
        _services = services;
        RewardedVideo = new RewardedVideoAd(services);
    }

    /// <summary>The application id of the latest initialisation; null before the first.</summary>
    public string? ApplicationId { get; private set; }

    /// <summary>The rewarded video client, one shared by the whole run.</summary>
    public RewardedVideoAd RewardedVideo { get; }

    /// <summary>Initialises the network with the application's id; recorded as "initialize id".</summary>
    public void Initialize(string applicationId)
    {
        ArgumentNullException.ThrowIfNull(applicationId);
        ApplicationId = applicationId;
        _services.Record($"initialize {applicationId}");
    }

    /// <summary>A new banner, hidden and not loaded; recorded as "banner create unit 320x50 top".</summary>
    public BannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        var banner = new BannerAd(_services, unitId, size, position);
        _services.Record($"banner create {unitId} {size} {(position == AdPosition.Top ? "top" : "bottom")}");
        return banner;
    }

    /// <summary>A new interstitial, not loaded; making one is not a call to the network and is not recorded.</summary>
    public InterstitialAd CreateInterstitial(string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        return new InterstitialAd(_services, unitId);
    }
}
