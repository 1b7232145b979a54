/*
 * Measures that frames of the food scenes allocate no memory in steady states: a waiting baking
 * chain, a held shopping item and an open recipe page. Each test brings its scene into that state
 * before AllocatedOver is called, which keeps setup out of the measurement.
 */
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Tests;

namespace CleanAndCook.Game.Tests.making;

/// <summary>
/// xUnit runs tests of one collection one after another, and the trait lets a run select or leave
/// out these measurements.
/// </summary>
[Collection(AllocationMeasures.Name)]
[Trait(AllocationMeasures.Trait, AllocationMeasures.Name)]
public class FoodCostTests
{
    [Fact]
    public void A_frame_of_the_pizza_scene_allocates_nothing_while_the_baking_chain_waits()
    {
        using GameHost host = PizzaScene.Open();
        host.Find("Scene4").SendMessage("bakingScene");
        host.RunFor(5);

        Assert.Equal(0, host.AllocatedOver(3));
    }

    [Fact]
    public void A_frame_of_the_shopping_scene_allocates_nothing_while_an_item_is_held()
    {
        using GameHost host = Padded.Open("shoppingscript");
        host.RunFor(12.2);
        host.Press(host.Find("shopitem1").Position);
        host.MoveTo(new Vector3(3, 2, 0));

        Assert.Equal(0, host.AllocatedOver(1));
    }

    [Theory]
    [InlineData("scene2recipe")]
    [InlineData("scene3recipe")]
    public void A_frame_of_a_recipe_viewer_allocates_nothing_while_a_page_shows(string scene)
    {
        using GameHost host = Padded.Open(scene);
        host.Find("recipe").SendMessage("up");

        Assert.Equal(0, host.AllocatedOver(1));
    }
}
