/*
 * Tests how a toolkit sprite picks a picture from a collection and shares drawing order with its
 * object's mesh renderer. Host sets up one bowl sprite showing "1_03" from the first collection
 * and registers both collections with the host. The tests then change sprites by name alone, which
 * stays within the current collection, or by collection and name together.
 */
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Platform.Tests.Toolkit;

public class TkSpriteTests
{
    private static readonly SpriteCollection Mixes = new("mixes", ["1_03", "2_03", "mix1_03"]);
    private static readonly SpriteCollection Pizza = new("pizza", ["cheese1", "cheese2"]);

    private static GameHost Host(out TkSprite bowl)
    {
        var host = new GameHost(
            new GameBuild("sprites", [new SceneSource("s", scene =>
            {
                SceneObject o = scene.CreateObject("bowlitem2");
                // The renderer is added before the sprite, so the bowl covers the case where a
                // sprite finds a renderer already there.
                o.Add<MeshRenderer>().SortingOrder = 4;
                o.Add<TkSprite>().SetSprite(Mixes, "1_03");
            })]),
            new GameHostOptions { FailOnError = true, Collections = new SpriteCollectionLibrary([Mixes, Pizza]) });
        bowl = host.Find("bowlitem2").Get<TkSprite>();
        return host;
    }

    [Fact]
    public void An_unknown_sprite_is_an_error_naming_sprite_and_collection_and_changes_nothing()
    {
        using GameHost host = Host(out TkSprite bowl);

        MissingObjectException e = Assert.Throws<MissingObjectException>(() => bowl.SetSprite("8_03"));

        Assert.Equal("Sprite collection 'mixes' has no sprite named '8_03'.", e.Message);
        // The failed call must leave both collection and name as they were, so a caller can catch
        // the error and go on.
        Assert.Equal(("mixes", "1_03"), (bowl.Collection.Name, bowl.SpriteName));
    }

    [Fact]
    public void A_sprite_added_to_a_new_object_takes_another_sprites_collection_and_shares_its_renderers_order()
    {
        using GameHost host = Host(out TkSprite bowl);
        SceneObject topping = host.Scene.CreateObject("item0");
        TkSprite sprite = topping.Add<TkSprite>();
        Assert.False(sprite.HasCollection);
        // A name alone cannot be resolved before a collection is set; the error names the sprite
        // that was asked for.
        Assert.Contains("'cheese1'", Assert.Throws<InvalidOperationException>(() => sprite.SetSprite("cheese1")).Message, StringComparison.Ordinal);

        sprite.SetSprite(host.Collections.Get("pizza"), "cheese2");
        sprite.SortingOrder = 16;
        // A negative alpha is stored as given and not clamped to 0.
        sprite.Color = Color.White.WithAlpha(-0.2f);
        bowl.SetSprite(sprite.Collection, "cheese1");

        // The topping was given no renderer by hand, so the single one found came with the sprite
        // and carries its order.
        Assert.Equal(16, Assert.Single(topping.GetAll<MeshRenderer>()).SortingOrder);
        Assert.Equal(-0.2f, sprite.Color.A);
        Assert.Equal(("pizza", "cheese1"), (bowl.Collection.Name, bowl.SpriteName));
        host.Find("bowlitem2").Get<MeshRenderer>().SortingOrder = 350;
        // The order is shared in the other direction too: a value written to the renderer is read
        // back through the sprite.
        Assert.Equal(350, bowl.SortingOrder);
    }
}
