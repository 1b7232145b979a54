using System.Numerics;
using System.Text.Json.Nodes;
using CleanAndCook.Game.cleaning;
using CleanAndCook.Game.cleaning.home;
using CleanAndCook.Game.core;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.Tests.cleaning;

/// <summary>The hotel lobby driven by touches, and variants of it run by test rows.</summary>
internal static class Lobby
{
    /// <summary>The lobby's content with its controller replaced by <typeparamref name="T"/> and <paramref name="edit"/> applied.</summary>
    public static GameHost Variant<T>(Action<JsonNode>? edit = null, IPreferenceStore? preferences = null, int copies = 1) where T : CleaningScene
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content");
        JsonNode scene = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "scenes", "hotellobby.json")))!;
        scene["objects"]![0]!["behaviours"]![0]!["class"] = typeof(T).Name;
        edit?.Invoke(scene);
        var files = new Dictionary<string, string>
        {
            ["scenes/variant.json"] = scene.ToJsonString(),
            ["settings.json"] = File.ReadAllText(Path.Combine(folder, "settings.json")),
            ["pictures.json"] = File.ReadAllText(Path.Combine(folder, "pictures.json")),
            ["collections.json"] = File.ReadAllText(Path.Combine(folder, "collections.json")),
        };
        GameContent content = GameContent.FromFiles(files, GameContent.BehaviourTypesIn(typeof(GameManager).Assembly, typeof(Lobby).Assembly));
        SceneSource source = content.Scene("variant");
        var build = new GameBuild("variant", [.. Enumerable.Repeat(source, copies)]);
        return new GameHost(build, content.HostOptions(preferences ?? new MemoryPreferenceStore(), failOnError: true));
    }

    /// <summary>The lobby with its first tool readied by shape button 1 and slid in; no group end has a row.</summary>
    public static GameHost ToolReady(Action<JsonNode>? edit = null) => ToolReady<NoGroupRowsFixture>(edit);

    /// <summary>As <see cref="ToolReady(Action{JsonNode}?)"/>, with the controller <typeparamref name="T"/>, whose button 1 readies the first tool.</summary>
    public static GameHost ToolReady<T>(Action<JsonNode>? edit = null) where T : CleaningScene
    {
        GameHost host = Variant<T>(edit);
        host.Step();
        host.Find("hotellobby").SendMessage("cleaningscenebuttons", 1);
        host.RunFor(1.2);
        return host;
    }

    /// <summary>Drags litter k onto drop target k and lets the after-landing sequence run.</summary>
    public static void Land(GameHost host, int k)
    {
        host.Press(host.Find("litter" + k).Position);
        host.MoveTo(host.Find("bowl" + k).Position);
        host.Release();
        host.Step();
    }

    public static void LandAll(GameHost host)
    {
        for (int k = 1; k <= 10; k++)
        {
            Land(host, k);
        }
        host.RunFor(1.2);
    }

    /// <summary>Moves the held tool so that its tip sits on <paramref name="spot"/>.</summary>
    public static void TipTo(GameHost host, SceneObject tool, Vector3 spot)
    {
        Vector3 tip = tool.Child(0).Position;
        Vector3 finger = host.Input.WorldPosition();
        host.MoveTo(new Vector3(finger.X + spot.X - tip.X, finger.Y + spot.Y - tip.Y, 0));
    }

    /// <summary>Holds <paramref name="tool"/> with its tip on each germ of <paramref name="group"/> until it bursts.</summary>
    public static void Clean(GameHost host, string tool, string group)
    {
        SceneObject held = host.Find(tool);
        host.Press(held.Position);
        foreach (SceneObject germ in host.Find(group).Children.ToList())
        {
            TipTo(host, held, germ.Position);
            host.RunUntil(() => germ.IsDestroyed, 5);
        }
        host.Release();
    }
}

/// <summary>The lobby opening on shape button 1, which shows 2; 2 finishes.</summary>
public sealed class ButtonsFixture() : CleaningScene(hotellobby.Settings with
{
    completionKey = "fixture",
    opening = Opening.firstButton,
    buttonTable = [new(1, show(2)), new(2, finish)],
});

/// <summary>The lobby opening on shape button 1, whose press finishes 3 seconds later.</summary>
public sealed class TimedFixture() : CleaningScene(hotellobby.Settings with
{
    completionKey = "fixture",
    opening = Opening.firstButton,
    buttonTable = [new(1, timedFinish)],
});

/// <summary>The lobby whose button 1 readies the first tool at once, and whose group ends have no rows.</summary>
public sealed class NoGroupRowsFixture() : CleaningScene(hotellobby.Settings with
{
    completionKey = "fixture",
    opening = Opening.firstButton,
    buttonTable = [new(1, setCount(10), firstTool, germTestOn)],
    endOfGroupSwitch = [],
});

/// <summary>The lobby whose second landing waits for a special step of its own, which starts the after-landing sequence a second later.</summary>
public sealed class SpecialLandingFixture() : CleaningScene(hotellobby.Settings with
{
    completionKey = "fixture",
    specialLandings = [new(1, special<SpecialLandingFixture>(static s => s.pose()))],
})
{
    private void pose()
    {
        Log("pose" + count);
        StartSequence(updateNextTool(1f));
    }
}

/// <summary>A lobby whose first landing runs a special step of another scene.</summary>
public sealed class ForeignStepFixture() : CleaningScene(hotellobby.Settings with
{
    completionKey = "fixture",
    landingSwitch = [new(1, special<hotellobby>(static _ => { }))],
});

/// <summary>The lobby's first tool with the fade of the kitchen and the garden and tree.</summary>
public sealed class SlowFadeFixture() : CleaningScene(hotellobby.Settings with
{
    completionKey = "fixture",
    opening = Opening.firstButton,
    buttonTable = [new(1, setCount(10), firstTool, germTestOn)],
    endOfGroupSwitch = [],
    fadeStep = exampleclean.Settings.fadeStep,
    vanishThreshold = exampleclean.Settings.vanishThreshold,
});
