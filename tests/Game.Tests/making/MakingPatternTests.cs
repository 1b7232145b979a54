using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.making;
using CleanAndCook.Platform;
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
        Assert.Equal(form == LandingForm.kept ? 50 : 350, item.Get<MeshRenderer>().SortingOrder);
        host.Release();
        // No release reached it: it stays where it was dropped.
        Assert.Equal(MakingFixture.Bowl, item.Position, new Near());
        Assert.Equal(rewardsAfter, MakingFixture.Rewards(host));
        Assert.True(host.Find("bowlItem0").Get<MeshRenderer>().Enabled);
        Assert.True(host.Find("item1").Has<Drag>());
        Assert.False(item.ActiveSelf);
    }
}
