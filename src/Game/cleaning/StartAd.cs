namespace CleanAndCook.Game.cleaning;

/// <summary>The advertisement a cleaning scene asks for as the last step of its start.</summary>
public enum StartAd
{
    none,
    rewardedVideo,
    interstitial,
}
