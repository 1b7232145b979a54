using System.Text.Json.Nodes;
using CleanAndCook.Game.core;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;

namespace CleanAndCook.Game.Tests.making;

/// <summary>The game's making scenes, as they stand or edited for a test.</summary>
internal static class MakingContent
{
    /// <summary>Scene <paramref name="scene"/> of content/scenes with <paramref name="edit"/> applied, opened alone.</summary>
    public static GameHost Variant(string scene, Action<JsonNode> edit, IPreferenceStore? preferences = null)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content");
        string file = Directory.EnumerateFiles(Path.Combine(folder, "scenes"), scene + ".json", SearchOption.AllDirectories).Single();
        JsonNode node = JsonNode.Parse(File.ReadAllText(file),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(node);
        var files = new Dictionary<string, string>
        {
            [$"scenes/{scene}.json"] = node.ToJsonString(),
            ["settings.json"] = File.ReadAllText(Path.Combine(folder, "settings.json")),
            ["pictures.json"] = File.ReadAllText(Path.Combine(folder, "pictures.json")),
            ["collections.json"] = File.ReadAllText(Path.Combine(folder, "collections.json")),
        };
        GameContent content = GameContent.FromFiles(files, GameContent.BehaviourTypesIn(typeof(GameManager).Assembly));
        // Kept under its own name, so that the player makes the scene's own moves.
        return new GameHost(new GameBuild("variant", [content.Scene(scene)]),
            content.HostOptions(preferences ?? new MemoryPreferenceStore(), failOnError: true));
    }

    /// <summary>The object named <paramref name="name"/> anywhere in the scene's tree of objects.</summary>
    public static JsonObject Object(JsonNode scene, string name) =>
        Walk(scene["objects"]!.AsArray()).First(o => (string?)o["name"] == name);

    private static IEnumerable<JsonObject> Walk(JsonArray objects)
    {
        foreach (JsonObject o in objects.OfType<JsonObject>())
        {
            yield return o;
            if (o["children"] is JsonArray children)
            {
                foreach (JsonObject child in Walk(children))
                {
                    yield return child;
                }
            }
        }
    }

    /// <summary>Presses <paramref name="obj"/> and carries it onto <paramref name="target"/>, where it lands while held.</summary>
    public static void DropOn(GameHost host, SceneObject obj, SceneObject target)
    {
        host.Press(obj.Position);
        host.MoveTo(target.Position);
    }

    /// <summary>Plays the shower and toilet up to its first tool, slid in and not held; returns the tool.</summary>
    public static SceneObject FirstToolReady(GameHost host)
    {
        var player = new ScriptedPlayer(host, SceneMoves.ForGame());
        Assert.True(player.PlayUntil(() => host.TryFind("brush1", out SceneObject? b) && b.LocalPosition.X < 34.15f, 120), player.Stuck?.ToString());
        if (host.Input.IsDown)
        {
            host.Release();
        }
        return host.Find("brush1");
    }
}
