/*
 * Sets out the rules for finding, destroying and copying scene objects. Searches by name or tag
 * see active objects and follow the hierarchy's order. Renaming and switching off show at once,
 * while a destroyed object stays in place until its frame ends. Copying is checked through
 * references that point down and up inside the copied branch.
 */
using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tests.Objects;

public class LookupTests
{
    [Fact]
    public void Inactive_objects_and_the_empty_name_are_not_found()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            scene.CreateObject("off").SetActive(false);
            SceneObject parent = scene.CreateObject("parent");
            // Active in itself but under a parent that is switched off, which is enough to hide
            // it.
            scene.CreateObject("child", parent);
            parent.SetActive(false);
            scene.CreateObject("");
        });

        Assert.False(host.TryFind("off", out _));
        Assert.False(host.TryFind("child", out _));
        Assert.False(host.TryFind("", out _));
    }

    [Fact]
    public void Find_names_scene_and_object_when_nothing_matches()
    {
        using GameHost host = Fixture.Host(_ => { });

        var e = Assert.Throws<MissingObjectException>(() => host.Find("bowl7"));
        Assert.Equal("Scene 'only' has no active object named 'bowl7'.", e.Message);
    }

    [Fact]
    public void The_first_match_in_hierarchy_order_wins()
    {
        SceneObject? deep = null;
        SceneObject? later = null;
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject a = scene.CreateObject("a");
            SceneObject b = scene.CreateObject("b", a);
            // Two levels down, yet ahead of the top-level namesake made next: a branch is searched
            // to its end before the following one, so depth does not matter.
            deep = scene.CreateObject("dup", b);
            later = scene.CreateObject("dup");
        });

        Assert.Same(deep, host.Find("dup"));
        // Switching the first match off uncovers the second without a frame in between.
        deep!.SetActive(false);
        Assert.Same(later, host.Find("dup"));
    }

    [Fact]
    public void A_renamed_object_is_found_by_its_new_name_at_once()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("bowl1"));
        SceneObject bowl = host.Find("bowl1");

        bowl.Name = "done";

        Assert.False(host.TryFind("bowl1", out _));
        Assert.Same(bowl, host.Find("done"));
    }

    [Fact]
    public void A_destroyed_child_still_counts_and_is_found_until_the_frame_ends()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject group = scene.CreateObject("group");
            scene.CreateObject("germ1", group);
            scene.CreateObject("germ2", group);
        });
        SceneObject group = host.Find("group");

        host.Destroy(host.Find("germ1"));

        Assert.Equal(2, group.ChildCount);
        // Being found does not mean being alive, so code that searches within the same frame has
        // to check IsDestroyed.
        Assert.True(host.Find("germ1").IsDestroyed);
        host.Step();
        Assert.Equal(1, group.ChildCount);
        Assert.False(host.TryFind("germ1", out _));
    }

    [Fact]
    public void Destroy_after_a_delay_removes_the_object_once_the_delay_has_passed()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("reveal"));
        host.Destroy(host.Find("reveal"), 2f);

        // Stops just short of the 2 seconds; the next 0.02 brings the total to 2.01, past the
        // delay.
        host.RunFor(1.99);
        Assert.True(host.TryFind("reveal", out _));
        host.RunFor(0.02);
        Assert.False(host.TryFind("reveal", out _));
    }

    [Fact]
    public void Tags_find_active_objects_in_hierarchy_order()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            scene.CreateObject("a").Tag = "cheese";
            SceneObject b = scene.CreateObject("b");
            b.Tag = "cheese";
            b.SetActive(false);
            scene.CreateObject("c").Tag = "cheese";
        });

        // The switched-off "b" has the tag too but is left out, and the others keep their order.
        Assert.Equal(["a", "c"], host.FindAllWithTag("cheese").Select(o => o.Name));
        Assert.Equal("a", host.FindWithTag("cheese")!.Name);
        Assert.Null(host.FindWithTag("pepper"));
    }

    [Fact]
    public void A_copy_is_made_at_the_top_level_with_references_inside_it_remapped()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject pizza = scene.CreateObject("Pizza");
            // Moves the parent away from the origin, so that the copy's place shows whether the
            // parent still has a say.
            pizza.LocalPosition = new Vector3(5, 0, 0);
            SceneObject mask = scene.CreateObject("mask", pizza);
            SceneObject inner = scene.CreateObject("inner", mask);
            mask.Add<Holder>().Held = inner;
            // Points up from the child to the branch's root, the opposite way to Held, so both
            // directions are covered.
            inner.Add<CleanAndCook.Platform.Toolkit.TkButton>().Target = mask;
        });
        SceneObject template = host.Find("mask");

        SceneObject copy = host.Instantiate(template, new Vector3(1, 2, 3), Vector3.Zero);

        Assert.Null(copy.Parent);
        // The given point is the copy's world position: the parent's offset of 5 is not added, as
        // the copy has no parent.
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.Equal("mask(Clone)", copy.Name);
        // The copy must hold its own child, not the template's. The next check makes sure the
        // template was left as it was.
        Assert.Same(copy.Child(0), copy.Get<Holder>().Held);
        Assert.Same(template.Child(0), template.Get<Holder>().Held);
        Assert.Same(copy, copy.Child(0).Get<CleanAndCook.Platform.Toolkit.TkButton>().Target);
    }

    public sealed class Holder : Behaviour
    {
        /// <summary>
        /// A reference to another object, which copying redirects when its target is part of the
        /// copied branch.
        /// </summary>
        public SceneObject? Held;
    }
}
