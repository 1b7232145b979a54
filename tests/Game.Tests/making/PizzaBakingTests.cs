/*
 * Checks what happens to the finished pizza: the pan chain started by bakingScene, the separate
 * bake sequence started by the oven button, the final stage behind the next button, and eating.
 * The tests drive Scene4 by messages or taps, let a chosen number of seconds pass and read the
 * state at that moment. The chain logs "count bakingN" for each pass, and those lines show how far
 * it got. An earlier start, an item press or the final stage can change its course, so most of the
 * tests interfere at a set time and then wait until the chain must have ended or stalled.
 */
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.making;

public class PizzaBakingTests
{
    /// <summary>
    /// World heights at which the pan rests, at the table and below it.
    /// </summary>
    private const float PanUp = -1.43f;
    private const float PanDown = -9.845722f;
    private static readonly string[] BothPasses = ["count baking0", "count baking1"];
    /// <summary>
    /// The pizza's world position when the scene opens, from which the tests work out where the
    /// chain must leave it.
    /// </summary>
    private static readonly Vector3 PizzaAtStart = new(10.21f, -1.72f, 0f);

    private static string[] BakingLines(GameHost host) => [.. host.Console.Lines.Where(l => l.StartsWith("count baking", StringComparison.Ordinal))];

    /// <summary>
    /// Any height more than a thousandth from both resting places counts as moving, whatever the
    /// direction.
    /// </summary>
    private static string PanState(GameHost host)
    {
        float y = host.Find("pan").Position.Y;
        return MathF.Abs(y - PanDown) < 1e-3f ? "down" : MathF.Abs(y - PanUp) < 1e-3f ? "up" : "moving";
    }

    /// <summary>
    /// Each row is a snapshot of a new run, and together they form the timeline. By 2.0 the pizza
    /// has gone down on the pan, at 3.5 it is rising, and by 4.2 it is off the pan again. The empty
    /// pan waits below at 7.0 and has left at 10.0. By 11.5 the pizza is down a second time, at
    /// 13.0 it is on its last rise, and by 14.5 it stands free.
    /// </summary>
    [Theory]
    [InlineData(0.5, "moving", false, false, 0)]
    [InlineData(2.0, "down", true, false, 1)]
    [InlineData(3.5, "moving", true, true, 1)]
    [InlineData(4.2, "moving", false, true, 1)]
    [InlineData(7.0, "down", false, true, 1)]
    [InlineData(10.0, "moving", false, true, 1)]
    [InlineData(11.5, "down", true, true, 2)]
    [InlineData(13.0, "moving", true, false, 2)]
    [InlineData(14.5, "down", false, false, 2)]
    public void The_baking_chain_takes_the_pizza_down_twice_on_the_pan_and_leaves_it_where_the_last_rise_put_it(
        double seconds, string pan, bool onPan, bool baking, int lines)
    {
        using GameHost host = PizzaScene.Open();
        // Hidden beforehand, so that finding it active later proves the chain switched it on.
        host.Find("sideorderBtn").SetActive(false);
        host.Find("Scene4").SendMessage("bakingScene");

        host.RunFor(seconds);

        SceneObject pizza = host.Find("Pizza");
        Assert.Equal(pan, PanState(host));
        Assert.Equal(onPan, pizza.Parent == host.Find("pan"));
        Assert.Equal(baking, PizzaScene.Root(host, "bakingBg").ActiveSelf);
        Assert.Equal(baking, host.Find("stovesound").Get<AudioSource>().IsPlaying);
        // The count of lines cuts the expected list: 0 gives none, 1 only "count baking0", 2 both.
        Assert.Equal(BothPasses[..lines], BakingLines(host));
        // The limit lies between the rows at 11.5 and 13.0, where the second pass ends and the
        // table view comes back.
        bool lastPass = seconds > 12.5;
        Assert.Equal(lastPass, PizzaScene.Root(host, "sideorderBtn").ActiveSelf);
        Assert.Equal(lastPass, host.Find("Mainbg (1)").Get<SpriteRenderer>().Enabled);
        Assert.Equal(lastPass, host.Find("prev").Get<TkButton>().Enabled);
        Assert.False(host.Find("next").Get<TkButton>().Enabled);
        Assert.Equal(seconds > 4, host.Find("PizzaShape").Get<TkSprite>().SpriteName == "shape11");
        if (seconds > 14)
        {
            Assert.Null(pizza.Parent);
            // The last rise ends at -3.19 instead of PanUp, so the pizza comes off 1.76 lower than
            // it was picked up: -1.72 - 1.76 = -3.48. X and Z stay as they were.
            Assert.Equal(PizzaAtStart with { Y = PizzaAtStart.Y + (-3.19f - PanUp) }, pizza.Position, new Near(1e-3f));
        }
    }
    [Fact]
    public void A_second_start_of_the_chain_takes_the_short_form_and_leaves_the_stage_buttons_disabled()
    {
        using GameHost host = PizzaScene.Open();
        SceneObject scene4 = host.Find("Scene4");
        scene4.SendMessage("bakingScene");
        // Lets the first chain finish, as the pizza is free and the pan down by 14.5 seconds.
        host.RunFor(15);
        SceneObject pizza = host.Find("Pizza");
        Vector3 baked = pizza.Position;

        scene4.SendMessage("bakingScene");
        host.RunFor(1.2);
        // The pan moves on the second start too, but the pizza is neither taken onto it nor
        // shifted, and no further pass is logged.
        Assert.Null(pizza.Parent);
        Assert.Equal("moving", PanState(host));
        host.RunFor(10);

        Assert.Equal("down", PanState(host));
        Assert.Equal(baked, pizza.Position, new Near(1e-3f));
        Assert.Equal(["count baking0", "count baking1"], BakingLines(host));
        Assert.False(PizzaScene.Root(host, "bakingBg").ActiveSelf);
        Assert.False(host.Find("next").Get<TkButton>().Enabled);
        Assert.False(host.Find("prev").Get<TkButton>().Enabled);
    }

    [Fact]
    public void A_start_while_the_empty_pan_waits_below_pushes_the_passes_to_2_after_which_a_rise_only_waits_on_the_table()
    {
        using GameHost host = PizzaScene.Open();
        SceneObject scene4 = host.Find("Scene4");
        scene4.SendMessage("bakingScene");
        // At this time the first pass is over and the empty pan is waiting below, so the second
        // start overlaps the chain that is still running.
        host.RunFor(7.5);

        scene4.SendMessage("bakingScene");
        host.RunFor(8.5);

        // A rise that found two passes done: the pan stays up and the pizza is not taken onto it again.
        Assert.Equal(["count baking0", "count baking1", "count baking2"], BakingLines(host));
        Assert.Equal("up", PanState(host));
        Assert.Null(host.Find("Pizza").Parent);
        host.RunFor(10);
        Assert.Equal("down", PanState(host));
        Assert.Null(host.Find("Pizza").Parent);
    }

    /// <summary>
    /// The pan is gliding at 0.5 and 10.0 and waiting below at 2.0 and 6.0; only a press during a
    /// wait stops the chain.
    /// </summary>
    [Theory]
    [InlineData(0.5, true)]
    [InlineData(2.0, false)]
    [InlineData(6.0, false)]
    [InlineData(10.0, true)]
    public void An_item_press_during_a_wait_stalls_the_chain_for_good_but_one_during_a_glide_does_not(double pressAt, bool completes)
    {
        using GameHost host = PizzaScene.Open();
        SceneObject scene4 = host.Find("Scene4");
        scene4.SendMessage("bakingScene");
        host.RunFor(pressAt);

        scene4.SendMessage("btnSelection", 1);
        scene4.SendMessage("onItemsPress", 1);
        // Brings every case to 20 seconds in all, well past the normal end, so a chain that has
        // not finished by then has stalled.
        host.RunFor(20 - pressAt);

        Assert.Equal(completes, BakingLines(host).Contains("count baking1"));
        Assert.Equal(completes, host.Find("Mainbg (1)").Get<SpriteRenderer>().Enabled);
        Assert.Equal("down", PanState(host));
        // Stalled at 2.0, the pizza stays on the pan. Stalled at 6.0, it is already off, because
        // the first pass put it down before 4.2.
        Assert.Equal(completes || pressAt > 4, host.Find("Pizza").Parent is null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chain_completes_when_the_final_stage_came_before_or_during_it(bool finalFirst)
    {
        using GameHost host = PizzaScene.Open();
        SceneObject scene4 = host.Find("Scene4");
        if (finalFirst)
        {
            scene4.SendMessage("nextBtn");
            scene4.SendMessage("bakingScene");
        }
        else
        {
            scene4.SendMessage("bakingScene");
            host.RunFor(0.5);
            // At 0.5 seconds the pan is gliding, so this item press does not stall the chain.
            scene4.SendMessage("btnSelection", 1);
            scene4.SendMessage("onItemsPress", 1);
            scene4.SendMessage("nextBtn");
        }

        host.RunFor(16);

        // The end of the chain enables the prev button again, but must not bring back the buttons
        // that the final stage has hidden.
        Assert.False(PizzaScene.Root(host, "next").ActiveSelf);
        Assert.False(PizzaScene.Root(host, "prev").ActiveSelf);
        SceneObject pizza = host.Find("Pizza");
        Assert.Null(pizza.Parent);
        Assert.Equal(PizzaAtStart.Y + (-3.19f - PanUp), pizza.Position.Y, 1e-3f);
        Assert.True(host.Find("Mainbg (1)").Get<SpriteRenderer>().Enabled);
        Assert.Equal("down", PanState(host));
    }

    [Fact]
    public void The_bake_sequence_squashes_the_pizza_works_the_oven_and_pans_the_camera_after_it()
    {
        using GameHost host = PizzaScene.Open();
        SceneObject pizza = host.Find("Pizza");
        SceneObject oven = host.Find("Mainbg (4)");
        // The waits below add up, so the checks fall at 3.5, 7.5, 12.5, 15.5 and 18.5 seconds
        // after this tap.
        host.Tap(host.Find("oven"));

        host.RunFor(3.5);
        Assert.Equal(-0.16f, pizza.LocalPosition.Y, 1e-3f);
        Assert.Equal(new Vector3(0.32f, 0.07f, 0f), pizza.LocalScale, new Near());
        host.RunFor(4);
        Assert.Equal(1f, oven.LocalScale.X, 1e-3f);
        host.RunFor(5);
        Assert.Equal(-0.36f, oven.LocalScale.X, 1e-3f);
        Assert.Equal(new Vector3(0.42f, 0.19f, 0f), pizza.LocalScale, new Near());
        // After 12.5 seconds the pizza still has its raw picture; the baked one is in place at
        // 15.5.
        Assert.Equal("raw", host.Find("PizzaShape").Get<TkSprite>().SpriteName);
        host.RunFor(3);

        Assert.Equal(new Vector3(19.26672f, -2.03f, 0f), pizza.LocalPosition, new Near(1e-3f));
        Assert.Equal(new Vector3(0.6f, 0.3f, 1f), pizza.LocalScale, new Near());
        TkSprite shape = host.Find("PizzaShape").Get<TkSprite>();
        Assert.Equal("shape11", shape.SpriteName);
        Assert.Equal(Color.White, shape.Color);
        // The camera is still on its way when the pizza is done, and three seconds later it stands
        // at the pizza's x.
        Assert.True(host.Find("Main Camera").Position.X < 19f);
        host.RunFor(3);
        Assert.Equal(19.26672f, host.Find("Main Camera").Position.X, 1e-3f);
    }

    [Fact]
    public void The_next_button_leads_to_the_final_stage_once_and_a_later_next_only_clicks()
    {
        using GameHost host = PizzaScene.Open();
        PizzaScene.Category(host, 1);
        PizzaScene.Item(host, "bun1");

        host.Tap(host.Find("next"));
        // Sent as a message because the button itself is inactive in the final stage.
        host.Find("Scene4").SendMessage("nextBtn");

        Assert.False(PizzaScene.Root(host, "scrollBar").ActiveSelf);
        Assert.True(host.Find("replaybtn").ActiveSelf);
        Assert.True(host.Find("eat").ActiveSelf);
        Assert.False(PizzaScene.Root(host, "next").ActiveSelf);
        Assert.False(PizzaScene.Root(host, "prev").ActiveSelf);
        // One click each for opening the category, for the next button and for the repeated
        // message.
        Assert.Equal(3, host.Find("Scene4").Get<AudioSource>().PlayCount);
    }

    [Theory]
    [InlineData("backBtn", false, 2)]
    [InlineData("backBtn", true, 3)]
    [InlineData("replayBtnPressed", true, 0)]
    [InlineData("homeBtnPressed", false, 0)]
    public void Back_opens_scene_2_before_the_final_stage_and_3_in_it_and_replay_and_home_open_0(string button, bool final, int scene)
    {
        using GameHost host = Padded.Open("scene4");
        // The padded build is needed because a button can only ask for scene 2 or 3 if the build
        // has scenes with those numbers.
        SceneObject scene4 = host.Find("Scene4");
        if (final)
        {
            scene4.SendMessage("nextBtn");
        }
        // Read after the optional nextBtn, whose own click would otherwise be counted.
        int clicks = scene4.Get<AudioSource>().PlayCount;

        scene4.SendMessage(button);

        Assert.Equal(scene, host.PendingScene);
        Assert.Equal(button == "backBtn" ? clicks + 1 : clicks, scene4.Get<AudioSource>().PlayCount);
    }

    [Fact]
    public void After_the_eat_button_every_tap_on_the_pizza_leaves_a_bite_and_the_eating_sound_is_not_restarted_while_it_plays()
    {
        using GameHost host = PizzaScene.Open();
        PizzaScene.Category(host, 5);
        PizzaScene.Item(host, "cheese1");
        host.Find("Scene4").SendMessage("nextBtn");
        host.Tap(host.Find("eat"));
        Assert.False(PizzaScene.Root(host, "eat").ActiveSelf);
        Assert.True(host.Find("Pizza").Get<SphereCollider>().Enabled);
        AudioSource eating = host.Find("eatSOund").Get<AudioSource>();
        Vector3 at = PizzaScene.OnPizza(host);

        PizzaScene.TapAt(host, at);
        // Falls while the eating sound of the first tap is still playing, so it leaves a bite but
        // does not start the sound again.
        PizzaScene.TapAt(host, at + new Vector3(0.5f, 0.5f, 0f));
        Assert.Equal(1, eating.PlayCount);
        // By now the sound has ended, so the third tap starts it a second time.
        host.RunFor(1);
        PizzaScene.TapAt(host, at);

        Assert.Equal(2, eating.PlayCount);
        List<SceneObject> bites = PizzaScene.Bites(host);
        // The first and third taps hit the same point and still leave two bites, so bites are not
        // merged.
        Assert.Equal([at, at + new Vector3(0.5f, 0.5f, 0f), at], bites.Select(b => b.Position), new Near(1e-3f));
        Assert.All(bites, b => Assert.Equal(Vector3.Zero, b.EulerAngles, new Near()));
        // The cheese category still holds, so each tap also placed a topping.
        Assert.Equal(3, PizzaScene.Toppings(host).Count);
    }
}
