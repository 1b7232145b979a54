/*
 * Checks how local and world placement convert into each other: through a parent's position, turn
 * and scale, across a change of parent, and between screen and world through the main camera. Each
 * test builds a small scene, reads its objects back by name and compares with values worked out by
 * hand. Most comparisons go through Near, since turns and divisions in floats leave small errors.
 */
using System.Numerics;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Tests.Objects;

public class TransformTests
{
    private static readonly Vector3Comparer Near = new(1e-4f);

    [Fact]
    public void World_position_is_the_parents_matrix_applied_to_the_local_one()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject parent = scene.CreateObject("parent");
            parent.LocalPosition = new Vector3(1, 2, 0);
            parent.LocalEulerAngles = new Vector3(0, 0, 90);
            parent.LocalScale = new Vector3(2, 2, 2);
            scene.CreateObject("child", parent).LocalPosition = new Vector3(1, 0, 0);
        });

        // Scale, then turn, then move: (1, 0, 0) doubles to (2, 0, 0), turns by 90 degrees to (0,
        // 2, 0), and the parent's (1, 2, 0) makes it (1, 4, 0).
        Assert.Equal(new Vector3(1, 4, 0), host.Find("child").Position, Near);
    }

    [Fact]
    public void Setting_the_world_position_of_a_child_moves_it_there()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject parent = scene.CreateObject("parent");
            parent.LocalPosition = new Vector3(5, 5, 0);
            parent.LocalScale = new Vector3(-1, 2, 1);
            scene.CreateObject("child", parent);
        });
        SceneObject child = host.Find("child");

        child.Position = new Vector3(3, 1, 0);

        Assert.Equal(new Vector3(3, 1, 0), child.Position, Near);
        // The way back through the parent: (3, 1, 0) less (5, 5, 0) is (-2, -4, 0), divided by the
        // scale (-1, 2, 1) gives (2, -2, 0).
        Assert.Equal(new Vector3(2, -2, 0), child.LocalPosition, Near);
    }

    [Fact]
    public void A_new_parent_or_none_keeps_the_world_position()
    {
        using GameHost host = Fixture.Host(scene =>
        {
            SceneObject a = scene.CreateObject("a");
            a.LocalPosition = new Vector3(4, 0, 0);
            SceneObject b = scene.CreateObject("b");
            b.LocalPosition = new Vector3(0, 3, 0);
            b.LocalScale = new Vector3(2, 2, 2);
            scene.CreateObject("child", a).LocalPosition = new Vector3(1, 1, 0);
        });
        SceneObject child = host.Find("child");

        // The child stands at (4, 0, 0) + (1, 1, 0) = (5, 1, 0). To stay there under b, its local
        // position has to become (2.5, -1, 0).
        child.SetParent(host.Find("b"));
        Assert.Equal(new Vector3(5, 1, 0), child.Position, Near);
        Assert.Same(host.Find("b"), child.Parent);

        child.SetParent(null);
        Assert.Equal(new Vector3(5, 1, 0), child.Position, Near);
        Assert.Contains(child, host.Scene.Roots);
    }

    [Fact]
    public void Turning_about_z_adds_to_the_angle()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("fan"));
        SceneObject fan = host.Find("fan");

        fan.RotateZ(30);
        fan.RotateZ(-45);

        // 30 - 45 is read back as -15, not as 345.
        Assert.Equal(-15f, fan.LocalEulerAngles.Z, 4);
    }

    [Fact]
    public void Screen_to_world_and_back_are_exact()
    {
        using GameHost host = Fixture.Host(scene => { });
        Camera camera = host.Scene.MainCamera!;

        // The middle of a 1280 by 720 screen is the camera's own position, compared without a
        // tolerance.
        Assert.Equal(new Vector3(0, 0, -10), camera.ScreenToWorld(new Vector2(640, 360)));
        // Screen zero is the lower left corner: 5 units down and 5 * 1280 / 720 = 8.888889 to the
        // left. Depth counts from the camera, so 10 leads from z -10 to 0.
        Assert.Equal(new Vector3(-8.888889f, -5, 0), camera.ScreenToWorld(Vector2.Zero, depth: 10), Near);
        Vector2 screen = camera.WorldToScreen(new Vector3(4.8f, 1.7f, 10));
        // The screen point holds no depth, so the z of 10 is lost and the point comes back at the
        // camera's z, -10.
        Assert.Equal(new Vector3(4.8f, 1.7f, -10), camera.ScreenToWorld(screen), Near);
    }
}
