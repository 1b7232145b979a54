/*
 * Drives the ad side of a fresh host and checks what each ad call records and how an ad's load
 * state changes. A load only takes effect once the host has run long enough in game seconds, so
 * the tests alternate calls such as Load and Show with RunFor. A Show is recorded whether or not
 * an ad was ready, and the record says which. The host is built to fail on errors, so a logged
 * error would fail a test as well.
 */
using CleanAndCook.Platform.Ads;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tests.Ads;

public class AdTests
{
    /// <summary>
    /// The one scene is built empty, so nothing but the test's own calls reaches the ad records.
    /// </summary>
    private static GameHost Host() =>
        new(new GameBuild("ads", [new SceneSource("s", _ => { })]), new GameHostOptions { FailOnError = true });

    [Fact]
    public void Every_call_is_recorded_in_order_and_announced_as_it_is_made_each_saying_whether_it_showed_an_ad()
    {
        using GameHost host = Host();
        AdNetwork network = host.Ads.Network;
        var announced = new List<AdCall>();
        // Subscribed before the first call, since a later handler would miss the lines already
        // made and the last assert would fail.
        host.Ads.CallRecorded += announced.Add;

        network.Initialize("app-1");
        network.RewardedVideo.Load(AdRequest.Default, "rewarded-1");
        network.RewardedVideo.Show();
        BannerAd banner = network.CreateBanner("banner-1", AdSize.Banner, AdPosition.Top);
        banner.Load(AdRequest.Default);
        banner.Show();
        InterstitialAd interstitial = network.CreateInterstitial("inter-1");
        interstitial.Load(AdRequest.Default);
        host.Ads.SecondNetwork.Initialize();
        // Reading the state leaves no record, and neither does CreateInterstitial above; neither
        // has a line in the expected list.
        _ = interstitial.IsLoaded;
        interstitial.Show();
        host.Ads.SecondNetwork.ShowInterstitial();
        // One second outlasts the load, so the rewarded video that was refused before is now
        // recorded as shown.
        host.RunFor(1);
        network.RewardedVideo.Show();
        banner.Hide();

        AdCall[] expected =
        [
            new("initialize app-1", false),
            new("rewarded load rewarded-1", false),
            new("rewarded show (not loaded)", false),
            new("banner create banner-1 320x50 top", false),
            new("banner load", false),
            new("banner show", true),
            new("interstitial load inter-1", false),
            new("second network initialize", false),
            new("interstitial show (not loaded)", false),
            new("second network show interstitial", true),
            new("rewarded show", true),
            new("banner hide", false),
        ];
        Assert.Equal(expected.Select(c => c.Line), host.Ads.Calls);
        Assert.Equal(expected, host.Ads.Records);
        Assert.Equal(expected, announced);
    }

    [Fact]
    public void An_interstitial_shows_only_once_loaded_and_is_used_up_by_its_show()
    {
        using GameHost host = Host();
        InterstitialAd ad = host.Ads.Network.CreateInterstitial("inter-1");
        ad.Load(AdRequest.Default);

        // 0.45 and 0.05 seconds add up to the 0.5 the load takes. The refused Show in between
        // neither cancels nor restarts it.
        host.RunFor(0.45);
        Assert.Equal(AdLoadState.Loading, ad.State);
        ad.Show();
        host.RunFor(0.05);
        Assert.True(ad.IsLoaded);
        ad.Show();
        ad.Show();

        Assert.Equal(1, ad.Shows);
        Assert.Equal(AdLoadState.None, ad.State);
        Assert.Equal(
            ["interstitial load inter-1", "interstitial show (not loaded)", "interstitial show", "interstitial show (not loaded)"],
            host.Ads.Calls);
    }

    [Fact]
    public void A_failing_load_leaves_the_ad_not_loaded_until_a_new_request_succeeds()
    {
        using GameHost host = Host();
        RewardedVideoAd video = host.Ads.Network.RewardedVideo;
        host.Ads.LoadsFail = true;
        video.Load(AdRequest.Default, "rewarded-1");
        // Switched back before any time passes, yet the load still ends as Failed: its outcome is
        // settled when Load is called, not when it finishes.
        host.Ads.LoadsFail = false;

        host.RunFor(2);
        Assert.Equal(AdLoadState.Failed, video.State);
        video.Show();
        video.Load(AdRequest.Default, "rewarded-1");
        host.RunFor(0.5);

        Assert.True(video.IsLoaded);
        Assert.Equal(0, video.Shows);
    }

    [Theory]
    [InlineData(0f, 0.0, true)]
    [InlineData(1f, 0.5, false)]
    [InlineData(1f, 1.0, true)]
    public void Loads_finish_after_the_load_time_in_game_seconds(float loadSeconds, double wait, bool loaded)
    {
        using GameHost host = Host();
        host.Ads.LoadSeconds = loadSeconds;
        BannerAd banner = host.Ads.Network.CreateBanner("banner-1", AdSize.Banner, AdPosition.Top);
        banner.Load(AdRequest.Default);
        // Shown while still loading, so the banner turns visible only when its load finishes:
        // after 0.5 of 1 second it is neither loaded nor visible.
        banner.Show();

        host.RunFor(wait);

        Assert.Equal(loaded, banner.IsLoaded);
        Assert.Equal(loaded, banner.IsVisible);
    }

    [Fact]
    public void The_rewarded_video_client_is_one_per_run()
    {
        using GameHost first = Host();
        using GameHost second = Host();

        Assert.Same(first.Ads.Network.RewardedVideo, first.Ads.Network.RewardedVideo);
        Assert.NotSame(first.Ads.Network.RewardedVideo, second.Ads.Network.RewardedVideo);
        Assert.Throws<ArgumentOutOfRangeException>(() => first.Ads.LoadSeconds = -1f);
    }
}
