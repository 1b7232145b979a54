using CleanAndCook.Platform;
using CleanAndCook.Platform.Ads;

namespace CleanAndCook.Game.core.ads;

/// <summary>
/// The one place that shows advertisements: the banner, the current interstitial and the shared rewarded video.
/// A show finds its ad loaded and shows it, or requests a new one and shows nothing; nothing waits for an ad.
/// </summary>
public sealed class adsManager
{
    private readonly GameHost _host;
    private RewardedVideoAd? rewardBasedVideo;
    private BannerAd? banner;
    private InterstitialAd? interstitial;

    private adsManager(GameHost host) => _host = host;

    /// <summary>The one service of this run, made on first use.</summary>
    public static adsManager Instance
    {
        get
        {
            GameHost host = GameHost.Current;
            return host.Singleton(() => new adsManager(host));
        }
    }

    private AdServices Ads => _host.Ads;

    private GameSettings Settings => _host.Settings;

    public void intializeAllAds()
    {
        Ads.Network.Initialize(Settings.AdApplicationId);
        RequestRewardBasedVideo();
        RequestAdmob();
        RequestInterstitial();
        initializeAppLovin();
    }

    public void RequestRewardBasedVideo()
    {
        rewardBasedVideo = Ads.Network.RewardedVideo;
        rewardBasedVideo.Load(AdRequest.Default, Settings.RewardedUnitId);
    }

    public void RequestAdmob()
    {
        _host.Console.Log("admob is shwoing");
        banner = Ads.Network.CreateBanner(Settings.BannerUnitId, AdSize.Banner, AdPosition.Top);
        banner.Load(AdRequest.Default);
        banner.Show();
    }

    public void RequestInterstitial()
    {
        _host.Console.Log("admob interstitial is showing");
        interstitial = Ads.Network.CreateInterstitial(Settings.InterstitialUnitId);
        interstitial.Load(AdRequest.Default);
    }

    private void initializeAppLovin() => Ads.SecondNetwork.Initialize();

    /// <summary>Does nothing; the menu calls it after starting the ads.</summary>
    public void visibleAdmob() { }

    /// <summary>Hides the newest banner; nothing calls it, the game keeps it.</summary>
    public void hideAdmob() => banner?.Hide();

    public void showAdmobIntertitial()
    {
        if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
            return;
        }
        RequestInterstitial();
    }

    public void showRewardedVideoAd()
    {
        if (rewardBasedVideo is { IsLoaded: true })
        {
            rewardBasedVideo.Show();
            return;
        }
        RequestRewardBasedVideo();
    }

    public void showAppLovin() => Ads.SecondNetwork.ShowInterstitial();

    /// <summary>Shows what a scene asks for as the last step of its start; none shows nothing.</summary>
    public void ShowAtStart(StartAd ad)
    {
        switch (ad)
        {
            case StartAd.rewardedVideo:
                showRewardedVideoAd();
                break;
            case StartAd.interstitial:
                showAdmobIntertitial();
                break;
            case StartAd.secondNetwork:
                showAppLovin();
                break;
            default:
                break;
        }
    }
}
