/*
 * Drives the two-button machines of four scenes through their timing: the first button arms the
 * second, the second starts a pour, and the end of a pour brings the first button back until the
 * pours run out. Each Machine record holds the numbers in which the scenes differ, so the theories
 * share one body. Ready must come first, since it brings the scene to the point where the first
 * button works. Waits are mostly set just before and just after a deadline, to pin the moment
 * down. The facts at the end cover pours that overlap and switch presses that come late.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.Tests.making;

public class MachineCycleTests
{
    /// <summary>One scene's machine: its pointer rows 1 and 2, the second button's delay, its pours and whether each pour is rewarded.</summary>
    public sealed record Machine(string Scene, float[] Row1, float[] Row2, double SecondDelay, int Pours, bool RewardPerPour)
    {
        /// <summary>
        /// Bounds the names "bottle1" onwards that AnyBottleShown looks up: 4 where each pour is
        /// rewarded, otherwise 7, one more than the 6 pours.
        /// </summary>
        public int Bottles => RewardPerPour ? 4 : 7;

        /// <summary>Opens the scene with its first machine button pressable: the hot-dog scene's switch first.</summary>
        public GameHost Ready()
        {
            GameHost host = MachineKit.Open(Scene);
            if (Scene == "makingScript")
            {
                // The first button comes 10 s after the switch, so 10.1 s is just past it.
                host.Tap("switch");
                host.RunFor(10.1);
            }
            Assert.True(host.Pressable("btn1"));
            Assert.False(host.Pressable("btn2"));
            return host;
        }

        /// <summary>
        /// A record's generated text would list its members; the scene name alone is enough to tell
        /// the cases apart.
        /// </summary>
        public override string ToString() => Scene;
    }

    /// <summary>
    /// A row is start x, start y, end x, end y: in scene65 the first hint glides from (2.66, 1.71)
    /// to (0.43, -0.23).
    /// </summary>
    public static TheoryData<Machine> Machines =>
    [
        new("scene65", [2.66f, 1.71f, 0.43f, -0.23f], [-3.36f, 0.02f, 0.43f, -0.23f], 1, 6, false),
        new("scene75", [-3.39f, 1.3f, 0.72f, 0.46f], [-3.52f, 0.12f, 0.72f, 0.46f], 1, 6, false),
        new("lastscene", [-1.45f, -0.33f, 0.84f, -0.33f], [-4.17f, -1.53f, -4.17f, -1.94f], 1, 6, false),
        new("makingScript", [4.08f, -0.25f, 4.08f, -0.73f], [-4.17f, -1.53f, -4.17f, -1.94f], 0.1, 4, true),
    ];

    /// <summary>One whole cycle: arm with the first button, pour with the second, until the first is pressable again.</summary>
    private static void Pour(GameHost host, Machine m)
    {
        host.Tap("btn1");
        host.RunFor(2.1);
        host.Tap("btn2");
        // The wait is the scene's own delay, 1 s before the particle starts, 5 s of pouring and
        // 0.1 s to spare: 7.1 s in scene65 and 6.2 s in makingScript.
        host.RunFor(m.SecondDelay + 6.1);
    }

    private static bool AnyBottleShown(GameHost host, Machine m) =>
        Enumerable.Range(1, m.Bottles).Any(b => host.SpriteOn("bottle" + b));

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_first_button_arms_the_second_after_2_s_and_the_second_pours_for_5_s_then_shows_the_next_bottle(Machine m)
    {
        using GameHost host = m.Ready();
        // The count is taken beforehand because only the increase of one line matters, whatever
        // the console already holds.
        int enableLines = host.EnableLines();

        host.Tap("btn1");
        Assert.False(host.SpriteOn("Pointer"));
        Assert.False(host.Pressable("btn1"));
        // 1.9 s and then 0.15 s more put the checks at about 1.9 and 2.05 s, either side of the 2
        // s arming time.
        host.RunFor(1.9);
        Assert.False(host.Pressable("btn2"));
        host.RunFor(0.15);
        Assert.True(host.Pressable("btn2"));
        Assert.Equal(enableLines + 1, host.EnableLines());
        host.AssertPointerGlides(m.Row2[0], m.Row2[1], m.Row2[2], m.Row2[3]);

        int rewards = host.Rewards();
        host.Tap("btn2");
        Assert.False(host.Pressable("btn2"));
        // With a delay of 1 s the checks fall at 1.95 and 2.05 s for the start of the pour, then
        // at 6.95 and 7.05 s for its end, so the particle plays for 5 s.
        host.RunFor(m.SecondDelay + 0.95);
        Assert.False(host.Playing("part1"));
        host.RunFor(0.1);
        Assert.True(host.Playing("part1"));
        Assert.True(host.SpriteOn("bottle1"));
        host.RunFor(4.9);
        Assert.True(host.Playing("part1"));
        Assert.False(host.Pressable("btn1"));
        host.RunFor(0.1);

        Assert.False(host.Playing("part1"));
        Assert.Equal([false, true, false], [host.SpriteOn("bottle1"), host.SpriteOn("bottle2"), host.SpriteOn("bottle3")]);
        Assert.True(host.Pressable("btn1"));
        Assert.False(host.Pressable("btn2"));
        Assert.Equal("default", host.Find("machineanim").Get<Animator>().CurrentState);
        host.AssertPointerGlides(m.Row1[0], m.Row1[1], m.Row1[2], m.Row1[3]);
        Assert.Equal(rewards + (m.RewardPerPour ? 1 : 0), host.Rewards());
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_final_pour_shows_next_hides_every_bottle_and_leaves_both_buttons_dead(Machine m)
    {
        using GameHost host = m.Ready();
        int rewards = host.Rewards();

        // The loop stops one pour short, because each of these pours must show the next bottle:
        // with 6 pours it sees bottles 2 to 6. The last pour follows outside it and shows none.
        for (int pour = 1; pour < m.Pours; pour++)
        {
            Pour(host, m);
            Assert.True(host.SpriteOn("bottle" + (pour + 1)), $"bottle {pour + 1} after pour {pour}");
            Assert.False(host.NextShown());
        }
        Pour(host, m);

        Assert.True(host.NextShown());
        Assert.False(host.SpriteOn("Pointer"));
        Assert.False(AnyBottleShown(host, m));
        Assert.Equal(rewards + (m.RewardPerPour ? m.Pours : 0), host.Rewards());
        // 15 s outlasts both the arming and a whole pour, so a wait left running would have
        // brought a button or particle back by now.
        host.RunFor(15);
        Assert.False(host.Pressable("btn1"));
        Assert.False(host.Pressable("btn2"));
        Assert.All(Enumerable.Range(1, m.Pours), n => Assert.False(host.Playing("part" + n)));
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_second_button_pressed_while_the_machine_is_idle_arms_instead_of_pouring(Machine m)
    {
        using GameHost host = m.Ready();

        // Number 12 is sent as a message because the second button cannot be tapped while the
        // machine is idle.
        host.Find("controller").SendMessage("button1Switch", 12);
        // Here arming takes only the scene's second delay, 1 s in scene65, and not the 2 s that
        // the first button needs.
        host.RunFor(m.SecondDelay + 0.1);

        Assert.True(host.Pressable("btn2"));
        Assert.False(host.Playing("part1"));
        host.AssertPointerGlides(m.Row2[0], m.Row2[1], m.Row2[2], m.Row2[3]);
        host.Tap("btn2");
        host.RunFor(m.SecondDelay + 1.1);
        Assert.True(host.Playing("part1"));
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_first_button_pressed_while_the_second_is_armed_pours_after_2_and_1_s(Machine m)
    {
        using GameHost host = m.Ready();
        host.Tap("btn1");
        host.RunFor(2.1);

        // Number 11 stands for the first button, which is not pressable at this point. The pour
        // starts 3 s later whatever the scene's second delay, so the checks sit at 2.95 and 3.05
        // s.
        host.Find("controller").SendMessage("button1Switch", 11);
        host.RunFor(2.95);
        Assert.False(host.Playing("part1"));
        host.RunFor(0.1);

        Assert.True(host.Playing("part1"));
    }

    [Fact]
    public void Another_button_number_only_hides_the_pointer_and_a_second_later_the_button_animators_go_off()
    {
        using GameHost host = MachineKit.Open("scene65");
        // The animator is switched on by hand so that its going off a second later can be seen.
        host.Find("btn1").Get<Animator>().Enabled = true;

        host.Find("controller").SendMessage("button1Switch", 13);
        Assert.False(host.SpriteOn("Pointer"));
        Assert.True(host.Pressable("btn1"));
        host.RunFor(1.05);

        Assert.False(host.Find("btn1").Get<Animator>().Enabled);
        Assert.False(host.Pressable("btn2"));
        Assert.False(host.Find("machineanim").Get<Animator>().Enabled);
    }

    [Fact]
    public void Pours_that_overlap_each_stop_their_own_particle()
    {
        var m = new Machine("makingScript", [], [], 0.1, 4, true);
        using GameHost host = m.Ready();

        // The switch pressed again during the first pour brings the first button back 10 s later, in the second pour.
        host.Tap("btn1");
        host.RunFor(2.1);
        host.Tap("btn2");
        host.RunFor(1);
        host.Tap("switch");
        host.RunFor(5.2);
        host.Tap("btn1");
        host.RunFor(2.1);
        host.Tap("btn2");
        // Counted from the first tap on the second button, the first pour ends at about 6.1 s, the
        // second runs from about 9.4 to 14.4 s, and the switch pressed at 1 s brings the first
        // button back near 11 s, in the middle of the second pour.
        Assert.True(host.RunUntil(() => host.Pressable("btn1"), 10));
        Assert.True(host.Playing("part2"));
        host.Tap("btn1");
        Assert.True(host.RunUntil(() => host.Playing("part3"), 4));
        // The end of the second pour comes while the third is running; a stop aimed at the current
        // particle instead of the pour's own would silence "part3" here.
        Assert.True(host.RunUntil(() => !host.Playing("part2"), 6));

        Assert.True(host.Playing("part3"));
        Assert.True(host.RunUntil(() => !host.Playing("part3"), 6));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void After_the_hot_dog_machines_last_pour_a_second_switch_press_brings_no_button_and_no_pour_back(double lead)
    {
        var m = new Machine("makingScript", [], [], 0.1, 4, true);
        using GameHost host = m.Ready();
        Pour(host, m);
        Pour(host, m);

        // The switch is pressed again lead seconds before the third pour ends: its 10 s run out during or after the last pour.
        host.Tap("btn1");
        host.RunFor(2.1);
        host.Tap("btn2");
        host.RunFor(6.2 - lead);
        host.Tap("switch");
        host.RunFor(lead);
        host.Tap("btn1");
        host.RunFor(2.1);
        host.Tap("btn2");
        // Counted from the third pour's second button, the last pour runs from about 9.4 to 14.4
        // s. The switch's 10 s end near 16.2 s for a lead of 0 and near 12.2 s for a lead of 4,
        // and this wait reaches about 16.3 s. If the button does appear it is tapped, to try for a
        // fifth pour.
        if (host.RunUntil(() => host.Pressable("btn1"), 8))
        {
            host.Tap("btn1");
        }
        host.RunFor(15);

        Assert.True(host.NextShown());
        Assert.False(host.Pressable("btn1"));
        Assert.False(host.Pressable("btn2"));
        Assert.False(AnyBottleShown(host, m));
        Assert.All(Enumerable.Range(1, 4), n => Assert.False(host.Playing("part" + n)));
        Assert.Equal(4, host.Rewards());
    }
}
