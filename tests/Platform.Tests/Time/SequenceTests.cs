/*
 * Pins down when sequences and delayed calls run and what ends them. HostWith builds a scene with
 * one Timed behaviour, whose steps log a letter and the frame number; the tests start it, run the
 * host, and compare those marks. Time is counted in frames, 60 to a second.
 */
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Platform.Tests.Time;

public class SequenceTests
{
    /// <summary>Runs the sequence it is told to, logging each stretch with the frame it ran in.</summary>
    public sealed class Timed : Behaviour
    {
        /// <summary>
        /// Length of the first wait in seconds; Steps reads it during Begin, so it must be set
        /// before that call.
        /// </summary>
        public float First;

        public void Begin() => StartSequence(Steps());

        public void Halt() => StopAllSequences();

        public void Later(float seconds) => Invoke(nameof(Called), seconds);

        /// <summary>
        /// Reached by name through Invoke, so the nameof in Later is what ties the two together.
        /// </summary>
        private void Called() => Log($"called@{Host.Frame}");

        private IEnumerable<Wait> Steps()
        {
            Log($"a@{Host.Frame}");
            yield return Wait.Seconds(First);
            Log($"b@{Host.Frame}");
            yield return Wait.Seconds(5f);
            Log($"c@{Host.Frame}");
        }
    }

    private static GameHost HostWith(float first, out Timed timed)
    {
        GameHost host = Fixture.Host(scene => scene.CreateObject("t").Add<Timed>().First = first);
        timed = host.Find("t").Get<Timed>();
        return host;
    }

    /// <summary>
    /// Keeps only lines containing '@', so other console output cannot disturb the comparison.
    /// </summary>
    private static string[] Marks(GameHost host) => [.. host.Console.Lines.Where(l => l.Contains('@', StringComparison.Ordinal))];

    [Fact]
    public void Starting_a_sequence_runs_it_at_once_up_to_its_first_wait()
    {
        using GameHost host = HostWith(1f, out Timed timed);

        timed.Begin();

        Assert.Equal(["a@0"], Marks(host));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void A_wait_resumes_in_the_first_frame_its_time_has_passed_and_never_in_the_same_frame(float seconds, int frame)
    {
        using GameHost host = HostWith(seconds, out Timed timed);
        timed.Begin();

        host.RunFor(7);

        // Half a second ends at frame 30 and the 5 second wait 300 frames later, at 330. A zero
        // wait still costs one frame, giving 1 and 301.
        Assert.Equal(["a@0", $"b@{frame}", $"c@{frame + 300}"], Marks(host));
    }

    [Fact]
    public void Sequences_end_when_their_object_is_switched_off_or_they_are_stopped()
    {
        using GameHost host = HostWith(1f, out Timed timed);
        timed.Begin();
        host.Find("t").SetActive(false);
        // Switching the object on again must not revive the sequence that the switch-off ended.
        host.Scene.Roots.Single(r => r.Name == "t").SetActive(true);
        timed.Begin();
        timed.Halt();

        host.RunFor(10);

        // Each Begin logs its first mark at once; a "b" mark would mean that one of the two
        // sequences had survived.
        Assert.Equal(["a@0", "a@0"], Marks(host));
    }

    [Fact]
    public void Sequences_and_delayed_calls_end_with_their_scene()
    {
        using GameHost host = Fixture.Host(true, ("one", s => s.CreateObject("t").Add<Timed>().First = 1f), ("two", _ => { }));
        var timed = host.Find("t").Get<Timed>();
        timed.Begin();
        timed.Later(1f);

        host.LoadScene(1);
        host.RunFor(10);

        Assert.Equal(["a@0"], Marks(host));
    }

    [Fact]
    public void A_delayed_call_runs_once_its_delay_has_passed_even_on_a_switched_off_object()
    {
        using GameHost host = HostWith(0f, out Timed timed);
        timed.Later(1f);
        host.Find("t").SetActive(false);

        host.RunFor(3);

        // Unlike a sequence, the delayed call survives the switch-off. It fires at frame 60, and
        // the remaining two seconds show that it does not repeat.
        Assert.Equal(["called@60"], Marks(host));
    }
}
