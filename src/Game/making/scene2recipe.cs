using CleanAndCook.Game.core.ads;

namespace CleanAndCook.Game.making;

/// <summary>The recipe viewer that asks for the interstitial when it opens.</summary>
public sealed class scene2recipe : RecipeViewer
{
    protected override void startAd() => adsManager.Instance.showAdmobIntertitial();
}
