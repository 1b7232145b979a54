using CleanAndCook.Game.core.ads;

namespace CleanAndCook.Game.making;

/// <summary>The recipe viewer that asks for the second network's interstitial when it opens.</summary>
public sealed class scene3recipe : RecipeViewer
{
    protected override void startAd() => adsManager.Instance.showAppLovin();
}
