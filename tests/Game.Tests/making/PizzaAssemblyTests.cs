/*
 * Checks how the pizza is put together: categories open dialogs, item presses choose a picture,
 * and taps on the pizza place toppings. Most input goes through the PizzaScene helpers, while some
 * tests send messages such as btnSelection and onItemsPress straight to Scene4, which handles
 * them. The category and item chosen last are kept between presses, so the result of a tap depends
 * on the presses before it. A dialog's index among the children of "dialogues" is its category
 * number minus one.
 */
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.making;

public class PizzaAssemblyTests
{
    /// <summary>Plays a script: "c5" presses category 5, "x" the open dialog's close button, "t" taps the pizza, any other word presses that item.</summary>
    private static Vector3 Play(GameHost host, string script)
    {
        // Taken once before the script starts, so every "t" hits the same point and the caller can
        // compare it with where the toppings landed.
        Vector3 tapped = PizzaScene.OnPizza(host);
        int open = 0;
        foreach (string word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (word)
            {
                // Matches only two-character words that start with c, so "c5" gives 5 while
                // "cheese2" falls through to the item case.
                case ['c', var n]:
                    open = n - '0';
                    PizzaScene.Category(host, open);
                    break;
                case "x":
                    // Uses the category opened last: after "c5" the close button is cross5.
                    host.Tap(host.Find("cross" + open));
                    break;
                case "t":
                    PizzaScene.TapAt(host, tapped);
                    break;
                default:
                    PizzaScene.Item(host, word);
                    break;
            }
        }
        return tapped;
    }

    /// <summary>
    /// The cases show what is remembered. With "c5 x t" nothing was chosen and cheese1 is placed;
    /// with "c1 bun3 c5 x t" the 3 carries over from the buns and gives cheese3. In "c5 cheese2 t
    /// c5 t x t" the middle tap meets an open dialog and places nothing, so the next topping is
    /// item1. In "c5 cheese3 c1 bun1 t" the last category is 1, so nothing is placed.
    /// </summary>
    [Theory]
    [InlineData("t", new string[0])]
    [InlineData("c5 t", new string[0])]
    [InlineData("c5 cheese2 t t", new[] { "item0 cheese2", "item1 cheese2" })]
    [InlineData("c5 x t", new[] { "item0 cheese1" })]
    [InlineData("c1 bun3 c5 x t", new[] { "item0 cheese3" })]
    [InlineData("c5 cheese3 c1 bun1 t", new string[0])]
    [InlineData("c5 cheese2 t c5 t x t", new[] { "item0 cheese2", "item1 cheese2" })]
    public void Taps_on_the_pizza_place_toppings_only_in_the_cheese_category_with_no_dialog_open(string script, string[] expected)
    {
        using GameHost host = PizzaScene.Open();

        Vector3 tapped = Play(host, script);

        List<SceneObject> toppings = PizzaScene.Toppings(host);
        // Compares names and pictures in order, which also fixes the count; the checks below would
        // pass on an empty list.
        Assert.Equal(expected, toppings.Select(t => t.Name + " " + t.Get<TkSprite>().SpriteName));
        SceneObject pizza = host.Find("Pizza");
        Assert.All(toppings, t =>
        {
            Assert.Same(pizza, t.Parent);
            Assert.Equal("cheese", t.Tag);
            Assert.Equal(16, t.Get<TkSprite>().SortingOrder);
            Assert.Same(pizza.Get<TkSprite>().Collection, t.Get<TkSprite>().Collection);
            Assert.Equal(new Vector3(0.7f), t.LocalScale, new Near());
            // Under the finger, although the pizza stands away from the origin.
            Assert.Equal(tapped, t.Position, new Near(1e-3f));
        });
    }

    [Fact]
    public void A_topping_lands_under_the_finger_also_after_the_bake_sequence_moved_and_scaled_the_pizza()
    {
        using GameHost host = PizzaScene.Open();
        SceneObject scene4 = host.Find("Scene4");
        scene4.SendMessage("bakePizza");
        // Long enough for the bake sequence to end; the scale checked next proves that it did.
        host.RunFor(21);
        SceneObject pizza = host.Find("Pizza");
        Assert.Equal(new Vector3(0.6f, 0.3f, 1f), pizza.LocalScale, new Near());

        scene4.SendMessage("btnSelection", 5);
        scene4.SendMessage("onItemsPress", 2);
        // The target comes from the collider's bounds as they are now, after the move. With the
        // pizza scaled unevenly, a topping placed by an unconverted local offset would miss this
        // point.
        Bounds box = pizza.Get<BoxCollider>().Bounds;
        var tap = new Vector3(box.Center.X, box.Center.Y, 0f);
        PizzaScene.TapAt(host, tap);

        SceneObject topping = Assert.Single(PizzaScene.Toppings(host));
        Assert.Equal(tap, topping.Position, new Near(1e-3f));
    }

    /// <summary>
    /// The last column tells whether the next button can be seen after the press. Categories 1 and
    /// 4 show it and 2 and 3 do not, although the button itself is enabled in all four.
    /// </summary>
    [Theory]
    [InlineData(1, "bunspr", "bun2_03", true)]
    [InlineData(2, "saladspr", "salad2_03", false)]
    [InlineData(3, "ketchupspr", "s2_03", false)]
    [InlineData(4, "sideorderspr", "drink2_03", true)]
    public void An_item_press_shows_its_picture_rewards_and_frees_the_stage_buttons(int category, string picture, string sprite, bool nextShown)
    {
        using GameHost host = PizzaScene.Open();
        PizzaScene.Category(host, category);
        Assert.False(host.Find("next").Get<TkButton>().Enabled);
        Assert.False(host.Find("prev").Get<TkButton>().Enabled);
        // In category 4 the next button is visible as soon as the dialog opens, yet stays disabled
        // until an item is pressed.
        Assert.Equal(category == 4, host.Find("next").Get<MeshRenderer>().Enabled);
        // Kept from before the press, because the press deactivates the dialog.
        SceneObject dialogue = host.Find("dialogues").Child(category - 1);

        // Child 0 is no item, so child 2 is the second item, which matches the 2 in each expected
        // picture name.
        PizzaScene.Item(host, host.Find("dialogues").Child(category - 1).Child(2).Name);

        Assert.Equal(sprite, host.Find(picture).Get<TkSprite>().SpriteName);
        Assert.True(host.Find(picture).Get<MeshRenderer>().Enabled);
        Assert.True(host.Find("next").Get<TkButton>().Enabled);
        Assert.True(host.Find("prev").Get<TkButton>().Enabled);
        Assert.Equal(nextShown, host.Find("next").Get<MeshRenderer>().Enabled);
        Assert.False(dialogue.ActiveSelf);
        Assert.Equal(1, host.Find("sparkle").Get<ParticleSystem>().PlayCount);
        Assert.Equal(1, host.Find("spSound").Get<AudioSource>().PlayCount);
    }

    [Fact]
    public void A_category_opens_its_dialog_and_resets_the_others_and_moves_the_pizzas_box()
    {
        using GameHost host = PizzaScene.Open();
        SceneObject dialogues = host.Find("dialogues");
        PizzaScene.Category(host, 1);
        PizzaScene.Item(host, "bun1");
        Vector3 dropIn = new(-0.849143f, -1.23f, 0f);
        Assert.Equal(dropIn, dialogues.Child(0).LocalPosition, new Near());
        // Moves the box away from its usual place, so the later check can pass only if opening
        // category 2 sets the centre again.
        host.Find("Pizza").Get<BoxCollider>().Center = Vector3.Zero;

        host.Tap(host.Find("category2"));

        // Closed by an item press, dialog 1 kept its drop-in place until another category reset it.
        Assert.Equal(new Vector3(-0.849143f, 7.84f, 0f), dialogues.Child(0).LocalPosition, new Near());
        Assert.False(dialogues.Child(0).ActiveSelf);
        Assert.True(dialogues.Child(1).ActiveSelf);
        Assert.Equal(2, host.Console.Lines.Count(l => l == "else"));
        Assert.Equal(new Vector3(-13.21f, 0.22f, -0.03f), host.Find("Pizza").Get<BoxCollider>().Center, new Near());
        // Gives dialog 2 time to slide down to the place where dialog 1 stood.
        host.RunFor(0.5);
        Assert.Equal(dropIn, dialogues.Child(1).LocalPosition, new Near());
        Assert.Equal(2, host.Find("Scene4").Get<AudioSource>().PlayCount);
    }

    [Fact]
    public void The_side_order_dialog_glides_to_its_own_place_and_its_button_comes_back_only_with_the_close_button()
    {
        using GameHost host = PizzaScene.Open();
        SceneObject scene4 = host.Find("Scene4");
        SceneObject side = host.Find("sideorderBtn");
        SceneObject dialogue = host.Find("dialogues").Child(5);

        // Category 6 uses the dialog at index 5. It stops at x 18.25 instead of -0.849143, but is
        // parked at the same place as the others once closed.
        scene4.SendMessage("btnSelection", 6);
        host.RunFor(0.5);
        Assert.Equal(new Vector3(18.25f, -1.23f, 0f), dialogue.LocalPosition, new Near());
        Assert.False(side.ActiveSelf);
        // Choosing an item does not bring the side order button back, so the dialog is opened
        // again below to try the close button.
        scene4.SendMessage("onItemsPress", 1);
        Assert.False(side.ActiveSelf);

        scene4.SendMessage("btnSelection", 6);
        // Read after the dialog was opened, so the one extra click belongs to crossBtn.
        int clicks = scene4.Get<AudioSource>().PlayCount;
        scene4.SendMessage("crossBtn");

        Assert.Equal(clicks + 1, scene4.Get<AudioSource>().PlayCount);
        Assert.True(host.Find("next").Get<TkButton>().Enabled);
        Assert.True(host.Find("prev").Get<TkButton>().Enabled);
        Assert.True(side.ActiveSelf);
        Assert.False(dialogue.ActiveSelf);
        Assert.Equal(new Vector3(-0.849143f, 7.84f, 0f), dialogue.LocalPosition, new Near());
    }

    [Fact]
    public void The_item_wave_skips_each_dialogs_first_child_and_an_item_press_leaves_a_child_enlarged_where_it_stopped()
    {
        using GameHost host = PizzaScene.Open();
        SceneObject dialogue = host.Find("dialogues").Child(0);
        host.Tap(host.Find("category1"));
        // The wave enlarges one child at a time: at 0.15 seconds child 1 is at 1.1, and at 0.52 it
        // is back at 1 while child 2 is at 1.1.
        host.RunFor(0.15);
        Assert.Equal(new Vector3(1f), dialogue.Child(0).LocalScale, new Near());
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), dialogue.Child(1).LocalScale, new Near());

        host.RunFor(0.37);
        Assert.Equal(new Vector3(1f), dialogue.Child(1).LocalScale, new Near());
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), dialogue.Child(2).LocalScale, new Near());
        PizzaScene.Item(host, "bun1");
        host.RunFor(1);

        // A second after the press, child 2 is still at 1.1 and child 3 has not grown, so the wave
        // was stopped without restoring the scale.
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), dialogue.Child(2).LocalScale, new Near());
        Assert.Equal(new Vector3(1f), dialogue.Child(3).LocalScale, new Near());
    }

    [Fact]
    public void The_shapes_button_gives_the_six_sauces_their_circle_pictures()
    {
        using GameHost host = PizzaScene.Open();
        PizzaScene.Category(host, 3);

        host.Tap(host.Find("shapes"));

        SceneObject sauces = host.Find("sauceDialgue");
        // Child 0 is the dialog's background panel and must keep its picture; the sauces are
        // children 1 to 6.
        Assert.Equal("panel", sauces.Child(0).Get<TkSprite>().SpriteName);
        Assert.Equal(Enumerable.Range(1, 6).Select(n => $"circlesauce ({n})"), Enumerable.Range(1, 6).Select(n => sauces.Child(n).Get<TkSprite>().SpriteName));
    }

    [Fact]
    public void The_opening_hides_next_and_sets_rateus_without_a_save_and_asks_for_an_interstitial()
    {
        var preferences = new MemoryPreferenceStore();
        using GameHost host = PizzaScene.Open(preferences);

        Assert.False(host.Find("next").Get<TkButton>().Enabled);
        Assert.False(host.Find("next").Get<MeshRenderer>().Enabled);
        // The value can be read back but is missing from Saved, which shows that it was set
        // without a save.
        Assert.Equal(1, preferences.GetInt("rateus"));
        Assert.False(preferences.Saved.ContainsKey("rateus"));
        // Comparing the whole list also proves that the opening made no other ad call.
        Assert.Equal(["interstitial load interstitial-0000000000000000/0000000002"], host.Ads.Calls);
    }
}
