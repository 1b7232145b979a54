/*
 * Plays the shopping scene through its opening, the dragging of nine shelf items into a basket,
 * and the closing in which the girl walks out. Items become draggable one after another: landing
 * one gives the next its Drag component, so a test must first run the clock past the opening and
 * then land items in shelf order. Results are read from renderers, play counts, tweens, console
 * lines and the pending scene.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.Tests.making;

public class ShoppingTests
{
    /// <summary>
    /// World point where the drags into the basket end; an item let go at (4, 3) is too far from it
    /// to land.
    /// </summary>
    private static readonly Vector3 Basket = new(-0.05f, -1.96f, 0f);

    /// <summary>
    /// Items are numbered from 1 but the shelf's children from 0, so item 1 is child 0, and its
    /// picture in the basket is bowlItem0.
    /// </summary>
    private static SceneObject Item(GameHost host, int i) => host.Find("shelf").Child(i - 1);

    /// <summary>Takes item <paramref name="i"/> into the basket; it lands while held, and the finger lifts.</summary>
    private static void Land(GameHost host, int i)
    {
        // The press goes to where the item is now, and the item must already be draggable, or the
        // move leaves it on the shelf.
        host.Press(Item(host, i).Position);
        host.MoveTo(Basket);
        host.Release();
        host.Step();
    }

    /// <summary>
    /// Reads the renderer's switch and not the object's active state, so the object must be
    /// findable even while it is not drawn.
    /// </summary>
    private static bool Shown(GameHost host, string name) => host.Find(name).Get<MeshRenderer>().Enabled;

    [Fact]
    public void The_opening_grows_and_shrinks_the_caption_and_nothing_can_be_dragged_before_12_seconds()
    {
        using GameHost host = Padded.Open("shoppingscript");
        SceneObject first = Item(host, 1);
        Assert.True(GameManager.Instance.isComeFromGameplay);
        Assert.False(Shown(host, "next"));
        host.RunFor(6.2);
        Assert.Equal(1.57f, host.Find("girl").LocalPosition.X, 1e-3f);
        Assert.Equal(1f, host.Find("letsshop").LocalScale.X, 1e-3f);
        // Brings the clock to 6.2 + 5.6 = 11.8 seconds, just before the first item gets its Drag
        // component; the later 0.2 reaches 12.
        host.RunFor(5.6);
        Assert.False(first.Has<Drag>());

        // Taken to the basket now, the first item neither moves nor lands.
        Vector3 start = first.Position;
        host.Press(start);
        host.MoveTo(Basket);
        Assert.Equal(start, first.Position, new Near());
        host.Release();
        Assert.False(Shown(host, "bowlItem0"));
        host.RunFor(0.2);

        Assert.True(first.Has<Drag>());
        Assert.Contains(Tween.Running(first), t => t.Kind == TweenKind.Scale && t.Loop == LoopType.PingPong);
        Assert.True(host.Find("Pointer").Get<SpriteRenderer>().Enabled);
        Assert.Equal(new Vector3(1.78f, 0.16f, 10f), host.Find("Pointer").LocalPosition, new Near());
        Land(host, 1);
        Assert.True(Shown(host, "bowlItem0"));
    }

    [Fact]
    public void Nine_landings_fill_the_basket_with_eight_rewards_then_the_list_closes_and_the_girl_walks_out()
    {
        using GameHost host = Padded.Open("shoppingscript");
        host.RunFor(12.2);
        // Each pass depends on the one before: landing item i makes item i + 1 draggable. The
        // eighth pass unlocks item 9, which is landed apart from the loop because it ends the
        // game.
        for (int i = 1; i <= 8; i++)
        {
            Land(host, i);
            Assert.False(Item(host, i).ActiveSelf);
            Assert.True(Item(host, i + 1).Has<Drag>());
        }
        Assert.Equal(8, host.Find("sparkle").Get<ParticleSystem>().PlayCount);
        Assert.False(Shown(host, "next"));

        // The ninth item is still held during the next checks, which shows that the finish comes
        // with the landing and does not wait for the release.
        host.Press(Item(host, 9).Position);
        host.MoveTo(Basket);

        Assert.True(Shown(host, "next"));
        Assert.True(host.Find("next").Get<TkButton>().Enabled);
        Assert.Equal(1, host.Find("Completion Sound").Get<AudioSource>().PlayCount);
        Assert.Equal(1, host.Find("endanim").Get<ParticleSystem>().PlayCount);
        Assert.All(Enumerable.Range(0, 9), i => Assert.True(Shown(host, "bowlItem" + i)));
        Assert.Equal(50, Item(host, 9).Get<MeshRenderer>().SortingOrder);
        host.Release();
        host.RunFor(3.5);
        Assert.Equal(-10.1f, host.Find("girl").LocalPosition.X, 1e-3f);
        // At 3.5 seconds the girl is already out while the list still has some width; at 4.2
        // seconds its x and y scales have reached 0.
        Assert.True(host.Find("list").LocalScale.X > 0f);
        host.RunFor(0.7);

        Assert.Equal(new Vector3(0f, 0f, 1f), host.Find("list").LocalScale, new Near());
        Assert.Equal(8, host.Find("sparkle").Get<ParticleSystem>().PlayCount);
        // Only the sum of the two sounds is checked, so it does not matter which one a landing
        // plays. It stays at 8 because the ninth landing gives no reward.
        Assert.Equal(8, host.Find("sound1").Get<AudioSource>().PlayCount + host.Find("sound2").Get<AudioSource>().PlayCount);
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "count" + i), host.Console.Lines.Where(l => l.StartsWith("count", StringComparison.Ordinal)));
        Assert.Equal(-20, host.Find("saltParticle").Get<ParticleRenderer>().SortingOrder);
    }

    [Fact]
    public void Only_the_current_item_moves_and_one_released_short_of_the_basket_goes_back_and_pulses_on()
    {
        using GameHost host = Padded.Open("shoppingscript");
        host.RunFor(12.2);
        SceneObject second = Item(host, 2);
        Vector3 secondAt = second.Position;
        // Item 1 has not landed yet, so item 2 is not current and must stay where it is.
        host.Press(secondAt);
        host.MoveTo(secondAt + new Vector3(1, 1, 0));
        host.Release();
        Assert.Equal(secondAt, second.Position, new Near());

        SceneObject first = Item(host, 1);
        Vector3 firstAt = first.Position;
        host.Press(firstAt);
        host.MoveTo(new Vector3(4, 3, 0));
        // A held item is drawn at order 350 and drops to 20 once it is back on the shelf.
        Assert.Equal(350, first.Get<MeshRenderer>().SortingOrder);
        host.Release();

        Assert.Equal(firstAt, first.Position, new Near());
        Assert.Equal(20, first.Get<MeshRenderer>().SortingOrder);
        Assert.Contains(Tween.Running(first), t => t.Kind == TweenKind.Scale && !t.IsPaused);
        Assert.False(Shown(host, "bowlItem0"));
    }

    /// <summary>
    /// One second falls within the opening and 13 seconds after it, so back is tried in both
    /// states.
    /// </summary>
    [Theory]
    [InlineData("backBtn", 1.0, 0)]
    [InlineData("backBtn", 13.0, 0)]
    [InlineData("nextBtn", 13.0, 2)]
    public void Back_and_next_open_their_scenes_at_any_moment_without_a_click(string button, double at, int scene)
    {
        using GameHost host = Padded.Open("shoppingscript");
        host.RunFor(at);

        host.Find("shoppingscript").SendMessage(button);

        Assert.Equal(scene, host.PendingScene);
        Assert.Equal(0, host.Find("shoppingscript").Get<AudioSource>().PlayCount);
    }
}
