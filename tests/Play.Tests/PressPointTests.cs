/*
 * Checks which buttons a touch can hit when other boxes lie over, under or level with them. Each
 * test hands Host a callback that fills a scene through Button and Cover, steps the host once and
 * then queries it. A button counts as pressable when Sight.PressPoint finds a point for it and
 * SceneView lists it. The camera stands at z -10, so a box with a smaller z lies nearer to it.
 */
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Tests;

/// <summary>Whether a touch can reach a button: some point of its box where it is what a touch hits, covers and ties included.</summary>
public class PressPointTests
{
    /// <summary>A unit button at the origin, and a cover described by its boxes ("x y width height z" each), before or after it, with a sorting order.</summary>
    [Theory]
    [InlineData("the same box, after the button", new[] { "0 0 1 1 0" }, true, 0, false)]
    [InlineData("the same box, before the button", new[] { "0 0 1 1 0" }, false, 0, true)]
    [InlineData("a larger box nearer the camera", new[] { "0 0 3 3 -1" }, false, 0, false)]
    [InlineData("a larger box behind", new[] { "0 0 3 3 1" }, true, 0, true)]
    [InlineData("a nearer box over the centre and the left", new[] { "-0.2 0 0.7 1 -1" }, true, 0, true)]
    [InlineData("two nearer boxes that cover it together", new[] { "-0.25 0 0.6 1.2 -1", "0.25 0 0.6 1.2 -1" }, true, 0, false)]
    [InlineData("the same depth, drawn above", new[] { "0 0 2 2 0" }, false, 5, false)]
    [InlineData("the same depth, drawn below", new[] { "0 0 2 2 0" }, true, -5, true)]
    public void A_button_is_pressable_where_a_touch_hits_it(string cover, string[] boxes, bool coverAfter, int coverOrder, bool pressable)
    {
        _ = cover;
        using GameHost host = Host(scene =>
        {
            // Creation order is part of the case: at equal depth and sorting order the object
            // created later takes the touch, so the same box hides the button when made after it
            // and leaves it pressable when made before.
            if (!coverAfter)
            {
                Cover(scene, boxes, coverOrder);
            }
            Button(scene, "button", Vector3.Zero);
            if (coverAfter)
            {
                Cover(scene, boxes, coverOrder);
            }
        });
        host.Step();

        // The search for a point and the list of buttons must agree, so both are held to the same
        // expectation.
        Assert.Equal(pressable, Sight.PressPoint(host, host.Find("button")) is not null);
        Assert.Equal(pressable, SceneView.Look(host).Buttons.Any(b => b.Name == "button"));
    }

    [Fact]
    public void Of_buttons_piled_on_one_spot_only_the_last_can_be_pressed()
    {
        using GameHost host = Host(scene =>
        {
            for (int i = 0; i < 50; i++)
            {
                Button(scene, "pile" + i, new Vector3(2, 1, 0));
            }
            Button(scene, "apart", new Vector3(-2, 1, 0));
        });
        host.Step();

        // The pile ties in depth and sorting order, so the button made last hides the 49 before
        // it, while the one standing apart stays pressable.
        Assert.Equal(["pile49", "apart"], SceneView.Look(host).Buttons.Select(b => b.Name));
    }

    private static void Button(Scene scene, string name, Vector3 at)
    {
        SceneObject button = scene.CreateObject(name);
        button.Position = at;
        button.Add<MeshRenderer>();
        button.Add<BoxCollider>();
        button.Add<TkButton>();
    }

    private static void Cover(Scene scene, string[] boxes, int order)
    {
        SceneObject cover = scene.CreateObject("cover");
        cover.Add<MeshRenderer>().SortingOrder = order;
        foreach (string box in boxes)
        {
            float[] v = [.. box.Split(' ').Select(t => float.Parse(t, System.Globalization.CultureInfo.InvariantCulture))];
            BoxCollider collider = cover.Add<BoxCollider>();
            // The depth comes fifth in the text. For "-0.2 0 0.7 1 -1" the box spans x -0.55 to
            // 0.15, which leaves the button's strip from 0.15 to 0.5 free.
            collider.Center = new Vector3(v[0], v[1], v[4]);
            collider.Size = new Vector3(v[2], v[3], 1);
        }
    }

    private static GameHost Host(Action<Scene> populate) =>
        new(new GameBuild("press", [new SceneSource("press", scene =>
        {
            SceneObject camera = scene.CreateObject("Main Camera");
            camera.LocalPosition = new Vector3(0, 0, -10);
            camera.Add<Camera>();
            populate(scene);
        })]), new GameHostOptions { FailOnError = true });
}
