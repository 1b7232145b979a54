/*
 * Plays three bottle machines through their buttons: the conveyor of bottleFillingg, the
 * two-button line of bottleFilling and the capping line of bottlecap. Each test opens its scene
 * through MachineKit, taps a button, then runs time to just before and just after a change is due.
 * Between those points it reads which buttons can be pressed, which pointers show, where the
 * bottles stand and how many rewards have been given. The waits add up, so changing one RunFor
 * shifts the moment of the later checks in the same test.
 */
using System.Numerics;
using CleanAndCook.Game.core.effects;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.making;

public class BottleLineTests
{
    /// <summary>
    /// The belt counts as running only while its animator and both wheels are enabled, so one
    /// stopped part is enough to make this false.
    /// </summary>
    private static bool BeltRunning(GameHost host) =>
        host.Find("bg (1)").Get<Animator>().Enabled && host.Find("wheel1").Get<rotateSomething>().Enabled
        && host.Find("wheel2").Get<rotateSomething>().Enabled;

    /// <summary>
    /// The liquid level is the object's vertical scale, 0 when empty and 1 when full.
    /// </summary>
    private static float Fill(GameHost host) => host.Find("GameObject (1)").LocalScale.Y;

    [Fact]
    public void The_conveyor_brings_the_first_bottle_unasked_and_each_press_pours_fills_and_starts_the_belt_again()
    {
        using GameHost host = MachineKit.Open("bottleFillingg");
        Animator bottle = host.Find("bg (6)").Get<Animator>();

        // The belt starts by itself between 0.95 and 1.05 s after opening, without a tap.
        host.RunFor(0.95);
        Assert.False(BeltRunning(host));
        host.RunFor(0.1);
        Assert.True(BeltRunning(host));
        Assert.Equal("default", bottle.CurrentState);
        host.RunFor(0.3);
        Assert.Equal(("bottleani", true), (bottle.CurrentState, bottle.Enabled));
        Assert.Equal(0f, Fill(host));
        // This reaches 4.9 s since opening with the belt still moving. It stops within the next
        // 0.1 s, after about four seconds of travel, and only then can the button be pressed.
        host.RunFor(3.55);
        Assert.True(BeltRunning(host));
        Assert.False(host.Pressable("btn1"));
        host.RunFor(0.1);
        Assert.False(BeltRunning(host));
        Assert.True(host.Pressable("btn1"));
        Assert.Equal(1, host.EnableLines());
        host.AssertPointerGlides(3.8f, 1.51f, 3.8f, 1.12f);

        host.Tap("btn1");
        Assert.Equal("3_03", host.Find("btn1").Get<TkSprite>().SpriteName);
        Assert.True(host.Playing("pour"));
        Assert.False(host.SpriteOn("Pointer"));
        Assert.False(host.Pressable("btn1"));
        // Counted from the tap, the bottle is still empty at 2.95 s and full at 3.15 s. Pouring
        // goes on at 4.05 s, and by 4.15 s it has stopped, the belt moves again and the button has
        // its first picture back.
        host.RunFor(2.95);
        Assert.Equal(0f, Fill(host));
        host.RunFor(0.2);
        Assert.Equal(1f, Fill(host));
        Assert.False(BeltRunning(host));
        host.RunFor(0.9);
        Assert.True(host.Playing("pour"));
        host.RunFor(0.1);
        Assert.True(BeltRunning(host));
        Assert.False(host.Playing("pour"));
        Assert.Equal("1_03", host.Find("btn1").Get<TkSprite>().SpriteName);
        Assert.Equal(0, host.Rewards());
    }

    [Fact]
    public void The_conveyor_ends_right_after_the_third_fill_with_one_reward_and_no_fourth_bottle()
    {
        using GameHost host = MachineKit.Open("bottleFillingg");
        for (int press = 1; press <= 3; press++)
        {
            // The wait for the button covers the belt bringing the next bottle, so no fixed travel
            // time is needed here. Ten seconds is the limit before the test fails.
            Assert.True(host.RunUntil(() => host.Pressable("btn1"), 10));
            Assert.False(host.NextShown());
            host.Tap("btn1");
        }

        // The third fill ends the scene at about 3.1 s after its tap. The one-second tail in which
        // earlier fills go on pouring is skipped, and the belt does not restart.
        host.RunFor(3.05);
        Assert.False(host.NextShown());
        host.RunFor(0.1);

        Assert.True(host.NextShown());
        Assert.Equal(1, host.Rewards());
        Assert.False(host.Playing("pour"));
        Assert.False(host.SpriteOn("Pointer"));
        // Ten more seconds would be enough for the belt to bring another bottle, so a stopped belt
        // and an unpressable button show that the sequence is over.
        host.RunFor(10);
        Assert.False(BeltRunning(host));
        Assert.False(host.Pressable("btn1"));
        Assert.Equal("3_03", host.Find("btn1").Get<TkSprite>().SpriteName);
        Assert.Equal(3, host.EnableLines());
    }

    [Fact]
    public void The_two_button_line_brings_fills_and_sends_away_three_bottles_with_a_reward_for_each()
    {
        using GameHost host = MachineKit.Open("bottleFilling");
        Assert.Equal(1, host.EnableLines());
        Assert.True(host.SpriteOn("Pointer"));

        // The two buttons take turns: btn1 brings a bottle and makes btn2 pressable about three
        // seconds later, and btn2 fills it and sends it away. Each round has to end with btn1
        // pressable, which the start of the next round checks.
        for (int bottle = 1; bottle <= 3; bottle++)
        {
            Assert.True(host.Pressable("btn1"));
            Assert.False(host.Pressable("btn2"));
            host.Tap("btn1");
            Assert.False(host.SpriteOn("Pointer"));
            Assert.False(host.Pressable("btn1"));
            host.RunFor(3.05);
            Assert.Equal(new Vector3(-5.92f, -0.7f, 0), host.Find("bg (13)").LocalPosition, new Near());
            Assert.True(host.Pressable("btn2"));
            Assert.True(host.SpriteOn("Pointer (1)"));

            host.Tap("btn2");
            Assert.True(host.Playing("Particle System (1)"));
            Assert.False(host.SpriteOn("Pointer (1)"));
            // bg (14) is at 0.21 just before the three-second mark, and the reward is in by 6.05 s
            // after the tap. After the last bottle it rests at 5.8.
            host.RunFor(2.95);
            Assert.Equal(0.21f, host.Find("bg (14)").LocalPosition.X, 3);
            host.RunFor(3.1);
            Assert.Equal(bottle, host.Rewards());
        }

        Assert.True(host.NextShown());
        Assert.False(host.Pressable("btn1"));
        Assert.False(host.Pressable("btn2"));
        Assert.False(host.SpriteOn("Pointer"));
        Assert.False(host.SpriteOn("Pointer (1)"));
        Assert.Equal(5.8f, host.Find("bg (14)").LocalPosition.X, 3);
    }

    [Fact]
    public void The_capping_line_takes_10_s_a_bottle_and_shows_one_more_capped_bottle_after_each_cap()
    {
        using GameHost host = MachineKit.Open("bottlecap");
        Assert.True(host.Find("bg (11)").Get<SpriteRenderer>().Enabled);
        float beltX = host.Find("bg (11)").LocalPosition.X;
        host.AssertPointerGlides(-1.05f, -1.75f, -1.05f, -1.49f);

        for (int bottle = 1; bottle <= 3; bottle++)
        {
            host.Tap("btn1");
            Assert.False(host.Pressable("btn1"));
            Assert.False(host.SpriteOn("Pointer"));
            // The stages are read at 4.55, 5.05, 9.9 and 10 s after the tap. The reward count is
            // still bottle - 1 at 9.9 s and reaches bottle within the last 0.1 s.
            host.RunFor(4.55);
            Assert.True(host.Find("armdown").Child(0).ActiveSelf);
            Assert.False(host.SpriteOn("bg (6)"));
            host.RunFor(0.5);
            Assert.Equal("handleAni", host.Find("bg (5)").Get<Animator>().CurrentState);
            host.RunFor(4.85);
            Assert.Equal(bottle - 1, host.Rewards());
            host.RunFor(0.1);

            Assert.Equal(bottle, host.Rewards());
            Assert.Equal("default", host.Find("bg (5)").Get<Animator>().CurrentState);
            Assert.False(host.Find("armdown").Child(0).ActiveSelf);
            Assert.Equal(new Vector3(-5.9f, -1.33f, 0), host.Find("bg (6)").LocalPosition, new Near());
            Assert.True(host.SpriteOn("bg (6)"));
            // Compares the three display bottles in order; after the second cap the expected row
            // is true, true, false.
            Assert.Equal(Enumerable.Range(1, 3).Select(b => b <= bottle), Enumerable.Range(1, 3).Select(b => host.SpriteOn("bottle" + b)));
            Assert.Equal(bottle < 3, host.Pressable("btn1"));
            Assert.Equal(bottle < 3, host.SpriteOn("Pointer"));
        }

        Assert.True(host.NextShown());
        Assert.Equal(0, host.EnableLines());
        Assert.NotEqual(beltX, host.Find("bg (11)").LocalPosition.X);
    }

    [Fact]
    public void The_capping_lines_second_handler_caps_once_the_filling_is_scaled_up_without_moving_the_bottle()
    {
        using GameHost host = MachineKit.Open("bottlecap");
        Vector3 start = host.Find("bg (6)").LocalPosition;

        // The handler is called by message instead of through a tap on btn1. It fills by 2.05 s
        // with the bottle still at its start, and the cap and reward are there by 8.6 s, sooner
        // than the ten seconds of the tapped sequence.
        host.Find("controller").SendMessage("button1Switch", 0);
        Assert.Equal("3_03", host.Find("btn1").Get<TkSprite>().SpriteName);
        Assert.False(host.Pressable("btn1"));
        Assert.False(host.SpriteOn("Pointer"));
        host.RunFor(2.05);
        Assert.Equal(1f, host.Find("filling").LocalScale.Y);
        Assert.Equal(start, host.Find("bg (6)").LocalPosition, new Near());
        host.RunFor(6.55);

        Assert.True(host.SpriteOn("bottle1"));
        Assert.Equal(1, host.Rewards());
        Assert.True(host.Pressable("btn1"));
    }
}
