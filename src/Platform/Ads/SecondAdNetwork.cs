namespace CleanAndCook.Platform.Ads;

/// <summary>The second ad network: initialised without arguments, it shows its interstitial on request.</summary>
public sealed class SecondAdNetwork
{
    private readonly AdServices _services;

    internal SecondAdNetwork(AdServices services) => _services = services;

    public bool IsInitialized { get; private set; }

    /// <summary>How many interstitials it has been asked to show.</summary>
    public int InterstitialShows { get; private set; }

    /// <summary>Initialises the network; recorded as "second network initialize".</summary>
    public void Initialize()
    {
        IsInitialized = true;
        _services.Record("second network initialize");
    }

    /// <summary>Shows the network's interstitial, without a placement, in any state; recorded as "second network show interstitial".</summary>
    public void ShowInterstitial()
    {
        InterstitialShows++;
        _services.Record("second network show interstitial", shows: true);
    }
}
