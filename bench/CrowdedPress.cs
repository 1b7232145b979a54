using System.Numerics;
using BenchmarkDotNet.Attributes;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Bench;

/// <summary>
/// A press and its release, two frames, in the lobby with 100 times its objects: the objects that run no behaviour
/// are copied in their places until the scene holds a hundredfold, and the finger comes down on a germ.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(Runs.Warmups)]
[IterationCount(Runs.Iterations)]
public class CrowdedPress
{
    private GameHost _host = null!;
    private Vector2 _point;

    [GlobalSetup]
    public void Setup()
    {
        _host = Lobby.Open();
        int before = Count(_host.Scene);
        SceneObject[] plain = [.. _host.Scene.Roots.Where(r => !HasBehaviour(r))];
        while (Count(_host.Scene) < 100 * before)
        {
            foreach (SceneObject root in plain)
            {
                _host.Instantiate(root, root.Position, root.EulerAngles);
            }
        }
        _host.Step();
        SceneObject germ = _host.Find("SCENE GERMS").Child(0).Child(0);
        _point = _host.Scene.MainCamera!.WorldToScreen(germ.Position);
        Press();
        Lobby.Check(_host, _host.HitTest(_point) is not null, "a hundredfold scene with a germ under the finger");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Press()
    {
        _host.Input.Press(_point);
        _host.Step();
        _host.Input.Release();
        _host.Step();
    }

    private static int Count(Scene scene) => scene.AllObjects().Count();

    private static bool HasBehaviour(SceneObject o) => o.GetAll<Behaviour>().Any() || o.Children.Any(HasBehaviour);
}
