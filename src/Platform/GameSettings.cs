namespace CleanAndCook.Platform;

/// <summary>The few settings the game reads that are not scene content: ad ids and web addresses.</summary>
public sealed record GameSettings
{
    public string AdApplicationId { get; init; } = "";

    public string BannerUnitId { get; init; } = "";

    public string InterstitialUnitId { get; init; } = "";

    public string RewardedUnitId { get; init; } = "";

    public string PrivacyPolicyUrl { get; init; } = "";

    public string RatingUrl { get; init; } = "";
}
