/*
 * Times single steps of a lobby host that setup has already played up to its first tool, so
 * neither loading nor dragging is measured. The host is kept between calls, so each measured frame
 * goes on from the one before.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Bench;

/// <summary>One frame of the hotel lobby while its germ test runs: the first tool readied, its germs waiting.</summary>
[MemoryDiagnoser]
public class LobbyFrame
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameContent content = Content.Load();
        _host = new GameHost(content.OneSceneBuild("hotellobby"), content.HostOptions(new MemoryPreferenceStore()));
        _host.Step();
        // Names count from 1, and litter k goes to bowl k.
        for (int k = 1; k <= 10; k++)
        {
            Drag(_host.Find("litter" + k).Position, _host.Find("bowl" + k).Position);
        }
        _host.RunFor(2);
        // Without this check a failed drag would leave a different, cheaper or dearer frame to be
        // timed unnoticed.
        if (!_host.Find("tool1").ActiveInHierarchy || _host.Console.Errors.Count > 0)
        {
            throw new InvalidOperationException("The lobby did not reach its first tool.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void GermTestFrame() => _host.Step();

    private void Drag(Vector3 from, Vector3 to)
    {
        Camera camera = _host.Scene.MainCamera!;
        _host.Input.Press(camera.WorldToScreen(from));
        _host.Step();
        _host.Input.MoveTo(camera.WorldToScreen(to));
        _host.Step();
        _host.Input.Release();
        _host.Step();
        _host.Step();
    }
}
