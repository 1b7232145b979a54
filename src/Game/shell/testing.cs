using CleanAndCook.Game.core.ads;
using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Game.shell;

/// <summary>The advertising test scene: starts the ads and shows each kind on its button.</summary>
public sealed class testing : Behaviour, IShellBehaviour
{
    protected override void Start()
    {
        adsManager.Instance.intializeAllAds();
        adsManager.Instance.visibleAdmob();
    }

    public void showadmobInter() => adsManager.Instance.showAdmobIntertitial();

    public void showrewardedvideo() => adsManager.Instance.showRewardedVideoAd();

    public void showapplovin() => adsManager.Instance.showAppLovin();
}
