/*
 * Tests when a toolkit button sends its operation to its target and what it sends. Each test
 * builds the scene through ButtonScene.Host, plays presses and lifts as separate frames, and reads
 * the outcome from the console lines that the controller or the host writes.
 */
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Platform.Tests.Toolkit;

public class TkButtonTests
{
    /// <summary>
    /// Item number 0 picks the overload without a parameter if the target has one, as pick does;
    /// cleaningscenebuttons has only the int form and so receives 0.
    /// </summary>
    [Theory]
    [InlineData("pick", 0, "pick without argument")]
    [InlineData("pick", 5, "pick 5")]
    [InlineData("cleaningscenebuttons", 0, "cleaningscenebuttons 0")]
    [InlineData("cleaningscenebuttons", 5, "cleaningscenebuttons 5")]
    public void Press_and_lift_over_the_button_send_its_operation_with_its_number_unless_that_is_0(
        string operation, int itemno, string received)
    {
        using GameHost host = ButtonScene.Host(operation, itemno, out _);

        host.Press(ButtonScene.OnButton);
        // The press alone must send nothing; the message belongs to the lift.
        Assert.Empty(host.Console.Lines);
        host.Lift(ButtonScene.OnButton);

        Assert.Equal([received], host.Console.Lines);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Only_the_lift_over_the_buttons_own_box_counts(bool slideOffFirst, bool liftOnButton)
    {
        using GameHost host = ButtonScene.Host("pick", 2, out _);

        host.Press(ButtonScene.OnButton);
        if (slideOffFirst)
        {
            host.Input.MoveTo(host.Screen(ButtonScene.OffButton));
            host.Step();
        }
        host.Lift(liftOnButton ? ButtonScene.OnButton : ButtonScene.OffButton);

        // Sliding off and back still counts, since only the place of the lift decides; lifting at
        // x = 3 sends nothing.
        Assert.Equal(liftOnButton ? ["pick 2"] : [], host.Console.Lines);
    }

    [Fact]
    public void A_disabled_button_sends_nothing_also_when_disabled_while_held()
    {
        using GameHost host = ButtonScene.Host("pick", 1, out TkButton button);

        button.Enabled = false;
        host.Press(ButtonScene.OnButton);
        host.Lift(ButtonScene.OnButton);
        button.Enabled = true;
        host.Press(ButtonScene.OnButton);
        // Switching off while held drops the press, and switching on again does not bring it back,
        // so the following lift is ignored.
        button.Enabled = false;
        button.Enabled = true;
        host.Lift(ButtonScene.OnButton);
        Assert.Empty(host.Console.Lines);

        // A fresh press after all this must work, so the earlier silence was not a button left
        // dead.
        host.Press(ButtonScene.OnButton);
        host.Lift(ButtonScene.OnButton);
        Assert.Equal(["pick 1"], host.Console.Lines);
    }

    [Fact]
    public void A_button_without_target_sends_nothing_and_a_target_that_does_not_answer_is_reported()
    {
        using GameHost host = ButtonScene.Host("nextBtn", 0, out TkButton button);

        host.Press(ButtonScene.OnButton);
        host.Lift(ButtonScene.OnButton);
        // The controller has no method nextBtn. The failure is reported as a console line and does
        // not throw, even with FailOnError set.
        Assert.Equal(["SendMessage nextBtn has no receiver on 'controller'!"], host.Console.Lines);

        button.Target = null;
        host.Press(ButtonScene.OnButton);
        host.Lift(ButtonScene.OnButton);
        // The one line is the earlier report: without a target there is neither a message nor a
        // complaint.
        Assert.Single(host.Console.Lines);
    }
}
