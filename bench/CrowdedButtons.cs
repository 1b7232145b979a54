using System.Numerics;
using BenchmarkDotNet.Attributes;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Bench;

/// <summary>
/// The lobby played whole by the scripted player, as alone, with extra shown buttons beside its own: 1,000 piled on
/// one spot, 1,000 in rows under a panel that covers them all, or 10,000 side by side in one row. The player must not
/// slow with the square of the buttons: its work grows with the objects the lobby holds.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(Runs.Warmups)]
[IterationCount(Runs.Iterations)]
public class CrowdedButtons
{
    private const int Extra = 1000;
    private const int InARow = 10_000;

    [Params("none", "piled", "under a panel", "in a row")]
    public string Buttons { get; set; } = "";

    [Benchmark]
    public double Play()
    {
        using var run = new PlayRun(Content.Shared, Content.Shared.OneSceneBuild("hotellobby"), new MemoryPreferenceStore());
        // Beside the view, where no move of the lobby reaches them.
        switch (Buttons)
        {
            case "piled":
                for (int i = 0; i < Extra; i++)
                {
                    AddButton(run.Host, "extra" + i, new Vector3(60, 0, 0));
                }
                break;
            case "under a panel":
                SceneObject panel = run.Host.Scene.CreateObject("panel");
                panel.Position = new Vector3(75, 0, -2);
                panel.Add<MeshRenderer>();
                panel.Add<BoxCollider>().Size = new Vector3(40, 40, 1);
                for (int i = 0; i < Extra; i++)
                {
                    AddButton(run.Host, "extra" + i, new Vector3(60 + (0.6f * (i % 50)), -10 + (i / 50), 0));
                }
                break;
            case "in a row":
                for (int i = 0; i < InARow; i++)
                {
                    AddButton(run.Host, "extra" + i, new Vector3(60 + (0.6f * i), 0, 0));
                }
                break;
            default:
                break;
        }
        if (!run.Play(RunGoals.SceneDone, 600))
        {
            throw new InvalidOperationException(run.Player.Stuck?.ToString());
        }
        return run.Host.Time;
    }

    private static void AddButton(GameHost host, string name, Vector3 at)
    {
        SceneObject button = host.Scene.CreateObject(name);
        button.Position = at;
        button.Add<MeshRenderer>();
        button.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 1);
        button.Add<TkButton>();
    }
}
