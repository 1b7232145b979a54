using System.Numerics;
using System.Text.RegularExpressions;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;
using CleanAndCook.Play.Runs;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Game.Tests.builds;

/// <summary>
/// The keys are shared between builds (the home bedroom writes the hotel bedroom's key), so a selection may be opened
/// with keys that none of its own areas writes: it shows a tick only on the button of an area whose scene writes it.
/// </summary>
public partial class SelectionTickTests
{
    /// <summary>An area button, the scene it opens and the keys that scene writes once the scripted player has finished it.</summary>
    private sealed record Area(string Button, string Scene, string[] Keys);

    /// <summary>Every area of every cleaning build, by build: together they write every completion key of the game.</summary>
    private static readonly Lazy<Dictionary<string, List<Area>>> AreasByBuild = new(() =>
        TestGame.Content.Builds.Where(b => !b.IsChain).ToDictionary(b => b.Name, b => FindAreas(b.Name)));

    private static string[] EveryKey =>
        [.. AreasByBuild.Value.Values.SelectMany(areas => areas).SelectMany(a => a.Keys).Distinct().Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(ScreenTests.AreaBuilds), MemberType = typeof(ScreenTests))]
    public void With_every_key_of_the_game_written_a_tick_shows_in_view_on_a_button_iff_the_scene_it_opens_writes_the_ticks_key(string build)
    {
        List<Area> areas = AreasByBuild.Value[build];
        Assert.NotEmpty(areas);
        string[] everyKey = EveryKey;
        HashSet<string> setting = Shown(build, []);
        // Which keys show which tick: each key written alone.
        var keysOf = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (string key in everyKey)
        {
            foreach (string tick in Shown(build, [key]).Except(setting))
            {
                (keysOf.TryGetValue(tick, out List<string>? keys) ? keys : keysOf[tick] = []).Add(key);
            }
        }

        using GameHost host = OpenSelection(build, everyKey);
        var faults = new List<string>();
        SceneObject[] ticks = [.. Sight.ActiveObjects(host).Where(o => Sight.IsShown(o) && !setting.Contains(o.Path))];
        foreach (Area area in areas)
        {
            Bounds button = host.Find(area.Button).GetAll<Collider>().Single(c => c.IsLive).Bounds;
            foreach (SceneObject tick in ticks)
            {
                List<string> keys = keysOf.GetValueOrDefault(tick.Path) ?? [];
                bool onButton = InView(host, tick.Position) && button.ContainsXY(Flat(tick.Position));
                bool belongs = area.Keys.Intersect(keys).Any();
                if (onButton != belongs)
                {
                    faults.Add(onButton
                        ? $"'{tick.Path}' (keys {Listed(keys)}) shows on '{area.Button}', whose scene '{area.Scene}' writes {Listed(area.Keys)}"
                        : $"'{tick.Path}' (keys {Listed(keys)}) is not shown on '{area.Button}', whose scene '{area.Scene}' writes {Listed(area.Keys)}");
                }
            }
        }
        foreach (SceneObject tick in ticks.Where(t => InView(host, t.Position) && !areas.Any(a => host.Find(a.Button).GetAll<Collider>().Any(c => c.Bounds.ContainsXY(Flat(t.Position))))))
        {
            faults.Add($"'{tick.Path}' shows in view on no area button");
        }

        Assert.True(faults.Count == 0, $"Build '{build}' with the keys {Listed(everyKey)} written:\n  " + string.Join("\n  ", faults));
    }

    [Fact]
    public void The_school_played_after_the_hotel_on_one_store_cleans_every_school_area()
    {
        var preferences = new MemoryPreferenceStore();
        using (Play("hotel", preferences, out _))
        {
            Assert.Equal(AreasByBuild.Value["hotel"].SelectMany(a => a.Keys).Distinct().Order(StringComparer.Ordinal), preferences.Saved.Keys.Order(StringComparer.Ordinal));
        }

        using PlayRun school = Play("school", preferences, out AreaRound round);

        Assert.Equal(TestGame.Areas("school"), round.Visits.Select(v => v.Scene));
        Assert.All(round.Visits, v => Assert.NotNull(v.FinishedAt));
    }

    private static PlayRun Play(string build, IPreferenceStore preferences, out AreaRound round)
    {
        round = new AreaRound();
        var run = new PlayRun(TestGame.Content, TestGame.Content.Build(build), preferences, moves: SceneMoves.ForGame(round.Choice));
        round.Watch(run);
        Assert.True(run.Play(RunGoals.For(oneScene: false, round), 3600), run.Player.Stuck?.ToString());
        return run;
    }

    /// <summary>Presses each area button of the build's selection and plays the scene it opens until a key is saved.</summary>
    private static List<Area> FindAreas(string build)
    {
        string[] buttons;
        using (GameHost selection = OpenSelection(build, []))
        {
            buttons = [.. Sight.ActiveObjects(selection)
                .Where(o => AreaName().IsMatch(o.Name) && Sight.IsPressableButton(selection, o))
                .Select(o => o.Name)];
        }
        var areas = new List<Area>();
        foreach (string button in buttons)
        {
            var preferences = new MemoryPreferenceStore();
            using GameHost host = TestGame.OpenBuild(build, preferences, firstScene: AreaChoice.Selection);
            host.Step();
            host.Step();
            host.Tap(host.Find(button));
            for (int i = 0; i < 5 && host.Scene.BuildIndex == AreaChoice.Selection; i++)
            {
                host.Step();
            }
            Assert.True(host.Scene.BuildIndex > AreaChoice.Selection, $"'{button}' of build '{build}' opens no area.");
            string scene = host.Scene.Name;
            // Played with the scene moves of the game (the bathroom's toilet flush), and only while the scene shows:
            // a player that gave up on it would press its back button and write some other area's key.
            Assert.True(new ScriptedPlayer(host, SceneMoves.ForGame()).PlayUntil(() => host.Scene.Name != scene || preferences.Saved.Values.Contains(1), 600)
                && host.Scene.Name == scene, $"The scripted player could not finish '{scene}', opened by '{button}' of build '{build}'.");
            areas.Add(new Area(button, scene, [.. preferences.Saved.Where(kv => kv.Value == 1).Select(kv => kv.Key)]));
        }
        return areas;
    }

    /// <summary>The build's selection with <paramref name="keys"/> at 1, once it has started and shown its ticks.</summary>
    private static GameHost OpenSelection(string build, string[] keys)
    {
        GameHost host = TestGame.OpenBuild(build, new MemoryPreferenceStore(keys.ToDictionary(k => k, _ => 1)), firstScene: AreaChoice.Selection);
        host.Step();
        host.Step();
        return host;
    }

    private static HashSet<string> Shown(string build, string[] keys)
    {
        using GameHost host = OpenSelection(build, keys);
        return [.. Sight.ActiveObjects(host).Where(Sight.IsShown).Select(o => o.Path)];
    }

    private static bool InView(GameHost host, Vector3 p) =>
        host.Scene.MainCamera!.WorldToScreen(p) is var s && s.X >= 0 && s.X <= host.ScreenWidth && s.Y >= 0 && s.Y <= host.ScreenHeight;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static string Listed(IEnumerable<string> keys) =>
        keys.Any() ? string.Join(", ", keys.Select(k => $"\"{k}\"")) : "none";

    [GeneratedRegex("^area[0-9]+$", RegexOptions.CultureInvariant)]
    private static partial Regex AreaName();
}
