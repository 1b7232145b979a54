using BenchmarkDotNet.Attributes;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Bench;

/// <summary>A frame of the lobby's germ test with its first tool readied, with the germs of its group copied to 1, 10 or 100 times as many.</summary>
[MemoryDiagnoser]
[WarmupCount(Runs.Warmups)]
[IterationCount(Runs.Iterations)]
public class GermTest
{
    private GameHost _host = null!;

    [Params(1, 10, 100)]
    public int Germs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = Lobby.AtFirstTool();
        SceneObject group = _host.Find("SCENE GERMS").Child(0);
        SceneObject[] originals = [.. group.Children];
        foreach (SceneObject germ in originals)
        {
            for (int k = 1; k < Germs; k++)
            {
                // A copy takes the germ alone: its marker stays with the original.
                SceneObject copy = _host.Instantiate(germ, germ.Position, germ.EulerAngles);
                foreach (SceneObject child in copy.Children)
                {
                    _host.Destroy(child);
                }
                copy.SetParent(group);
            }
        }
        _host.Step();
        Lobby.Check(_host, group.ChildCount == originals.Length * Germs, $"{Germs} times its germs");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
