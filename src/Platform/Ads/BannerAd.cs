namespace CleanAndCook.Platform.Ads;

/// <summary>A banner of the ad network; it is seen while shown and loaded.</summary>
public sealed class BannerAd
{
    private readonly AdServices _services;
    private readonly AdLoad _load;

    internal BannerAd(AdServices services, string unitId, AdSize size, AdPosition position)
    {
        _services = services;
        _load = new AdLoad(services);
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public AdLoadState State => _load.State;

    public bool IsLoaded => State == AdLoadState.Loaded;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    /// <summary>True when the player would see it: shown, with an ad loaded.</summary>
    public bool IsVisible => IsShown && IsLoaded;

    /// <summary>Loads an ad into the banner; recorded as "banner load".</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _load.Request();
        _services.Record("banner load");
    }

    /// <summary>Shows the banner, at once or as soon as its ad has loaded; recorded as "banner show".</summary>
    public void Show()
    {
        IsShown = true;
        _services.Record("banner show", shows: true);
    }

    /// <summary>Hides the banner; recorded as "banner hide".</summary>
    public void Hide()
    {
        IsShown = false;
        _services.Record("banner hide");
    }
}
