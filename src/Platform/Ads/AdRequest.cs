namespace CleanAndCook.Platform.Ads;

/// <summary>An ad request; the game's carry nothing beyond the defaults.</summary>
public sealed class AdRequest
{
    /// <summary>A request with the defaults only.</summary>
    public static AdRequest Default { get; } = new();
}
