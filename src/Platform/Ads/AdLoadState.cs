namespace CleanAndCook.Platform.Ads;

/// <summary>Where an ad is between its load request and its show.</summary>
public enum AdLoadState
{
    /// <summary>Never requested, or shown since its last load.</summary>
    None,

    /// <summary>Requested; its load time is not up yet.</summary>
    Loading,

    Loaded,

    /// <summary>Its load failed; only a new request loads it.</summary>
    Failed,
}
