/*
 * Checks that machine scenes allocate no memory per frame once they have settled. Steady opens a
 * scene and drives it into the named state, then hands the running host to the test, which owns
 * and disposes it. Only the half second after that is measured, so loading, taps and the start of
 * an effect stay out of the count.
 */
using CleanAndCook.Platform;
using CleanAndCook.Tests;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Game.Tests.making;

[Collection(AllocationMeasures.Name)]
[Trait(AllocationMeasures.Trait, AllocationMeasures.Name)]
public class MachineCostTests
{
    /// <summary>Brings the scene to a steady state: an object held, a machine pouring, a line or a clock running.</summary>
    private static GameHost Steady(string scene, string state)
    {
        GameHost host = MachineKit.Open(scene);
        switch (state)
        {
            case "held":
                host.Press(host.Find("road").Child(0).Position);
                host.MoveTo(host.Find("road").Child(0).Position + new System.Numerics.Vector3(0, 0.3f, 0));
                break;
            // The second button needs 2 s of arming, hence 2.1. In scene65 the pour then runs from
            // about 2 to 7 s after the second tap, and the measurement covers about 2.3 to 2.8 s,
            // well inside it.
            case "pouring":
                host.Tap("btn1");
                host.RunFor(2.1);
                host.Tap("btn2");
                host.RunFor(2);
                break;
            case "belt":
                host.RunFor(1.5);
                break;
            case "capping":
                host.Tap("btn1");
                host.RunFor(5);
                break;
            case "gliding":
                host.Tap("btn1");
                break;
            case "clock":
                host.Tap("bg (9)");
                host.RunFor(9);
                break;
            default:
                throw new ArgumentException($"Expected a known steady state, found '{state}'.", nameof(state));
        }
        // A last 0.3 s lets the frames that react to the final touch pass before measuring starts.
        host.RunFor(0.3);
        return host;
    }

    [Theory]
    [InlineData("scene65", "held")]
    [InlineData("scene75", "held")]
    [InlineData("lastscene", "held")]
    [InlineData("makingScript", "held")]
    [InlineData("scene65", "pouring")]
    [InlineData("lastscene", "pouring")]
    [InlineData("makingScript", "clock")]
    [InlineData("bottleFillingg", "belt")]
    [InlineData("bottleFilling", "gliding")]
    [InlineData("bottlecap", "capping")]
    public void A_steady_frame_allocates_nothing(string scene, string state)
    {
        using GameHost host = Steady(scene, state);

        long allocated = ThreadAllocations.Of(() => host.RunFor(0.5));

        Assert.Equal(0, allocated);
    }
}
