/*
 * Moves a child in world y under a turned or a mirrored parent and checks its world position after
 * 30, 45 and 60 frames. In half of the cases the parent shifts midway: the child's x, which the
 * tween was not given, goes along, while y keeps to its path.
 */
using System.Numerics;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform.Tests.Tweens;

/// <summary>A world-space move of a child follows its path in world coordinates, whatever its parent is or does.</summary>
public class WorldMoveTests
{
    [Theory]
    [InlineData("moved and mirrored", false)]
    [InlineData("turned", false)]
    [InlineData("moved and mirrored", true)]
    [InlineData("turned", true)]
    public void A_world_move_of_y_alone_glides_in_world_y_and_follows_the_parent_in_x(string parent, bool parentMovesMidway)
    {
        using GameHost host = TweenFixture.Host(scene =>
        {
            SceneObject p = scene.CreateObject("parent");
            p.LocalPosition = new Vector3(-4, 3, 0);
            if (parent == "turned")
            {
                p.LocalEulerAngles = new Vector3(0, 0, 30);
            }
            else
            {
                p.LocalScale = new Vector3(2, -1, 1);
            }
            scene.CreateObject("child", p).Position = new Vector3(2, 1, 0);
        });
        SceneObject child = host.Find("child");

        Tween.MoveTo(child, y: 3f, time: 1f, easeType: EaseType.Linear);
        // Half of the 1 s move: y is 1 + 2 * 0.5 = 2.
        host.Frames(30);
        TweenFixture.Near(new Vector3(2, 2, 0), child.Position);
        float x = 2;
        if (parentMovesMidway)
        {
            // The shift takes the child's x from 2 to 5; its 1 in y must not show, since the tween
            // sets world y.
            host.Find("parent").LocalPosition += new Vector3(3, 1, 0);
            x = 5;
        }
        host.Frames(15);
        TweenFixture.Near(new Vector3(x, 2.5f, 0), child.Position);
        host.Frames(15);
        TweenFixture.Near(new Vector3(x, 3, 0), child.Position);
        Assert.Empty(Tween.Running(child));
    }
}
