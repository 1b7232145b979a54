/*
 * Holds kept lookups to one rule: whatever has changed in the scene, they must answer as a search
 * made now would. The lookups are filled once, the scene is changed, and both answers are compared
 * by reference, so an equal but different object fails. One test goes through named changes,
 * another through a long pseudo-random run, and others cover failed lookups and empty scenes. The
 * remaining tests watch the host's version counters, which tell changes that can alter an answer
 * from changes that merely alter the view.
 */
using System.Numerics;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform.Tests.Objects;

/// <summary>A kept lookup answers what a fresh lookup would, after every kind of change, however long it has been kept.</summary>
public class KeptLookupTests
{
    // "germs" holds germ1 and germ2 (boxes at x 0 and 2); "tool" (a box) stands at x 5; "spare" (a box) is switched off.
    // The next scene has a "tool" of its own.
    private static GameHost Germs() => Fixture.Host(true, ("lobby", Lobby), ("next", static scene => Fixture.Box(scene, "tool", new Vector3(-5, 0, 0))));

    private static void Lobby(Scene scene)
    {
        SceneObject germs = scene.CreateObject("germs");
        Fixture.Box(scene, "germ1", Vector3.Zero, germs);
        Fixture.Box(scene, "germ2", new Vector3(2, 0, 0), germs);
        Fixture.Box(scene, "tool", new Vector3(5, 0, 0));
        // Switched off, so a search by name passes it over until a test switches it on.
        Fixture.Box(scene, "spare", new Vector3(8, 0, 0)).SetActive(false);
    }

    public static TheoryData<string> Changes =>
    [
        "the object found is renamed and another takes its name",
        "the object found is switched off and another has its name",
        "the object found is destroyed and the frame ends",
        "its box is destroyed",
        "its box is destroyed and another box added",
        "a child is moved to another parent",
        "a child is put before the other",
        "the object found moves",
        "the scene changes",
    ];

    /// <summary>
    /// Every case follows the same course: fill five kept answers, make one change, then compare.
    /// The first two lookups go by name, the third starts from a given object, and the last two go
    /// by parent and child index, so one change can alter some answers and leave others alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_every_kept_answer_is_the_fresh_one(string change)
    {
        using GameHost host = Germs();
        var byName = new KeptLookup<SceneObject>();
        var boxByName = new KeptLookup<BoxCollider>();
        var boxOf = new KeptLookup<BoxCollider>();
        var children = new KeptChildren<SceneObject>();
        var childBoxes = new KeptChildren<BoxCollider>();
        // These variables hold on to the original objects. After a rename, "tool" by name may be
        // another object, while this variable still means the first one.
        SceneObject tool = host.Find("tool");
        SceneObject germs = host.Find("germs");
        // Asked once, so that every answer is kept before the change.
        Assert.Same(tool, byName.Find(host, "tool"));
        Assert.Same(tool.Get<BoxCollider>(), boxByName.Find(host, "tool"));
        Assert.Same(tool.Get<BoxCollider>(), boxOf.Of(tool));
        Assert.Same(germs.Child(1), children.Of(germs, 1));
        Assert.Same(germs.Child(1).Get<BoxCollider>(), childBoxes.Of(germs, 1));

        switch (change)
        {
            case "the object found is renamed and another takes its name":
                tool.Name = "old tool";
                // The old tool gave up the name just before, so germ1 is now the sole active
                // "tool" and the kept answer must move to it.
                host.Find("germ1").Name = "tool";
                break;
            case "the object found is switched off and another has its name":
                tool.SetActive(false);
                // Taken from the scene's full list, because the host's search by name does not see
                // inactive objects.
                SceneObject spare = host.Scene.FindAll("spare")[0];
                spare.Name = "tool";
                spare.SetActive(true);
                break;
            case "the object found is destroyed and the frame ends":
                host.Destroy(tool);
                // Destroyed objects are still found until the frame ends, so the kept answer must
                // hold here and change after the step.
                Assert.Same(tool, byName.Find(host, "tool"));
                host.Step();
                break;
            case "its box is destroyed":
                host.Destroy(tool.Get<BoxCollider>());
                break;
            case "its box is destroyed and another box added":
                host.Destroy(tool.Get<BoxCollider>());
                // The object stays the same while its box is replaced, so a lookup that checked
                // the object alone would hand back the old box.
                tool.Add<BoxCollider>();
                host.Step();
                break;
            case "a child is moved to another parent":
                germs.Child(1).SetParent(tool);
                // Fills the place that germ2 left. Child 1 exists again but is a different object,
                // so an answer kept by index must turn from germ2 to germ3.
                Fixture.Box(host.Scene, "germ3", Vector3.Zero, germs);
                break;
            case "a child is put before the other":
                SceneObject first = germs.Child(0);
                first.SetParent(null);
                // Taking the first child out and putting it back places it last: germ1, germ2
                // becomes germ2, germ1. The number of children ends as it began, so the count
                // alone would not reveal the change.
                first.SetParent(germs);
                break;
            case "the object found moves":
                tool.LocalPosition = new Vector3(7, 1, 0);
                break;
            default:
                // The next scene has a "tool" at x -5, so the name still finds something, but it
                // must be the new object and not the one kept from the lobby.
                host.LoadScene(1);
                host.Step();
                break;
        }

        // The fresh search is the yardstick. Finding nothing becomes null on both sides, so the
        // comparison also holds when the tool is gone.
        SceneObject? now = host.TryFind("tool", out SceneObject? o) ? o : null;
        BoxCollider? nowBox = now?.TryGet<BoxCollider>();
        Assert.Same(now, byName.TryFind(host, "tool", out SceneObject? kept) ? kept : null);
        Assert.Same(nowBox, boxByName.TryFind(host, "tool", out BoxCollider? keptBox) ? keptBox : null);
        // Asks from the original object, whatever its name is now. Without a box the kept lookup
        // must throw and not return the box it had before.
        if (tool.TryGet<BoxCollider>() is { } box)
        {
            Assert.Same(box, boxOf.Of(tool));
            Assert.Equal(box.Bounds, boxOf.Of(tool).Bounds);
        }
        else
        {
            Assert.Throws<MissingObjectException>(() => boxOf.Of(tool));
        }
        // A scene change can take the group away, and then there are no children to compare.
        if (!germs.IsDestroyed)
        {
            Assert.Same(germs.Child(1), children.Of(germs, 1));
            Assert.Same(germs.Child(1).Get<BoxCollider>(), childBoxes.Of(germs, 1));
        }
    }

    [Fact]
    public void A_scene_change_to_a_scene_with_nothing_in_it_finds_nothing()
    {
        // Built without the fixture, which would add a camera, so that the second scene really is
        // empty.
        using var host = new GameHost(new GameBuild("test",
        [
            new SceneSource("full", scene => scene.CreateObject("tool")),
            new SceneSource("empty", _ => { }),
        ]), new GameHostOptions { FailOnError = true });
        var tool = new KeptLookup<SceneObject>();
        Assert.True(tool.TryFind(host, "tool", out _));

        host.LoadScene(1);
        host.Step();

        Assert.False(tool.TryFind(host, "tool", out _));
        // The message names the scene now open, which shows that the search was made again there.
        var e = Assert.Throws<MissingObjectException>(() => tool.Find(host, "tool"));
        Assert.Equal("Scene 'empty' has no active object named 'tool'.", e.Message);
    }

    [Fact]
    public void A_lookup_that_failed_is_made_again_and_finds_what_has_come_since()
    {
        using GameHost host = Germs();
        var bowl = new KeptLookup<BoxCollider>();
        // Finding nothing must not be kept as an answer: once germ2 takes the name below, the same
        // lookup has to find it.
        var e = Assert.Throws<MissingObjectException>(() => bowl.Find(host, "bowl1"));
        Assert.Equal("Scene 'lobby' has no active object named 'bowl1'.", e.Message);
        Assert.False(bowl.TryFind(host, "bowl1", out _));

        SceneObject germ = host.Find("germ2");
        germ.Name = "bowl1";

        Assert.Same(germ.Get<BoxCollider>(), bowl.Find(host, "bowl1"));
        // Here the object exists but lacks the component, so the message gives the object's path
        // from its parent down instead of the scene.
        var none = Assert.Throws<MissingObjectException>(() => new KeptLookup<SpriteRenderer>().Find(host, "bowl1"));
        Assert.Equal("Object 'germs/bowl1' has no SpriteRenderer.", none.Message);
    }

    [Fact]
    public void Colours_tweens_effects_and_positions_leave_a_kept_answer_as_it_is_and_it_is_still_right()
    {
        using GameHost host = Germs();
        var tool = new KeptLookup<BoxCollider>();
        BoxCollider box = tool.Find(host, "tool");
        long version = host.LookupVersion;

        host.Find("tool").LocalPosition = new Vector3(1, 2, 0);
        host.Find("germ1").Add<SpriteRenderer>();
        ParticleSystem dust = host.Find("germ2").Add<ParticleSystem>();
        host.Find("germ1").Get<SpriteRenderer>().Color = new Color(1f, 1f, 1f, 0.5f);
        // The setup above includes added components and moves the lookup version, so both versions
        // are read again as the starting point for the changes that follow.
        Assert.NotEqual(version, host.LookupVersion);
        version = host.LookupVersion;
        long view = host.ViewVersion;
        host.Find("germ1").Get<SpriteRenderer>().Color = new Color(1f, 1f, 1f, 0.2f);
        // A tween that starts and ends is seen, but answers no lookup otherwise.
        Tween.MoveTo(host.Find("germ2"), x: 3f, time: 0.05f);
        host.RunFor(0.2);
        Tween.MoveTo(host.Find("germ2"), x: 4f, time: 1f);
        Tween.Stop(host.Find("germ2"));
        dust.Play();

        Assert.Equal(version, host.LookupVersion);
        // Six events came after the reading, which fits one count for each: a colour change, two
        // tween starts, one tween end, one tween stop and one Play.
        Assert.Equal(view + 6, host.ViewVersion);
        Assert.Same(box, tool.Find(host, "tool"));
        // The kept box is the same object as before the move, and its bounds are worked out for
        // the new position.
        Assert.Equal(new Vector3(1, 2, 0), tool.Find(host, "tool").Bounds.Center);
    }

    /// <summary>
    /// Two different classes share one counter, so a change on each adds 2, and LastColored holds
    /// the one changed last.
    /// </summary>
    [Fact]
    public void Each_colour_change_counts_once_and_names_what_it_changed()
    {
        using GameHost host = Germs();
        TkSprite sprite = host.Find("germ1").Add<TkSprite>();
        SpriteRenderer renderer = host.Find("germ2").Add<SpriteRenderer>();
        long colors = host.ColorVersion;

        sprite.Color = new Color(1f, 1f, 1f, 0.5f);
        Assert.Same(sprite, host.LastColored);
        renderer.Color = new Color(1f, 1f, 1f, 0.5f);
        Assert.Same(renderer, host.LastColored);
        Assert.Equal(colors + 2, host.ColorVersion);
    }

    /// <summary>
    /// Applies 600 pseudo-random changes and compares after each one, to reach combinations that
    /// the named cases do not list, such as a rename between a destroy and the end of its frame.
    /// </summary>
    [Fact]
    public void Through_any_run_of_changes_and_frames_no_kept_answer_is_stale()
    {
        string[] names = ["a", "b", "c", "d"];
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject group = scene.CreateObject("group");
            for (int i = 0; i < 6; i++)
            {
                // Six boxes share four names: a to d go under the group, then a second a and b at
                // the top level. With duplicates, changing the first match can make the other one
                // the right answer.
                Fixture.Box(scene, names[i % names.Length], new Vector3(i, 0, 0), i < 4 ? group : null);
            }
        });
        SceneObject group = host.Find("group");
        Dictionary<string, KeptLookup<SceneObject>> objects = names.ToDictionary(n => n, _ => new KeptLookup<SceneObject>());
        Dictionary<string, KeptLookup<BoxCollider>> boxes = names.ToDictionary(n => n, _ => new KeptLookup<BoxCollider>());
        var children = new KeptChildren<SceneObject>();
        var childBoxes = new KeptChildren<BoxCollider>();
        // The fixed seed repeats the same sequence, so a failure can be run again.
        var random = new Random(11);

        for (int step = 0; step < 600; step++)
        {
            // The group stays out of the draw because the child checks below need it alive, and
            // objects already destroyed are not changed again.
            List<SceneObject> all = [.. host.Scene.AllObjects().Where(o => o != group && o.Name != "Main Camera" && !o.IsDestroyed)];
            SceneObject? o = all.Count > 0 ? all[random.Next(all.Count)] : null;
            // With no object left to change, 8 leads to the default branch, which adds a box. The
            // branches that use the object therefore never see null.
            switch (o is null ? 8 : random.Next(10))
            {
                case 9: Tween.MoveTo(o!, x: random.Next(4), time: 0.05f); break;
                case 0: o!.Name = names[random.Next(names.Length)]; break;
                case 1: o!.SetActive(!o.ActiveSelf); break;
                case 2: host.Destroy(o!); break;
                // Frames run only on this draw, so several changes can pile up before destroyed
                // objects are removed or tweens move.
                case 3: host.Step(); break;
                case 4: o!.Add<BoxCollider>(); break;
                case 5: o!.Destroy<BoxCollider>(); break;
                case 6: o!.SetParent(o.Parent == group ? null : group); break;
                case 7: o!.LocalPosition += new Vector3(0.5f, 0, 0); break;
                default: Fixture.Box(host.Scene, names[random.Next(names.Length)], Vector3.Zero, random.Next(2) == 0 ? group : null); break;
            }

            foreach (string name in names)
            {
                SceneObject? fresh = host.TryFind(name, out SceneObject? f) ? f : null;
                Assert.Same(fresh, objects[name].TryFind(host, name, out SceneObject? kept) ? kept : null);
                // The box must come from the first object with the name. If that one has no box
                // the answer is null, even when a later namesake has one.
                Assert.Same(fresh?.TryGet<BoxCollider>(), boxes[name].TryFind(host, name, out BoxCollider? box) ? box : null);
            }
            for (int i = 0; i < group.ChildCount; i++)
            {
                Assert.Same(group.Child(i), children.Of(group, i));
                if (group.Child(i).TryGet<BoxCollider>() is { } box)
                {
                    Assert.Same(box, childBoxes.Of(group, i));
                }
                else
                {
                    Assert.Throws<MissingObjectException>(() => childBoxes.Of(group, i));
                }
            }
        }
    }
}
