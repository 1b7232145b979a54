/*
 * Checks that kept world matrices and collider boxes never go stale. The tests read a value first
 * so that it is kept, then move, scale, turn, reparent, switch or destroy something above or on
 * the box, and read again. Results are compared with worked-out positions, with touch hits on the
 * screen, or with matrices multiplied afresh. The read before the change matters: without it there
 * would be nothing stale to catch.
 */
using System.Numerics;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tests.Objects;

namespace CleanAndCook.Platform.Tests.Collision;

/// <summary>World matrices and boxes are kept between reads; every change that moves an object must reach them.</summary>
public class CachedBoundsTests
{
    /// <summary>
    /// Allows for the rounding that turns and scales bring in, as in the quarter turn below.
    /// </summary>
    private static readonly Vector3Comparer Near = new(1e-4f);

    // grand (at 10, 0) > parent (at 0, 5) > box (at 1, 0), a unit box; "other" stands at (-20, 0).
    private static GameHost Tree() => Fixture.Host(scene =>
    {
        SceneObject grand = scene.CreateObject("grand");
        grand.LocalPosition = new Vector3(10, 0, 0);
        SceneObject parent = scene.CreateObject("parent", grand);
        parent.LocalPosition = new Vector3(0, 5, 0);
        Fixture.Box(scene, "box", new Vector3(1, 0, 0), parent);
        scene.CreateObject("other").LocalPosition = new Vector3(-20, 0, 0);
    });

    /// <summary>
    /// The box starts centred at (11, 5, 0), from 10 + 0 + 1 along x and 5 along y. Scaling the
    /// parent by (2, 3, 1) doubles the box's offset of 1, giving x 12; a quarter turn swings that
    /// offset onto y, giving (10, 6, 0); moving the collider's centre by 1.5 gives x 12.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Changes => new()
    {
        // what changes, then the box's new centre and size
        { "an ancestor moves", new Vector3(15, 5, 0), Vector3.One },
        { "the parent scales", new Vector3(12, 5, 0), new Vector3(2, 3, 1) },
        { "the parent turns", new Vector3(10, 6, 0), Vector3.One },
        { "the box is given another parent", new Vector3(-19, 0, 0), Vector3.One },
        { "the new parent moves after the box joined it", new Vector3(-19, 2, 0), Vector3.One },
        { "the box's size and centre change", new Vector3(12.5f, 5, 0), new Vector3(3, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_reaches_the_box_its_world_position_and_what_a_touch_hits(string change, Vector3 center, Vector3 size)
    {
        using GameHost host = Tree();
        SceneObject box = host.Find("box");
        BoxCollider collider = box.Get<BoxCollider>();
        // Read once, so that what is kept is warm before the change.
        Vector3 oldCenter = collider.Bounds.Center;
        Assert.Same(box, host.HitTest(host.Screen(oldCenter)));

        switch (change)
        {
            case "an ancestor moves":
                host.Find("grand").LocalPosition = new Vector3(14, 0, 0);
                break;
            case "the parent scales":
                host.Find("parent").LocalScale = new Vector3(2, 3, 1);
                break;
            case "the parent turns":
                host.Find("parent").LocalEulerAngles = new Vector3(0, 0, 90);
                break;
            case "the box is given another parent":
                box.SetParent(host.Find("other"));
                // Set again after the move, so the expected place is -20 + 1 = -19 whatever
                // SetParent did to the local position.
                box.LocalPosition = new Vector3(1, 0, 0);
                // The former ancestor goes far away; a box still tied to it would follow.
                host.Find("grand").LocalPosition = new Vector3(50, 50, 0);
                break;
            case "the new parent moves after the box joined it":
                box.SetParent(host.Find("other"));
                box.LocalPosition = new Vector3(1, 0, 0);
                // Read under the new parent, so that a box is kept there before that parent moves.
                _ = collider.Bounds;
                host.Find("other").LocalPosition = new Vector3(-20, 2, 0);
                break;
            default:
                collider.Size = new Vector3(3, 1, 1);
                collider.Center = new Vector3(1.5f, 0, 0);
                break;
        }

        Assert.Equal(center, collider.Bounds.Center, Near);
        Assert.Equal(size, collider.Bounds.Size, Near);
        // Takes the collider's scaled offset off the centre to get the object's own place. In the
        // size and centre case that is 12.5 - 1.5 = 11, as the object never moved.
        Assert.Equal(center - (collider.Center * box.LossyScale), box.Position, Near);
        Assert.Same(box, host.HitTest(host.Screen(center)));
        // Nearer changes can leave the old centre on the box's edge: a box 3 wide centred at 12.5
        // begins at x 11, exactly where the old centre was. Those cases are not asked for a miss.
        if (Vector3.Distance(center, oldCenter) > 1.5f)
        {
            Assert.Null(host.HitTest(host.Screen(oldCenter)));
        }
    }

    [Theory]
    [InlineData("its collider is switched off")]
    [InlineData("a parent is switched off")]
    [InlineData("it is destroyed")]
    public void A_box_read_every_frame_is_none_at_once_when_it_stops_taking_part_and_where_it_went_when_it_starts_again(string change)
    {
        using GameHost host = Tree();
        SceneObject box = host.Find("box");
        SceneObject grand = host.Find("grand");
        BoxCollider collider = box.Get<BoxCollider>();
        _ = collider.Bounds;

        switch (change)
        {
            case "its collider is switched off": collider.Enabled = false; break;
            case "a parent is switched off": grand.SetActive(false); break;
            default: host.Destroy(box); break;
        }
        Assert.True(collider.Bounds.IsNone);
        // A move while the box takes no part must not bring it back, but must show once it does:
        // 14 + 0 + 1 gives the x of 15 expected at the end.
        grand.LocalPosition = new Vector3(14, 0, 0);
        Assert.True(collider.Bounds.IsNone);
        if (change == "it is destroyed")
        {
            return;
        }
        // Just one of the two was switched off; setting the other again changes nothing.
        collider.Enabled = true;
        grand.SetActive(true);

        Assert.Equal(new Vector3(15, 5, 0), collider.Bounds.Center, Near);
    }

    [Fact]
    public void A_box_that_was_never_touchable_may_move_and_is_found_where_it_went_once_switched_on()
    {
        // Filled by the scene builder, so the test holds the object without looking it up by name.
        SceneObject hidden = null!;
        using GameHost host = Fixture.Host(scene => (hidden = Fixture.Box(scene, "hidden", Vector3.Zero)).SetActive(false));
        Assert.Null(host.HitTest(host.Screen(Vector3.Zero)));
        // Game code reads where it is (its world matrix is then up to date), then it moves.
        _ = hidden.WorldMatrix;

        hidden.LocalPosition = new Vector3(3, 0, 0);
        Assert.Null(host.HitTest(host.Screen(new Vector3(3, 0, 0))));
        hidden.SetActive(true);

        Assert.Same(hidden, host.HitTest(host.Screen(new Vector3(3, 0, 0))));
    }

    [Fact]
    public void After_any_run_of_changes_and_reads_every_world_matrix_is_the_product_of_the_local_ones_to_the_bit()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject? parent = null;
            for (int i = 0; i < 6; i++)
            {
                // Every third object starts a new root, giving two chains of three: o0 > o1 > o2
                // and o3 > o4 > o5.
                parent = scene.CreateObject("o" + i, i % 3 == 0 ? null : parent);
            }
        });
        SceneObject[] all = [.. Enumerable.Range(0, 6).Select(i => host.Find("o" + i))];
        var random = new Random(7);
        for (int step = 0; step < 400; step++)
        {
            SceneObject o = all[random.Next(all.Length)];
            float v = (float)(random.NextDouble() * 4) - 2;
            switch (random.Next(6))
            {
                case 0: o.LocalPosition += new Vector3(v, -v, 0); break;
                // The x scale stays between 0.5 and 1.5 and y is 1 or -1, so mirrored objects are
                // covered but no scale falls to zero.
                case 1: o.LocalScale = new Vector3(1 + (v / 4), v < 0 ? -1 : 1, 1); break;
                case 2: o.RotateZ(v * 20); break;
                case 3: o.Position = new Vector3(v, v, 0); break;
                case 4:
                    SceneObject p = all[random.Next(all.Length)];
                    // Skips a parent that is the object itself or lies below it, which would close
                    // a cycle.
                    if (p != o && !IsUnder(p, o))
                    {
                        o.SetParent(p);
                    }
                    break;
                // Reads in between leave some matrices kept and others outdated when the next
                // change comes.
                default: _ = all[random.Next(all.Length)].WorldMatrix; break;
            }
        }

        foreach (SceneObject o in all)
        {
            MatrixBitsTests.SameBits(Uncached(o), o.WorldMatrix, o.Name);
        }
    }

    /// <summary>
    /// Multiplies up the parents without using any kept world matrix. The grouping matters:
    /// rounding makes float products depend on it, and the comparison is to the bit.
    /// </summary>
    private static Matrix4x4 Uncached(SceneObject o) => o.Parent is null ? o.LocalMatrix : o.LocalMatrix * Uncached(o.Parent);

    /// <summary>
    /// Looks at strict ancestors only, so the caller has to rule out the object itself.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (SceneObject? p = o.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
