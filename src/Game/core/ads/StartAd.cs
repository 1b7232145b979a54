namespace CleanAndCook.Game.core.ads;

/// <summary>The advertisement a cleaning or making scene asks for as the last step of its start.</summary>
public enum StartAd
{
    none,
    rewardedVideo,
    interstitial,
    secondNetwork,
}
