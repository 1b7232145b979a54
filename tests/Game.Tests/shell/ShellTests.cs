/*
 * Checks the menu, the area selection, the splash, the rating dialog, the advertisement manager
 * and the objects kept between scenes, using small scenes built in code. Most tests open a host
 * through Game, step it so that components start, send messages in place of button presses, and
 * read the recorded advertisement calls, opened addresses or current scene. Advertisement calls
 * pile up in one list per host, so tests that look at a later action count the earlier calls first
 * and skip them.
 */
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.shell;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.Tests.shell;

public class ShellTests
{
    private static void Menu(Scene scene)
    {
        // The menu and dialog components share this object, so messages sent to it reach the
        // dialog's handlers as well.
        SceneObject menu = scene.CreateObject("menu");
        menu.Add<game>();
        SceneObject group = scene.CreateObject("mainmenu");
        SceneObject dialog = scene.CreateObject("rateusBg");
        dialog.SetActive(false);
        rateusDialgue rate = menu.Add<rateusDialgue>();
        (rate.mainmenu, rate.rateusBg) = (group, dialog);
    }

    private static void Selection(Scene scene)
    {
        scene.CreateObject("selection").Add<selectionscene>();
        for (int i = 1; i <= 5; i++)
        {
            // Ticks start switched off, so one found enabled was switched on by the selection.
            scene.CreateObject("tick" + i).Add<MeshRenderer>().Enabled = false;
        }
    }

    /// <summary>
    /// List order sets the build index: menu 0, selection 1, then two to six at 2 to 6. The scene
    /// numbers expected by the tests rest on it, so inserting a scene shifts them.
    /// </summary>
    private static GameHost Game(MemoryPreferenceStore? preferences = null) =>
        Kit.Host(preferences ?? new MemoryPreferenceStore(),
            ("menu", Menu), ("selection", Selection), ("two", _ => { }
    ), ("three", _ => { }
    ), ("four", _ => { }
    ), ("five", _ => { }
    ), ("six", _ => { }
    ));

    [Fact]
    public void The_menu_starts_the_ads_in_order_every_time_it_opens()
    {
        using GameHost host = Game();
        host.Step();
        string[] start =
        [
            "initialize app-1", "rewarded load reward-1", "banner create banner-1 320x50 top", "banner load",
            "banner show", "interstitial load inter-1", "second network initialize",
        ];
        Assert.Equal(start, host.Ads.Calls);
        Assert.Contains("admob is shwoing", host.Console.Lines);

        host.LoadScene(0);
        host.Step();
        host.Step();

        // The whole list is compared, so the second opening must repeat the full sequence with no
        // call added, dropped or moved.
        Assert.Equal([.. start, .. start], host.Ads.Calls);
    }

    [Fact]
    public void An_interstitial_is_shown_once_loaded_and_requested_again_when_not()
    {
        using GameHost host = Game();
        host.Step();
        int before = host.Ads.Calls.Count;

        // The interstitial requested by the menu is not loaded yet, so this call requests it
        // again. After a second it is ready, and the same call shows it.
        adsManager.Instance.showAdmobIntertitial();
        host.RunFor(1);
        adsManager.Instance.showAdmobIntertitial();

        Assert.Equal(["interstitial load inter-1", "interstitial show"], host.Ads.Calls.Skip(before));
    }

    [Fact]
    public void A_rewarded_video_before_any_start_of_the_ads_is_requested_not_shown()
    {
        using GameHost host = Kit.Host(_ => { });

        // No menu has run and no step is made, so no reward is loaded and the call can only
        // request one. The second network's show goes through without a load before it.
        adsManager.Instance.showRewardedVideoAd();
        adsManager.Instance.showAppLovin();

        Assert.Equal(["rewarded load reward-1", "second network show interstitial"], host.Ads.Calls);
    }

    /// <summary>
    /// The rows vary the bedroom flag, which drives tick1: 1 shows it, while 2 and 0 leave it
    /// hidden, so being nonzero is not enough.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_selection_ticks_an_area_only_when_its_flag_reads_1(int flag, bool ticked)
    {
        var preferences = new MemoryPreferenceStore(new Dictionary<string, int> { ["bedroom"] = flag, ["lobby"] = 1, ["bathroom"] = 3 });
        using GameHost host = Game(preferences);
        host.LoadScene(1);
        host.Step();
        host.Step();

        Assert.Equal(ticked, host.Find("tick1").Get<MeshRenderer>().Enabled);
        Assert.True(host.Find("tick3").Get<MeshRenderer>().Enabled);
        Assert.False(host.Find("tick2").Get<MeshRenderer>().Enabled);
        Assert.Contains("value3", host.Console.Lines);
    }

    /// <summary>
    /// An area button opens the scene one above its number, so 4 opens 5. A number of 0 marks an
    /// operation sent without an argument.
    /// </summary>
    [Theory]
    [InlineData("selectionbutton", 4, 5)]
    [InlineData("selectionbutton", 1, 2)]
    [InlineData("nextBtn", 0, 3)]
    public void Selection_buttons_open_their_scenes(string operation, int number, int scene)
    {
        using GameHost host = Game();
        host.LoadScene(1);
        host.Step();

        if (number == 0)
        {
            host.Find("selection").SendMessage(operation);
        }
        else
        {
            host.Find("selection").SendMessage(operation, number);
        }
        host.Step();

        Assert.Equal(scene, host.Scene.BuildIndex);
    }

    [Fact]
    public void Back_from_the_selection_asks_for_an_interstitial_before_the_menu_starts_the_ads_again()
    {
        using GameHost host = Game();
        host.LoadScene(1);
        host.Step();
        host.Step();
        int before = host.Ads.Calls.Count;

        host.Find("selection").SendMessage("backBtn");
        host.Step();
        host.Step();

        Assert.Equal(0, host.Scene.BuildIndex);
        // The first call comes from the back button and the second begins the menu's start
        // sequence; the rest of that sequence is left out of the comparison.
        Assert.Equal(["interstitial load inter-1", "initialize app-1"], host.Ads.Calls.Skip(before).Take(2));
    }

    [Fact]
    public void The_rate_dialog_swaps_the_groups_and_yes_opens_the_rating_page_first()
    {
        using GameHost host = Game();
        host.Step();
        SceneObject menu = host.Find("menu");
        SceneObject group = host.Find("mainmenu");
        // The dialog starts inactive, so it is taken from the scene's roots, which list inactive
        // objects too.
        SceneObject dialog = host.Scene.Roots.Single(o => o.Name == "rateusBg");

        menu.SendMessage("showDialgue");
        Assert.Equal((true, false), (dialog.ActiveSelf, group.ActiveSelf));
        menu.SendMessage("laterbtn");
        Assert.Equal((false, true), (dialog.ActiveSelf, group.ActiveSelf));
        menu.SendMessage("showDialgue");
        menu.SendMessage("yesbtn");

        Assert.Equal((false, true), (dialog.ActiveSelf, group.ActiveSelf));
        // The list holds one address, so showing the dialog and choosing later opened nothing.
        Assert.Equal(["https://example.org/rate"], host.Device.OpenedUrls);
        menu.SendMessage("privacyPolicy", 1);
        Assert.Equal("https://example.org/privacy", host.Device.OpenedUrls[^1]);
    }

    [Fact]
    public void The_first_background_sound_is_kept_and_a_later_one_removes_itself_while_dont_destroy_keeps_every_copy()
    {
        static void Keepers(Scene scene)
        {
            scene.CreateObject("bgsound").Add<BgSoundController>();
            scene.CreateObject("keeper").Add<dontDestroy>();
        }
        using GameHost host = Kit.Host(new MemoryPreferenceStore(), ("a", Keepers), ("b", Keepers));
        host.Step();
        BgSoundController first = host.Find("bgsound").Get<BgSoundController>();

        // The second scene builds its own bgsound and keeper. The later bgsound must be gone after
        // the steps, while both keepers remain, and all survivors sit among the kept roots, not in
        // the scene.
        host.LoadScene(1);
        host.Step();
        host.Step();
        host.Step();

        Assert.Same(first, BgSoundController.Instance);
        Assert.Single(host.Kept.Roots, o => o.Name == "bgsound");
        Assert.Equal(2, host.Kept.Roots.Count(o => o.Name == "keeper"));
        Assert.DoesNotContain(host.Scene.Roots, o => o.Name is "bgsound" or "keeper");
    }

    [Fact]
    public void Splash_opens_the_selection_as_soon_as_its_scene_starts()
    {
        using GameHost host = Kit.Host(new MemoryPreferenceStore(), ("start", s => s.CreateObject("s").Add<splash>()), ("selection", Selection));

        // A single step both starts the splash and completes the change to the selection at index
        // 1.
        host.Step();

        Assert.Equal(1, host.Scene.BuildIndex);
    }
}
