namespace CleanAndCook.Game.making;

/// <summary>The advertisement a making scene asks for when it starts.</summary>
public enum MakingAd
{
    none,
    secondNetwork,
    interstitial,
}
