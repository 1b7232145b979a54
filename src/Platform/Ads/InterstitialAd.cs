namespace CleanAndCook.Platform.Ads;

/// <summary>A full-screen ad of the ad network: loaded once, shown once.</summary>
public sealed class InterstitialAd
{
    private readonly AdServices _services;
    private readonly AdLoad _load;

    internal InterstitialAd(AdServices services, string unitId)
    {
        _services = services;
        _load = new AdLoad(services);
        UnitId = unitId;
    }

    public string UnitId { get; }

    public AdLoadState State => _load.State;

    public bool IsLoaded => State == AdLoadState.Loaded;

    /// <summary>How many times it has been shown.</summary>
    public int Shows { get; private set; }

    /// <summary>Loads an ad; recorded as "interstitial load unit".</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _load.Request();
        _services.Record($"interstitial load {UnitId}");
    }

    /// <summary>
    /// Shows the loaded ad, which uses it up; recorded as "interstitial show". Without a loaded ad nothing shows and
    /// "interstitial show (not loaded)" is recorded.
    /// </summary>
    public void Show()
    {
        if (!IsLoaded)
        {
            _services.Record("interstitial show (not loaded)");
            return;
        }
        _load.Consume();
        Shows++;
        _services.Record("interstitial show", shows: true);
    }
}
