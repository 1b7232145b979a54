using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Tests;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Game.Tests.cleaning;

/// <summary>A frame in which nothing new happens makes no garbage: a phone's collector would stall the game.</summary>
[Collection(AllocationMeasures.Name)]
[Trait(AllocationMeasures.Trait, AllocationMeasures.Name)]
public class SteadyFrameTests
{
    [Theory]
    [InlineData("a tool held and moved about away from the germs")]
    [InlineData("a germ rubbed with the held tool")]
    [InlineData("the finish playing")]
    public void A_steady_frame_allocates_nothing(string state)
    {
        using GameHost host = state == "the finish playing" ? Lobby.Variant<ButtonsFixture>() : Lobby.ToolReady();
        Action frame = state switch
        {
            "a tool held and moved about away from the germs" => Holding(host),
            "a germ rubbed with the held tool" => Rubbing(host),
            _ => Finishing(host),
        };
        // The first frames fill what is kept for reuse.
        for (int i = 0; i < 120; i++)
        {
            frame();
        }

        long allocated = ThreadAllocations.Of(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                frame();
            }
        });

        Assert.Equal(0, allocated);
    }

    private static Action Holding(GameHost host)
    {
        // The tool is the object that can be taken now; held away from where it is used.
        SceneObject tool = host.Find("tool1");
        host.Press(tool.Position);
        Vector2 a = host.Screen(tool.Position + new Vector3(0, 2, 0));
        Vector2 b = host.Screen(tool.Position + new Vector3(0.1f, 2, 0));
        int n = 0;
        return () =>
        {
            host.Input.MoveTo(++n % 2 == 0 ? a : b);
            host.Step();
        };
    }

    private static Action Rubbing(GameHost host)
    {
        SceneObject tool = host.Find("tool1");
        SceneObject germ = host.Find("floorgerm1");
        host.Press(tool.Position);
        Lobby.TipTo(host, tool, germ.Position);
        TkSprite sprite = germ.Get<TkSprite>();
        Color full = sprite.Color;
        return () =>
        {
            // Put back each frame, so that the germ fades for ever and never bursts.
            sprite.Color = full;
            host.Step();
            Assert.True(sprite.Color.A < full.A);
        };
    }

    private static Action Finishing(GameHost host)
    {
        host.Step();
        host.Tap(host.Find("BUTTON1"));
        host.Tap(host.Find("BUTTON2"));
        Assert.True(host.Find("thankyou").Get<MeshRenderer>().Enabled);
        return host.Step;
    }
}
