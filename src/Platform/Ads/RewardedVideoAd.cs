namespace CleanAndCook.Platform.Ads;

/// <summary>The ad network's rewarded video client, one per run, which loads and shows one video at a time.</summary>
public sealed class RewardedVideoAd
{
    private readonly AdServices _services;
    private readonly AdLoad _load;

    internal RewardedVideoAd(AdServices services)
    {
        _services = services;
        _load = new AdLoad(services);
    }

    /// <summary>The unit of the latest load; null before the first.</summary>
    public string? UnitId { get; private set; }

    public AdLoadState State => _load.State;

    public bool IsLoaded => State == AdLoadState.Loaded;

    /// <summary>How many videos it has shown.</summary>
    public int Shows { get; private set; }

    /// <summary>Loads a video of <paramref name="unitId"/>, replacing any other; recorded as "rewarded load unit".</summary>
    public void Load(AdRequest request, string unitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(unitId);
        UnitId = unitId;
        _load.Request();
        _services.Record($"rewarded load {unitId}");
    }

    /// <summary>
    /// Shows the loaded video, which uses it up; recorded as "rewarded show". Without a loaded video nothing shows
    /// and "rewarded show (not loaded)" is recorded.
    /// </summary>
    public void Show()
    {
        if (!IsLoaded)
        {
            _services.Record("rewarded show (not loaded)");
            return;
        }
        _load.Consume();
        Shows++;
        _services.Record("rewarded show", shows: true);
    }
}
