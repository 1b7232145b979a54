/*
 * Tests the step pattern shared by the making scenes on the small scene that MakingFixture builds
 * in code. A step object is readied, is carried onto the bowl and lands while held; the release
 * then puts it away and readies the next one. Each test changes a few of the Plain values and
 * looks at what differs in pulse, pointer, reward, sound or bowl item. Land only presses and
 * moves, so a test must call Release itself before it expects the next step.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Game.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.Tests.making;

public class MakingPatternTests
{
    [Fact]
    public void The_first_object_readied_at_start_pulses_under_pointer_row_1_and_the_next_button_is_hidden()
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain);

        SceneObject pointer = host.Find("Pointer");
        Assert.True(pointer.Get<SpriteRenderer>().Enabled);
        // Row 1 of the Plain pointer table gives start (-3, -1) and end (3, 0); the z of 10 is not
        // in the table.
        Assert.Equal(new Vector3(-3, -1, 10), pointer.LocalPosition, new Near());
        TweenInfo glide = Assert.Single(Tween.Running(pointer));
        Assert.Equal((LoopType.Loop, new Vector3(3, 0, 10)), (glide.Loop, glide.To));
        Assert.True(host.Find("item0").Has<Drag>());
        Assert.Contains(Tween.Running(host.Find("item0")), t => t.Kind == TweenKind.Scale && t.Loop == LoopType.PingPong);
        Assert.False(host.Find("item1").Has<Drag>());
        Assert.False(host.Find("next").Get<TkButton>().Enabled);
        Assert.False(host.Find("next").Get<MeshRenderer>().Enabled);
        Assert.True(GameManager.Instance.isComeFromGameplay);
    }

    /// <summary>
    /// The two counts are the rewards seen while the object is still held and after the release.
    /// Only atLanding pays before the release, and ownSteps pays at neither moment.
    /// </summary>
    [Theory]
    [InlineData(RewardTiming.atLanding, LandingForm.kept, 1, 1)]
    [InlineData(RewardTiming.whenNextReadied, LandingForm.kept, 0, 1)]
    [InlineData(RewardTiming.endOfSequence, LandingForm.hidden, 0, 1)]
    [InlineData(RewardTiming.ownSteps, LandingForm.hidden, 0, 0)]
    public void A_landing_while_held_keeps_or_hides_the_object_and_rewards_when_the_values_say(
        RewardTiming reward, LandingForm form, int rewardsAtLanding, int rewardsAfter)
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain with { stepReward = reward, landingForm = form });
        SceneObject item = host.Find("item0");

        MakingFixture.Land(host, 0);

        Assert.Equal(rewardsAtLanding, MakingFixture.Rewards(host));
        Assert.False(host.Find("Pointer").Get<SpriteRenderer>().Enabled);
        Assert.Equal(form == LandingForm.kept, item.ActiveSelf);
        // The object starts at sorting order 10; the landing raises it to 50 if it is kept and to
        // 350 if it is hidden.
        Assert.Equal(form == LandingForm.kept ? 50 : 350, item.Get<MeshRenderer>().SortingOrder);
        host.Release();
        // No release reached it: it stays where it was dropped.
        Assert.Equal(MakingFixture.Bowl, item.Position, new Near());
        // The release is what moves the step on: the bowl item shows, the next object can be
        // dragged, and even an object kept at the landing is now switched off.
        Assert.Equal(rewardsAfter, MakingFixture.Rewards(host));
        Assert.True(host.Find("bowlItem0").Get<MeshRenderer>().Enabled);
        Assert.True(host.Find("item1").Has<Drag>());
        Assert.False(item.ActiveSelf);
    }
}

/// <summary>
/// Covers single settings of MakingValues one at a time, each against the same Plain scene.
/// </summary>
public class MakingValuesTests
{
    [Theory]
    [InlineData(StartAd.none, null)]
    [InlineData(StartAd.secondNetwork, "second network show interstitial")]
    [InlineData(StartAd.interstitial, "interstitial")]
    public void The_start_asks_for_the_advertisement_the_values_name(StartAd ad, string? call)
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain with { startAd = ad });

        if (call is null)
        {
            Assert.Empty(host.Ads.Calls);
        }
        else
        {
            // Only the start of the recorded call is compared, so any further text in it does not
            // matter.
            Assert.Contains(host.Ads.Calls, c => c.StartsWith(call, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Plain's firstObject opening gives drag, pulse and pointer together. These three openings
    /// drop the pulse and the pointer, and only firstObjectDragOnly still lets the object be
    /// dragged.
    /// </summary>
    [Theory]
    [InlineData(Opening.firstObjectDragOnly, true, false, false)]
    [InlineData(Opening.later, false, false, false)]
    [InlineData(Opening.none, false, false, false)]
    public void Other_openings_ready_less_at_start(Opening opening, bool drag, bool pulse, bool pointer)
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain with { opening = opening });
        SceneObject item = host.Find("item0");

        Assert.Equal(drag, item.Has<Drag>());
        Assert.Equal(pulse, Tween.Running(item).Any(t => t.Kind == TweenKind.Scale));
        Assert.Equal(pointer, host.Find("Pointer").Get<SpriteRenderer>().Enabled);
    }

    [Fact]
    public void With_the_pouring_test_off_until_readied_a_drag_beyond_the_bowl_lands_nothing()
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain with
        {
            opening = Opening.firstObjectDragOnly,
            pouringTestAtStart = PouringAtStart.offUntilReadied,
        });

        MakingFixture.Land(host, 0);
        host.Release();

        // With no landing, the release sends the object back to its starting place, (-3, -1, 0),
        // and the bowl item stays off.
        Assert.Equal(MakingFixture.ItemAt(0), host.Find("item0").Position, new Near());
        Assert.False(host.Find("bowlItem0").Get<MeshRenderer>().Enabled);
    }

    [Fact]
    public void The_pulse_swings_from_the_scale_it_has_out_to_the_pulse_scale_itself()
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain with { pulseScale = 1.6f });
        SceneObject item = host.Find("item1");
        // The scale is set before the object is readied, because the pulse starts from whatever
        // scale it finds then.
        item.LocalScale = new Vector3(0.5f, 0.5f, 1);

        MakingFixture.Land(host, 0);
        host.Release();
        var seen = new List<float>();
        // The pulse touches its ends only for a moment, so the scale is sampled over 48 frames and
        // the smallest and largest samples stand for the two ends.
        for (int i = 0; i < 48; i++)
        {
            host.Step();
            seen.Add(item.LocalScale.X);
        }

        Assert.Equal(0.5f, seen.Min(), 1);
        // The pulse scale is the end point itself and not a factor: multiplying 0.5 by 1.6 would
        // peak at 0.8.
        Assert.Equal(1.6f, seen.Max(), 2);
        Assert.Equal(1f, item.LocalScale.Z);
    }

    [Fact]
    public void A_sunk_and_shrunk_bowl_item_goes_down_and_to_nothing_at_the_landing_without_being_switched_on()
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain with { bowlItem = BowlItemForm.sunkAndShrunkAtLanding });
        SceneObject item = host.Find("bowlItem0");

        MakingFixture.Land(host, 0);
        Assert.Equal(6, item.Get<MeshRenderer>().SortingOrder);
        host.RunFor(2.1);

        // The fixture creates bowl items with their renderer off, and this form moves and shrinks
        // the item without turning it on.
        Assert.False(item.Get<MeshRenderer>().Enabled);
        Assert.Equal(-1.08f, item.LocalPosition.Y, 3);
        Assert.Equal((0f, 0f), (item.LocalScale.X, item.LocalScale.Y));
    }

    [Fact]
    public void The_last_object_of_the_list_is_only_put_away_no_pointer_reward_or_readying_follows()
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain with { stepReward = RewardTiming.whenNextReadied });
        for (int i = 0; i < 2; i++)
        {
            MakingFixture.Land(host, i);
            host.Release();
        }
        // The pointer is already off before the last object lands, as Plain has rows 1 and 2 only;
        // the later check shows that it does not come back.
        Assert.False(host.Find("Pointer").Get<SpriteRenderer>().Enabled);
        int rewards = MakingFixture.Rewards(host);

        MakingFixture.Land(host, 2);
        host.Release();
        host.RunFor(1);

        // The object is switched off after its landing, and a lookup by name no longer gives it.
        Assert.False(host.TryFind("item2", out _));
        Assert.Equal(rewards, MakingFixture.Rewards(host));
        Assert.False(host.Find("Pointer").Get<SpriteRenderer>().Enabled);
        // The console shows the step count reaching 2 and not 3, so the last release does not
        // advance it.
        Assert.Contains("count2", host.Console.Lines);
        Assert.DoesNotContain("count3", host.Console.Lines);
    }

    [Fact]
    public void A_special_row_that_readies_nothing_leaves_the_new_object_still_and_the_pouring_test_off()
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain with { activateNewCurrent = true, saltParticleBehind = true },
            values => new HeldBackRow(values));
        SceneObject item = host.Find("item1");
        // The object is switched off beforehand so that activateNewCurrent has a visible effect
        // when the step reaches it.
        item.SetActive(false);

        MakingFixture.Land(host, 0);
        host.Release();

        Assert.Equal(1, host.Find("Scene1").Get<HeldBackRow>().RowsRun);
        Assert.True(item.ActiveSelf);
        Assert.False(item.Has<Drag>());
        // The salt starts at order 5, and saltParticleBehind drops it to -20 at this step.
        Assert.Equal(-20, host.Find("saltParticle").Get<ParticleRenderer>().SortingOrder);
        // The new object was never readied, so carrying it to the bowl must land nothing.
        MakingFixture.Land(host, 1);
        Assert.False(host.Find("bowlItem1").Get<MeshRenderer>().Enabled);
    }

    [Fact]
    public void The_random_reward_sound_is_drawn_anew_each_time_and_both_sounds_come()
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain with { rewardSound = RewardSound.randomSound });
        var controller = host.Find("Scene1").Get<ValuesOnly>();

        for (int i = 0; i < 200; i++)
        {
            controller.Reward();
        }

        int first = host.Find("sound1").Get<AudioSource>().PlayCount;
        int second = host.Find("sound2").Get<AudioSource>().PlayCount;
        Assert.Equal(200, first + second);
        // An even draw gives about 100 of 200 with a standard deviation of about 7, so a bound of
        // 30 either way lies more than four deviations out and a fair draw will hardly ever fail
        // it.
        Assert.InRange(first, 70, 130);
        Assert.Equal(0, host.Find("spSound").Get<AudioSource>().PlayCount);
    }

    [Theory]
    [InlineData(true, "backBtn", 1)]
    [InlineData(false, "nextBtn", 0)]
    public void Back_and_next_open_their_numbers_with_the_click_sound_where_the_values_have_it(bool click, string button, int clicks)
    {
        using GameHost host = MakingFixture.Open(MakingFixture.Plain with { buttonClickSound = click, back = 0, next = 0 });
        AudioSource audio = host.Find("Scene1").Get<AudioSource>();

        host.Find("Scene1").SendMessage(button);
        // The new scene is looked at only after a frame has run. Both numbers are 0, the "menu"
        // scene, while the fixture starts in scene 1, so arriving there proves the change.
        host.Step();

        Assert.Equal(clicks, audio.PlayCount);
        Assert.Equal("menu", host.Scene.Name);
    }
}
