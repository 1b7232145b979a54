/*
 * Drives the nav carousel by message name and checks which item is active, what it logs and how a
 * click turns the current item. Each test builds its own carousel with a chosen number of items,
 * zero included, and steps once before sending anything.
 */
using CleanAndCook.Game.core.carousel;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Game.Tests.core.carousel;

public class NavTests
{
    private static GameHost Carousel(int items)
    {
        GameHost host = Kit.Host(scene =>
        {
            SceneObject owner = scene.CreateObject("carousel");
            nav carousel = owner.Add<nav>();
            for (int i = 0; i < items; i++)
            {
                carousel.items.Add(scene.CreateObject("item" + i));
            }
        });
        host.Step();
        return host;
    }

    /// <summary>
    /// Returns the index of every active item, so a result of one number also proves that the
    /// others are hidden.
    /// </summary>
    private static int[] Shown(GameHost host) =>
        [.. host.Find("carousel").Get<nav>().items.Select((o, i) => (o, i)).Where(p => p.o.ActiveSelf).Select(p => p.i)];

    /// <summary>
    /// From item 0 of three, three nexts go 1, 2 and stay at 2, and a prev at 0 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "next" }, 1)]
    [InlineData(new[] { "next", "next", "next" }, 2)]
    [InlineData(new[] { "prev" }, 0)]
    [InlineData(new[] { "next", "next", "prev" }, 1)]
    public void Previous_and_next_step_through_the_items_without_wrapping(string[] presses, int shown)
    {
        using GameHost host = Carousel(3);
        Assert.Equal([0], Shown(host));

        foreach (string press in presses)
        {
            host.Find("carousel").SendMessage(press == "next" ? "nextBtn" : "prevBtn");
        }

        Assert.Equal([shown], Shown(host));
        // The index is logged last even when a press at either end changes nothing.
        Assert.Equal("current element" + shown, host.Console.Lines[^1]);
    }

    [Fact]
    public void An_empty_carousel_changes_nothing_and_turns_nothing()
    {
        using GameHost host = Carousel(0);

        host.Find("carousel").SendMessage("nextBtn");
        host.Find("carousel").SendMessage("prevBtn");
        host.Find("carousel").SendMessage("itemClick");
        host.RunFor(1);

        Assert.Empty(host.Console.Errors);
        // The click is still logged with no items, and the second of running time would bring out
        // an error from a turn started on nothing.
        Assert.Equal("on item click", host.Console.Lines[^1]);
    }

    [Fact]
    public void An_item_click_turns_the_current_item_about_x()
    {
        using GameHost host = Carousel(2);

        host.Find("carousel").SendMessage("itemClick");
        host.RunFor(1.1);

        // No press came before the click, so item0 is the current item.
        Assert.Equal(-140.54f, host.Find("item0").LocalEulerAngles.X, 2);
    }
}
