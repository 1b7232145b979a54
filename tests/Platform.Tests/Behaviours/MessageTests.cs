/*
 * Checks how SendMessage finds an operation by name on an object's behaviours, passes an argument
 * and reports a missing receiver. Each test sends messages to one object carrying DerivedReceiver,
 * whose operations are all inherited, and reads the console lines they log. An operation that
 * returns waits is started as a timed sequence and needs the host to run before it ends.
 */
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Platform.Tests.Behaviours;

public class MessageTests
{
    public class Receiver : Behaviour
    {
        public void nextBtn() => Log("nextBtn");

        public void cleaningscenebuttons(int number) => Log($"cleaningscenebuttons {number}");

        /// <summary>
        /// Private on the base class while the object carries the derived one, so it is found only
        /// if the search goes through the base classes too.
        /// </summary>
        private void hidden() => Log("hidden");

        /// <summary>
        /// An iterator's body does not run when the method is merely called, so a "begins" line
        /// proves that the sequence was really started.
        /// </summary>
        public IEnumerable<Wait> callfnish()
        {
            Log("callfnish begins");
            yield return Wait.Seconds(1f);
            Log("callfnish ends");
        }
    }

    public sealed class DerivedReceiver : Receiver
    {
    }

    private static GameHost HostWithReceiver(out SceneObject target)
    {
        GameHost host = Fixture.Host(scene => scene.CreateObject("Scene1").Add<DerivedReceiver>());
        target = host.Find("Scene1");
        return host;
    }

    [Fact]
    public void A_message_reaches_public_and_private_operations_of_base_classes_at_once()
    {
        using GameHost host = HostWithReceiver(out SceneObject target);

        target.SendMessage("nextBtn");
        target.SendMessage("hidden");

        Assert.Equal(["nextBtn", "hidden"], host.Console.Lines);
    }

    [Theory]
    [InlineData("cleaningscenebuttons", null, "cleaningscenebuttons 0")]
    [InlineData("cleaningscenebuttons", 4, "cleaningscenebuttons 4")]
    [InlineData("nextBtn", 7, "nextBtn")]
    public void Arguments_follow_the_operation(string operation, object? argument, string expected)
    {
        using GameHost host = HostWithReceiver(out SceneObject target);

        // A null here stands for sending no argument at all. The int parameter then gets 0, while
        // an argument sent to an operation without parameters is dropped.
        if (argument is null)
        {
            target.SendMessage(operation);
        }
        else
        {
            target.SendMessage(operation, argument);
        }

        Assert.Equal([expected], host.Console.Lines);
    }

    [Fact]
    public void A_missing_receiver_writes_one_line_only_when_one_is_required_and_the_empty_name_calls_nothing()
    {
        using GameHost host = HostWithReceiver(out SceneObject target);

        // The single expected line comes from this call: without options a receiver is required,
        // and the next call waives that.
        target.SendMessage("nothere");
        target.SendMessage("nothere", SendMessageOptions.DontRequireReceiver);
        target.SendMessage("", SendMessageOptions.RequireReceiver);

        Assert.Equal(["SendMessage nothere has no receiver on 'Scene1'!"], host.Console.Lines);
    }

    [Fact]
    public void A_message_naming_a_timed_sequence_starts_it_on_the_receiver()
    {
        using GameHost host = HostWithReceiver(out SceneObject target);

        target.SendMessage("callfnish");
        // No time has passed yet, so the sequence runs up to its first wait inside SendMessage
        // itself.
        Assert.Equal(["callfnish begins"], host.Console.Lines);
        host.RunFor(1);

        Assert.Equal(["callfnish begins", "callfnish ends"], host.Console.Lines);
    }
}
