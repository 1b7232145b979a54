/*
 * Checks when two box colliders overlap and what world bounds boxes and spheres report. Scenes are
 * built through Fixture.Host, and the colliders are then read back by object name. Bounds are
 * expected to reflect position, scale and turn at the time of reading, and a box that is switched
 * off takes no part.
 */
using System.Numerics;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tests.Collision;

public class ColliderTests
{
    private static (BoxCollider A, BoxCollider B) TwoBoxes(GameHost host) =>
        (host.Find("a").Get<BoxCollider>(), host.Find("b").Get<BoxCollider>());

    /// <summary>
    /// The boxes are one unit wide, so b's centre at 1 + gap leaves exactly gap between the facing
    /// sides: 0 makes them touch, -0.5 makes them share half a unit.
    /// </summary>
    private static GameHost HostWithBoxes(float gap) => Fixture.Host(scene =>
    {
        Fixture.Box(scene, "a", Vector3.Zero);
        Fixture.Box(scene, "b", new Vector3(1 + gap, 0, 0));
    });

    [Theory]
    [InlineData(-0.5f, true)]
    [InlineData(0f, true)]
    [InlineData(0.001f, false)]
    public void Boxes_overlap_when_they_touch(float gap, bool overlap)
    {
        using GameHost host = HostWithBoxes(gap);
        (BoxCollider a, BoxCollider b) = TwoBoxes(host);

        Assert.Equal(overlap, a.Overlaps(b));
    }

    [Fact]
    public void A_switched_off_box_or_one_on_an_inactive_object_never_overlaps()
    {
        using GameHost host = HostWithBoxes(-0.5f);
        (BoxCollider a, BoxCollider b) = TwoBoxes(host);

        a.Enabled = false;
        Assert.False(a.Overlaps(b));
        Assert.True(a.Bounds.IsNone);
        // Switched on again so that the inactive object is the only thing left to prevent the
        // overlap.
        a.Enabled = true;
        host.Find("b").SetActive(false);
        Assert.False(a.Overlaps(b));
    }

    [Fact]
    public void Bounds_follow_the_whole_world_transform_when_read()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject parent = scene.CreateObject("parent");
            parent.LocalPosition = new Vector3(10, 0, 0);
            parent.LocalScale = new Vector3(2, 2, 1);
            SceneObject tip = Fixture.Box(scene, "tip", new Vector3(1, 0, 0), parent);
            tip.Get<BoxCollider>().Size = new Vector3(1, 2, 1);
            tip.Get<BoxCollider>().Center = new Vector3(0, 1, 0);
        });
        SceneObject tip = host.Find("tip");
        var near = new Vector3Comparer(1e-4f);

        // The parent's scale of 2 puts the tip at x 10 + 2 = 12, makes the box 2 by 4 by 1 and
        // lifts its centre to y 2. That spans x 11 to 13 and y 0 to 4.
        Assert.Equal(new Vector3(11, 0, -0.5f), tip.Get<BoxCollider>().Bounds.Min, near);
        Assert.Equal(new Vector3(13, 4, 0.5f), tip.Get<BoxCollider>().Bounds.Max, near);

        tip.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn swaps width and height, so 2 by 4 becomes 4 by 2.
        Assert.Equal(new Vector3(4, 2, 1), tip.Get<BoxCollider>().Bounds.Size, near);
    }

    [Fact]
    public void A_sphere_bounds_the_box_around_it()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject o = scene.CreateObject("ball");
            o.LocalPosition = new Vector3(1, 1, 0);
            o.LocalScale = new Vector3(3, 1, 1);
            o.Add<SphereCollider>().Radius = 0.5f;
        });

        Bounds b = host.Find("ball").Get<SphereCollider>().Bounds;

        // The largest scale counts on every axis: 0.5 * 3 = 1.5, so x and y reach down to 1 - 1.5
        // = -0.5 and z to -1.5, although y and z are not scaled.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -1.5f), b.Min, new Vector3Comparer(1e-4f));
    }
}
