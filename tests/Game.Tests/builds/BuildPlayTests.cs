/*
 * Plays whole builds with the scripted player and checks which areas are visited and which ticks
 * the selection then shows. `Play` joins a build, a preference store and a round of areas into one
 * run, and the tests compare its visits with `TestGame.Areas`. Ticks follow from the preferences,
 * so a test sets up or carries over progress by choosing the store it passes. The remaining tests
 * open a host on the selection, scene 1, and step and tap it directly.
 */
using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;
using CleanAndCook.Play.Runs;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Game.Tests.builds;

public class BuildPlayTests
{
    /// <summary>Plays <paramref name="build"/> from its menu through every area, as the runner does.</summary>
    private static (PlayRun Run, AreaRound Round, bool Done) Play(string build, IPreferenceStore preferences)
    {
        // The round comes first because its choice feeds the scene moves, and it must watch the
        // run before play starts to record the visits. The run is returned undisposed, since
        // callers still read its host; they must dispose it.
        var round = new AreaRound();
        var run = new PlayRun(TestGame.Content, TestGame.Content.Build(build), preferences, moves: SceneMoves.ForGame(round.Choice));
        round.Watch(run);
        bool done = run.Play(RunGoals.For(oneScene: false, round), 3600);
        return (run, round, done);
    }

    /// <summary>The selection's ticks, "tick1" on, each whether it shows.</summary>
    private static bool[] Ticks(GameHost host) => [.. TickObjects(host).Select(t => t.Get<MeshRenderer>().Enabled)];

    /// <summary>
    /// Stops at the first missing number: with `tick1`, `tick2` and `tick4` only two are returned.
    /// The search is lazy, so it must be enumerated while the host is open.
    /// </summary>
    private static IEnumerable<SceneObject> TickObjects(GameHost host)
    {
        for (int i = 1; host.TryFind("tick" + i.ToString(CultureInfo.InvariantCulture), out SceneObject? tick); i++)
        {
            yield return tick;
        }
    }

    [EveryAreaTickedFact]
    public void A_build_whose_selection_ticks_every_area_is_played_from_the_menu_through_every_area_and_a_second_run_starts_with_every_tick()
    {
        string build = EveryAreaTicked.Build!;
        // Both plays share this store, so the second starts from the keys the first one saved.
        var preferences = new MemoryPreferenceStore();
        (PlayRun run, AreaRound round, bool done) = Play(build, preferences);
        using (run)
        {
            Assert.True(done, run.Player.Stuck?.ToString());
            Assert.Equal(TestGame.Areas(build), round.Visits.Select(v => v.Scene));
            Assert.All(round.Visits, v => Assert.NotNull(v.FinishedAt));
            Assert.Equal(TestGame.Content.Build(build).Scenes[AreaChoice.Selection].Name, run.Host.Scene.Name);
            // `Assert.All` passes on an empty list, so this makes sure there are ticks to check.
            Assert.NotEmpty(Ticks(run.Host));
            Assert.All(Ticks(run.Host), Assert.True);
            Assert.Empty(run.Host.Console.Errors);
        }

        (PlayRun again, AreaRound secondRound, bool secondDone) = Play(build, preferences);
        using (again)
        {
            Assert.True(secondDone);
            // With every tick already showing, the goal must be reached without entering an area.
            Assert.Empty(secondRound.Visits);
            Assert.All(Ticks(again.Host), Assert.True);
        }
    }

    [Fact]
    public void Area_button_3_opens_the_lobby_whose_finish_ticks_tick3_back_on_the_selection()
    {
        var preferences = new MemoryPreferenceStore();
        using GameHost host = TestGame.OpenBuild("hotel", preferences, firstScene: 1);
        host.Step();

        host.Tap(host.Find("area3"));
        host.Step();
        Assert.Equal("hotellobby", host.Scene.Name);
        // The key is absent until the lobby is finished, and `GetValueOrDefault` reads that as 0.
        // The saved key is `lobby`, though the scene is named `hotellobby`.
        Assert.True(new ScriptedPlayer(host).PlayUntil(() => preferences.Saved.GetValueOrDefault("lobby") == 1, 600));
        host.Tap(host.Find("next"));
        host.Step();

        Assert.Equal("areaselection", host.Scene.Name);
        // Compares the whole list of showing ticks, so a second one would fail the test as well.
        Assert.Equal(["tick3"], TickObjects(host).Where(t => t.Get<MeshRenderer>().Enabled).Select(t => t.Name));
    }

    /// <summary>Every build of a round of areas but the one whose every area is ticked, whose play has a test of its own above.</summary>
    public static TheoryData<string> OtherAreaBuilds() =>
        [.. TestGame.Content.Builds.Where(b => !b.IsChain && b.Name != EveryAreaTicked.Build).Select(b => b.Name)];

    [Theory]
    [MemberData(nameof(OtherAreaBuilds))]
    public void The_other_builds_are_played_through_every_area(string build)
    {
        string[] areas = TestGame.Areas(build);
        // Without areas, a round that visited nothing would match the empty list below.
        Assert.NotEmpty(areas);
        (PlayRun run, AreaRound round, bool done) = Play(build, new MemoryPreferenceStore());
        using (run)
        {
            Assert.True(done, run.Player.Stuck?.ToString());
            Assert.Equal(areas, round.Visits.Select(v => v.Scene));
            Assert.All(round.Visits, v => Assert.NotNull(v.FinishedAt));
        }
    }

    [Fact]
    public void Each_home_area_button_opens_its_home_scene_and_the_bedroom_s_key_ticks_the_bedroom_s_button_only()
    {
        string[] areas = TestGame.Areas("home");
        // Each button gets a fresh host with an empty store, so no earlier visit affects it.
        // Button numbers start at 1 and the array at 0, so `area1` must open `areas[0]`.
        for (int i = 1; i <= areas.Length; i++)
        {
            using GameHost host = TestGame.OpenBuild("home", firstScene: 1);
            host.Step();
            host.Tap(host.Find("area" + i));
            host.Step();
            Assert.Equal(areas[i - 1], host.Scene.Name);
        }

        // Keys the hotel build writes are looked up too; only the bedroom's belongs to a home area.
        var preferences = new MemoryPreferenceStore(new Dictionary<string, int> { ["bedroom"] = 1, ["elevator"] = 1, ["reception"] = 1 });
        using GameHost selection = TestGame.OpenBuild("home", preferences, firstScene: 1);
        selection.Step();
        SceneObject[] shown = [.. TickObjects(selection).Where(t => t.Get<MeshRenderer>().Enabled)];
        // The button's number is the bedroom's place in the areas plus one.
        Bounds bedroom = selection.Find("area" + (Array.IndexOf(areas, "bedroom") + 1).ToString(CultureInfo.InvariantCulture)).Get<BoxCollider>().Bounds;
        // The comparison works both ways: `tick1` must lie on the bedroom's button and any other
        // showing tick must not.
        Assert.All(shown, t => Assert.Equal(t.Name == "tick1", Inside(bedroom, t.Position)));
        // Ticks for keys outside this build are enabled all the same, so they must be placed where
        // the camera does not show them.
        Assert.All(shown.Where(t => t.Name != "tick1"), t => Assert.False(OnScreen(selection, t.Position)));
    }

    [Fact]
    public void A_round_takes_a_tick_for_the_button_it_sits_on_not_for_the_area_of_its_number()
    {
        var preferences = new MemoryPreferenceStore(new Dictionary<string, int> { ["bedroom"] = 1 });
        using GameHost host = TestGame.OpenBuild("home", preferences, firstScene: 1);
        host.Step();

        // The bedroom's key shows `tick1`, which sits on the bedroom's button. A choice that
        // matched ticks to areas by number would wrongly skip `area1`.
        Assert.Equal("area1", new AreaChoice().NextArea(host)?.Name);
    }

    /// <summary>
    /// The limits are fixed at 1280 by 720, edges included, and not read from the host, so they
    /// hold only for a build of that screen size.
    /// </summary>
    private static bool OnScreen(GameHost host, System.Numerics.Vector3 p) =>
        host.Scene.MainCamera!.WorldToScreen(p) is { X: >= 0 and <= 1280, Y: >= 0 and <= 720 };

    /// <summary>
    /// Depth is left out, so a tick drawn in front of or behind its button still counts as on it.
    /// </summary>
    private static bool Inside(Bounds b, System.Numerics.Vector3 p) => p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
}
