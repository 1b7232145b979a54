/*
 * Builds a small scene for button tests and drives it with simulated input. Host creates the
 * camera, the receiving controller and the button, then hands back the running host, which the
 * caller must dispose. Press and Lift turn a world point into a screen point through the main
 * camera and run one frame each, so a press and its lift fall in different frames.
 */
using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Platform.Tests.Toolkit;

/// <summary>
/// A scene with a toolkit button "BUTTON1" (a unit box at the origin) wired to the object "controller", whose
/// <see cref="Controller"/> writes what it receives to the console.
/// </summary>
internal static class ButtonScene
{
    /// <summary>
    /// The unit box reaches 0.5 from the origin on each axis, so this point is inside it but off
    /// centre, and x = 3 is well outside.
    /// </summary>
    public static readonly Vector3 OnButton = new(0.2f, -0.3f, 0);
    public static readonly Vector3 OffButton = new(3, 0, 0);

    public static GameHost Host(string operation, int itemno, out TkButton button, bool failOnError = true)
    {
        var host = new GameHost(
            new GameBuild("buttons", [new SceneSource("s", scene =>
            {
                SceneObject camera = scene.CreateObject("Main Camera");
                camera.LocalPosition = new Vector3(0, 0, -10);
                camera.Add<Camera>();
                SceneObject controller = scene.CreateObject("controller");
                controller.Add<Controller>();
                SceneObject b = scene.CreateObject("BUTTON1");
                b.Add<BoxCollider>();
                TkButton tk = b.Add<TkButton>();
                tk.Target = controller;
                tk.Operation = operation;
                tk.Itemno = itemno;
            })]),
            new GameHostOptions { FailOnError = failOnError });
        host.Step();
        button = host.Find("BUTTON1").Get<TkButton>();
        return host;
    }

    public static Vector2 Screen(this GameHost host, Vector3 world) => host.Scene.MainCamera!.WorldToScreen(world);

    public static void Press(this GameHost host, Vector3 world)
    {
        host.Input.Press(host.Screen(world));
        host.Step();
    }

    public static void Lift(this GameHost host, Vector3 world)
    {
        // The pointer moves before the release, so the button is judged by where the lift happens,
        // not by where the press was.
        host.Input.MoveTo(host.Screen(world));
        host.Input.Release();
        host.Step();
    }

    public sealed class Controller : Behaviour
    {
        /// <summary>
        /// The two overloads log different text, which shows whether the message arrived with a
        /// number.
        /// </summary>
        public void pick() => Log("pick without argument");

        public void pick(int number) => Log($"pick {number}");

        /// <summary>
        /// There is no overload without a parameter here, so an item number of 0 has to arrive as
        /// an argument.
        /// </summary>
        public void cleaningscenebuttons(int i) => Log($"cleaningscenebuttons {i}");
    }
}
