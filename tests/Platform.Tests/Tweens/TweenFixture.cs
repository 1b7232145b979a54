using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Tests.Tweens;

/// <summary>A host whose one scene holds a camera and what the test puts there, stepped once so that starts have run.</summary>
internal static class TweenFixture
{
    public static GameHost Host(Action<Scene> populate, bool failOnError = true)
    {
        var host = new GameHost(
            new GameBuild("tweens", [new SceneSource("s", scene =>
            {
                SceneObject camera = scene.CreateObject("Main Camera");
                camera.LocalPosition = new Vector3(0, 0, -10);
                camera.Add<Camera>();
                populate(scene);
            })]),
            new GameHostOptions { FailOnError = failOnError });
        host.Step();
        return host;
    }

    /// <summary>A host with one object named "box" at <paramref name="at"/>.</summary>
    public static GameHost Box(Vector3 at, out SceneObject box)
    {
        GameHost host = Host(scene => scene.CreateObject("box").LocalPosition = at);
        box = host.Find("box");
        return host;
    }

    public static void Frames(this GameHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Step();
        }
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    public static int Count(this GameConsole console, string line) => console.Lines.Count(l => l == line);
}

/// <summary>Writes "name done" to the console for each completion it receives.</summary>
internal sealed class Done : Behaviour
{
    public void legDone() => Log($"{Object.Name} done");

    public void fails() => throw new InvalidOperationException($"{Object.Name} failed");
}
