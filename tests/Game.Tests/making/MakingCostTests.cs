/*
 * Checks that frames of the making scenes allocate nothing while the player is holding, stirring
 * or rubbing. Each test first plays up to the gesture and leaves it going, so that only the frames
 * after it are measured.
 */
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Tests;

namespace CleanAndCook.Game.Tests.making;

[Collection(AllocationMeasures.Name)]
[Trait(AllocationMeasures.Trait, AllocationMeasures.Name)]
public class MakingCostTests
{
    [Fact]
    public void A_frame_allocates_nothing_while_a_step_object_is_held_short_of_the_pan()
    {
        using GameHost host = TestGame.Open("makingscene4");
        host.RunFor(3.1);
        SceneObject butter = host.Find("butter");
        host.Press(butter.Position);
        // One unit up keeps the butter moving with the touch but away from the pan, where it would
        // land while held.
        host.MoveTo(butter.Position + new Vector3(0, 1, 0));

        Assert.Equal(0, host.AllocatedOver(0.5));
    }

    [Fact]
    public void A_frame_allocates_nothing_while_the_mix_is_stirred()
    {
        using GameHost host = TestGame.Open("makingscene3");
        host.Step();
        MakingContent.DropOn(host, host.Find("pumpkin"), host.Find("bowl"));
        host.Release();
        host.RunFor(2.1);
        host.Press(host.Find("22222").Position);

        Assert.Equal(0, host.AllocatedOver(2));
    }

    [Fact]
    public void A_frame_allocates_nothing_while_a_tool_rubs_a_germ_of_the_shower_room()
    {
        using GameHost host = TestGame.Open("makingscene1");
        SceneObject brush = MakingContent.FirstToolReady(host);
        host.Press(brush.Position);
        Vector3 tip = brush.Child(0).Position;
        // The tool is held away from its tip, so the touch moves by the distance from tip to germ,
        // which puts the tip on the germ.
        host.MoveTo(host.Input.WorldPosition() + (host.Find("mat1").Position - tip));

        Assert.Equal(0, host.AllocatedOver(0.5));
        // A germ that has faded proves that rubbing took place; without this, a tool that missed
        // would pass as well.
        Assert.True(host.Find("mat1").Get<CleanAndCook.Platform.Toolkit.TkSprite>().Color.A < 0.9f);
    }
}
