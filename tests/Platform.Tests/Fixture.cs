/*
 * Builds the small game hosts that engine tests run against, and turns world points into touches
 * on their screen. A test passes a function that fills a scene; Host wraps it so that a camera is
 * there first, and Screen and Tap later rely on that camera. Recorder goes on objects whose
 * callbacks matter, and its console lines give their order.
 */
using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Tests;

/// <summary>Small hosts for engine tests: a camera at z -10 looking at a 1280 by 720 screen of 10 units' height.</summary>
internal static class Fixture
{
    /// <summary>
    /// The scene name "only" shows up in lookup error messages that tests compare word for word.
    /// </summary>
    public static GameHost Host(Action<Scene> populate, bool failOnError = true) =>
        Host(failOnError, ("only", populate));

    /// <summary>
    /// Scenes keep the order given, so LoadScene(1) opens the second one.
    /// </summary>
    public static GameHost Host(bool failOnError, params (string Name, Action<Scene> Populate)[] scenes) =>
        new(new GameBuild("test", [.. scenes.Select(s => new SceneSource(s.Name, scene =>
        {
            AddCamera(scene);
            s.Populate(scene);
        }))]), new GameHostOptions { FailOnError = failOnError });

    public static void AddCamera(Scene scene)
    {
        SceneObject camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.Add<Camera>().OrthographicSize = 5;
    }

    /// <summary>
    /// The point is local, so under a parent it is an offset from that parent. A box of size 1 at x
    /// 2 spans 1.5 to 2.5.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector3 at, SceneObject? parent = null, float size = 1f)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.Add<BoxCollider>().Size = new Vector3(size);
        return o;
    }

    /// <summary>The screen point over a world point, through the open scene's camera.</summary>
    public static Vector2 Screen(this GameHost host, Vector3 world) => host.Scene.MainCamera!.WorldToScreen(world);

    /// <summary>
    /// Runs two frames, one for the press and one for the lift, because a touch does not begin and
    /// end in the same frame.
    /// </summary>
    public static void Tap(this GameHost host, Vector3 world)
    {
        host.Input.Press(host.Screen(world));
        host.Step();
        host.Input.Release();
        host.Step();
    }
}

/// <summary>Writes every call it gets to the console as "name:Hook", so tests read the order back.</summary>
internal sealed class Recorder : Behaviour
{
    protected override void Awake() => Log($"{Object.Name}:Awake");

    protected override void OnEnable() => Log($"{Object.Name}:OnEnable");

    protected override void OnDisable() => Log($"{Object.Name}:OnDisable");

    protected override void Start() => Log($"{Object.Name}:Start");

    protected override void Update() => Log($"{Object.Name}:Update");

    protected override void OnPress() => Log($"{Object.Name}:Press");

    protected override void OnDrag() => Log($"{Object.Name}:Drag");

    protected override void OnRelease() => Log($"{Object.Name}:Release");
}
