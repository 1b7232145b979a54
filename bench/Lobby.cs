using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Bench;

/// <summary>The hotel lobby brought to the states the frame benchmarks measure.</summary>
internal static class Lobby
{
    public static GameHost Open()
    {
        var host = new GameHost(Content.Shared.OneSceneBuild("hotellobby"), Content.Shared.HostOptions(new MemoryPreferenceStore()));
        host.Step();
        return host;
    }

    /// <summary>Every litter item in its bowl and the first cleaning tool readied, its germs waiting.</summary>
    public static GameHost AtFirstTool()
    {
        GameHost host = Open();
        for (int k = 1; k <= 10; k++)
        {
            Drag(host, host.Find("litter" + k).Position, host.Find("bowl" + k).Position);
        }
        host.RunFor(2);
        Check(host, host.Find("tool1").ActiveInHierarchy, "its first tool");
        return host;
    }

    /// <summary>The lobby played by the scripted player until its completion flag is written: the finish is playing.</summary>
    public static GameHost AtFinish()
    {
        var run = new PlayRun(Content.Shared, Content.Shared.OneSceneBuild("hotellobby"), new MemoryPreferenceStore());
        if (!run.Play(r => r.LastFinishAt is not null, 600))
        {
            throw new InvalidOperationException(run.Player.Stuck?.ToString());
        }
        if (run.Host.Input.IsDown)
        {
            run.Host.Input.Release();
        }
        run.Host.Step();
        return run.Host;
    }

    public static void Drag(GameHost host, Vector3 from, Vector3 to)
    {
        Camera camera = host.Scene.MainCamera!;
        host.Input.Press(camera.WorldToScreen(from));
        host.Step();
        host.Input.MoveTo(camera.WorldToScreen(to));
        host.Step();
        host.Input.Release();
        host.Step();
        host.Step();
    }

    public static void Check(GameHost host, bool reached, string what)
    {
        if (!reached || host.Console.Errors.Count > 0)
        {
            throw new InvalidOperationException($"The lobby did not reach {what}: {string.Join("; ", host.Console.Errors)}");
        }
    }
}
