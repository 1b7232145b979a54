using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Tweens;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;
using CleanAndCook.Play.Runs;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Game.Tests.builds;

/// <summary>What every build shows while the scripted player plays it: what must be seen is in the camera's view, and the selection's buttons and ticks agree.</summary>
public partial class ScreenTests
{
    public static TheoryData<string> Builds()
    {
        var builds = new TheoryData<string>();
        foreach (GameBuild b in TestGame.Content.Builds)
        {
            builds.Add(b.Name);
        }
        return builds;
    }

    /// <summary>The builds whose scene 1 is an area selection (the making builds are chains of scenes instead).</summary>
    public static TheoryData<string> AreaBuilds()
    {
        var builds = new TheoryData<string>();
        foreach (GameBuild b in TestGame.Content.Builds.Where(b => !b.IsChain))
        {
            builds.Add(b.Name);
        }
        return builds;
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void Everything_the_player_must_see_or_touch_lies_in_the_view_once_its_moves_have_ended(string build)
    {
        // Played as the runner plays it: a round of areas, or a making build's chain of scenes.
        GameBuild played = TestGame.Content.Build(build);
        BuildPlan plan = BuildPlan.For(played, oneScene: false);
        using var run = new PlayRun(TestGame.Content, played, new MemoryPreferenceStore(), moves: plan.Moves);
        plan.Round.Watch(run);
        var watch = new ViewWatch(run.Host);
        RunGoal goal = plan.Goal;

        bool done = run.Play(r =>
        {
            watch.Look();
            return goal(r);
        }, 3600);

        watch.Finish();
        Assert.True(done, run.Player.Stuck?.ToString());
        Assert.True(plan.IsChain || plan.Round.Visits.Count > 0, $"The round of build '{build}' visited no area.");
        var faults = new List<string>(watch.Faults);
        foreach (SceneSource scene in run.Host.Build.Scenes.Where(s => !run.ScenesOpened.Contains(s.Name)))
        {
            faults.AddRange(PlayAlone(scene.Name));
        }
        Assert.True(faults.Count == 0, $"Build '{build}' shows what the player needs outside the view:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Plays a scene that the round does not reach (an ad test, a start-up scene) on its own until it finishes, moves
    /// on or has run for 30 s; what the view shows meanwhile is what counts, not whether it got anywhere.
    /// </summary>
    private static List<string> PlayAlone(string name)
    {
        GameBuild alone = TestGame.Content.OneSceneBuild(name);
        // Empty scenes after it, for one that moves on by itself.
        var padded = new GameBuild(name, [alone.Scenes[0], .. Enumerable.Range(1, 9).Select(i => new SceneSource($"empty {i}", _ => { }))],
            alone.ScreenWidth, alone.ScreenHeight);
        using var run = new PlayRun(TestGame.Content, padded, new MemoryPreferenceStore());
        var watch = new ViewWatch(run.Host);
        run.Play(r =>
        {
            if (r.Host.Scene.BuildIndex != 0)
            {
                return true;
            }
            watch.Look();
            return RunGoals.SceneFinished(r) || r.Host.Time >= 30;
        }, 60);
        watch.Finish();
        return watch.Faults;
    }

    [Theory]
    [MemberData(nameof(AreaBuilds))]
    public void Every_area_button_opens_a_scene_of_the_build_and_the_tick_its_finish_shows_sits_on_that_button(string build)
    {
        var faults = new List<string>();
        List<string> areas;
        HashSet<string> shownAtFirst;
        using (GameHost selection = OpenSelection(build, new MemoryPreferenceStore()))
        {
            areas = [.. AreaButtons(selection).Select(a => a.Name)];
            shownAtFirst = [.. Shown(selection)];
        }
        Assert.NotEmpty(areas);

        foreach (string area in areas)
        {
            var written = new List<string>();
            var store = new WatchedPreferenceStore(new MemoryPreferenceStore());
            store.Written += (key, value) =>
            {
                if (value == 1)
                {
                    written.Add(key);
                }
            };
            using GameHost host = OpenSelection(build, store);
            host.Tap(host.Find(area));
            for (int i = 0; i < 5 && host.Scene.BuildIndex == AreaChoice.Selection; i++)
            {
                host.Step();
            }
            bool opened = host.Scene.BuildIndex > AreaChoice.Selection && host.Console.Errors.Count == 0;
            if (!opened)
            {
                faults.Add($"'{area}' opens no area: the screen shows scene '{host.Scene.Name}'{(host.Console.Errors.Count > 0 ? ", and the game wrote: " + host.Console.Errors[0] : "")}");
                continue;
            }
            string scene = host.Scene.Name;
            // With the game's scene moves (the bathroom's flush), and only while the area shows: a player that gives
            // up presses its back button and goes on to write another area's key.
            if (!new ScriptedPlayer(host, SceneMoves.ForGame()).PlayUntil(() => host.Scene.Name != scene || written.Count > 0, 600) || host.Scene.Name != scene)
            {
                faults.Add($"'{area}' opens '{scene}', which the scripted player could not finish");
                continue;
            }

            using GameHost back = OpenSelection(build, new MemoryPreferenceStore(written.ToDictionary(k => k, _ => 1)));
            foreach (SceneObject tick in Sight.ActiveObjects(back).Where(o => Sight.IsShown(o) && !shownAtFirst.Contains(o.Path)))
            {
                string? under = areas.FirstOrDefault(a => back.Find(a).GetAll<Collider>().Any(c => c.Bounds.ContainsXY(Flat(tick.Position))));
                if (under != area)
                {
                    faults.Add($"finishing '{scene}' (from '{area}', keys {string.Join(", ", written)}) shows '{tick.Path}' on {(under is null ? "no area button" : $"'{under}'")}");
                }
            }
        }

        Assert.True(faults.Count == 0, $"Build '{build}':\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_round_skips_the_area_on_whose_button_a_tick_shows_whatever_the_ticks_number()
    {
        // The hospital's reception shows "tick5", on its own button, the second.
        var round = new AreaRound();
        using var run = new PlayRun(TestGame.Content, TestGame.Content.Build("hospital"),
            new MemoryPreferenceStore(new Dictionary<string, int> { ["reception"] = 1 }), moves: SceneMoves.ForGame(round.Choice));
        round.Watch(run);

        Assert.True(run.Play(RunGoals.For(oneScene: false, round), 3600), run.Player.Stuck?.ToString());

        Assert.Equal(TestGame.Areas("hospital").Where(a => a != "reception"), round.Visits.Select(v => v.Scene));
    }

    private static GameHost OpenSelection(string build, IPreferenceStore preferences)
    {
        var host = new GameHost(TestGame.Content.Build(build), TestGame.Content.HostOptions(preferences, firstScene: AreaChoice.Selection));
        host.Step();
        host.Step();
        return host;
    }

    /// <summary>The selection's area buttons ("area" and a number) that show and can be pressed, in number order.</summary>
    private static IEnumerable<SceneObject> AreaButtons(GameHost host) =>
        Sight.ActiveObjects(host)
            .Where(o => AreaName().IsMatch(o.Name) && Sight.IsPressableButton(host, o))
            .OrderBy(o => int.Parse(AreaName().Match(o.Name).Groups[1].Value, CultureInfo.InvariantCulture));

    private static IEnumerable<string> Shown(GameHost host) =>
        Sight.ActiveObjects(host).Where(Sight.IsShown).Select(o => o.Path);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [GeneratedRegex("^area([0-9]+)$")]
    private static partial Regex AreaName();

    /// <summary>
    /// Follows a play frame by frame. What the player must see: the shape buttons and the next button it can press, the object that pulses to be
    /// taken, the pointer's glide and the objects where it starts and ends, germs and their markers, every object the
    /// scene shows while it plays (the bin's lid, the next button, the thank-you picture), and every shown object whose
    /// move has just ended (bins, tools). Each is checked once it and its parents have no tween left to run and no finger
    /// holds it; the last two kinds once they have stayed so for a second.
    /// </summary>
    private sealed class ViewWatch(GameHost host)
    {
        // Checked as soon as nothing moves them.
        private readonly Dictionary<SceneObject, string> _pending = new(ReferenceEqualityComparer.Instance);

        // Must come to rest inside the view at some time while they show: a scene may show a tool, or end a move,
        // off the view and bring the object in later. Each with why, when, and where it was last seen.
        private readonly Dictionary<SceneObject, (string Why, double Since, string Last)> _awaited = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<SceneObject> _shown = new(ReferenceEqualityComparer.Instance);
        // Objects with a move running, and whether they lay inside the view when it began.
        private readonly Dictionary<SceneObject, bool> _moving = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<string> _reported = [];
        private Scene? _scene;
        private (Vector2 Min, Vector2 Max) _view;
        private Vector3 _cameraAtOpen;
        private bool _panned;
        private float _pixel;

        public List<string> Faults { get; } = [];

        public void Look()
        {
            if (host.Scene != _scene)
            {
                // What a scene shows as it opens is its setting; only what it shows later is asked for.
                Finish();
                _scene = host.Scene;
                _panned = false;
                _cameraAtOpen = _scene.MainCamera?.Object.Position ?? Vector3.Zero;
                _pending.Clear();
                _shown.Clear();
                _moving.Clear();
                foreach (SceneObject o in Sight.ActiveObjects(host).Where(Sight.IsShown))
                {
                    _shown.Add(o);
                }
            }
            if (_scene.MainCamera is null)
            {
                return;
            }
            _view = View();
            _panned |= _scene.MainCamera.Object.Position != _cameraAtOpen;
            _pixel = 2 * _scene.MainCamera.OrthographicSize / host.ScreenHeight;
            SceneView view = SceneView.Look(host);
            // Shape buttons and the next button are what a scene asks to be pressed; a back or home button may sit
            // with a part of the scene the camera is not on.
            Want(view.Buttons.Where(b => SceneView.IsShapeButton(b) || b.Name == "next"), "a button to press");
            Want(view.Pulsing, "the object to take");
            Want(view.Markers, "a germ marker");
            Want(view.Germs, "a germ");
            if (view.Hint is var (pointer, move))
            {
                (Vector3 from, Vector3 to) = Sight.WorldPath(move);
                CheckPoint(pointer, from, "the pointer's glide starts");
                CheckPoint(pointer, to, "the pointer's glide ends");
                Want(Under(from), "where the pointer's glide starts");
                Want(Under(to), "where the pointer's glide ends");
            }
            var moving = new Dictionary<SceneObject, bool>(ReferenceEqualityComparer.Instance);
            var shownNow = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
            foreach (SceneObject o in Sight.ActiveObjects(host))
            {
                bool shown = Sight.IsShown(o);
                if (shown)
                {
                    shownNow.Add(o);
                    // Pictures: what can be touched is asked for when the screen asks for the touch.
                    if (!_shown.Contains(o) && !o.GetAll<Collider>().Any())
                    {
                        Await(o, "shown while the scene plays");
                    }
                }
                if (Tween.Running(o).Any(t => t.Kind == TweenKind.Move && t.Loop == LoopType.None))
                {
                    moving[o] = _moving.TryGetValue(o, out bool startedInside) ? startedInside : Inside(o);
                }
                else if (_moving.TryGetValue(o, out bool startedInside) && shown && !(startedInside && Outside(o)))
                {
                    // A move from inside the view to wholly outside it takes the object off the scene, as a car drives off.
                    Await(o, EndOfMove);
                }
            }
            _moving.Clear();
            foreach ((SceneObject o, bool startedInside) in moving)
            {
                _moving[o] = startedInside;
            }
            _shown.Clear();
            _shown.UnionWith(shownNow);
            Settle();
        }

        private void Want(IEnumerable<SceneObject> objects, string why)
        {
            foreach (SceneObject o in objects)
            {
                _pending.TryAdd(o, why);
            }
        }

        private void Await(SceneObject o, string why) => _awaited.TryAdd(o, (why, host.Time, ""));

        /// <summary>Reports what was awaited and never came into the view: at the end of a scene or of the play.</summary>
        public void Finish()
        {
            foreach ((SceneObject o, (string why, double since, string last)) in _awaited)
            {
                Never(o, why, since, last);
            }
            _awaited.Clear();
        }

        private void Settle()
        {
            foreach ((SceneObject o, string why) in _pending.ToList())
            {
                if (!Visible(o))
                {
                    _pending.Remove(o);
                    continue;
                }
                if (StillMoving(o) || Held(o))
                {
                    continue;
                }
                _pending.Remove(o);
                if (!Inside(o))
                {
                    Fault(o, why, $"lies {Where(o)}");
                }
            }
            foreach ((SceneObject o, (string why, double since, string last)) in _awaited.ToList())
            {
                if (!Visible(o))
                {
                    _awaited.Remove(o);
                    Never(o, why, since, last);
                }
                else if (!StillMoving(o))
                {
                    // Held counts: a tool taken as soon as it slides in is seen in the finger.
                    if (Inside(o))
                    {
                        _awaited.Remove(o);
                    }
                    else if (!Held(o))
                    {
                        _awaited[o] = (why, since, Where(o));
                    }
                }
            }
        }

        /// <summary>Shown, and not shrunk to nothing (a close-up not yet opened).</summary>
        private static bool Visible(SceneObject o) =>
            !o.IsDestroyed && o.ActiveInHierarchy && Sight.LooksShown(o) && MathF.Abs(o.LossyScale.X) > 1e-3f && MathF.Abs(o.LossyScale.Y) > 1e-3f;

        // Something shown off the view for a moment and gone again (a bin's lid before the bin comes) shows nothing.
        private const double Moment = 2;

        private const string EndOfMove = "at the end of its move";

        private void Never(SceneObject o, string why, double since, string last)
        {
            // Where the camera pans, what ends a move off the view may be at a place the camera has left.
            if (last.Length > 0 && host.Time - since >= Moment && !(_panned && why == EndOfMove))
            {
                Fault(o, why, string.Create(CultureInfo.InvariantCulture, $"from {since:0.0} s never came to rest inside it, last {last}"));
            }
        }

        private static string Where(SceneObject o)
        {
            (Vector2 min, Vector2 max) = Extent(o);
            return string.Create(CultureInfo.InvariantCulture, $"at x {min.X:0.##} to {max.X:0.##}, y {min.Y:0.##} to {max.Y:0.##}");
        }

        private void CheckPoint(SceneObject pointer, Vector3 at, string why)
        {
            if (!Within(Flat(at), Flat(at)))
            {
                Fault(pointer, why, string.Create(CultureInfo.InvariantCulture, $"lies at ({at.X:0.##}, {at.Y:0.##})"));
            }
        }

        /// <summary>True when the whole object lies in the view, give or take a pixel.</summary>
        private bool Inside(SceneObject o)
        {
            (Vector2 min, Vector2 max) = Extent(o);
            return Within(min, max);
        }

        /// <summary>True when no part of the object is in the view.</summary>
        private bool Outside(SceneObject o)
        {
            (Vector2 min, Vector2 max) = Extent(o);
            (Vector2 viewMin, Vector2 viewMax) = _view;
            return max.X < viewMin.X || max.Y < viewMin.Y || min.X > viewMax.X || min.Y > viewMax.Y;
        }

        private bool Within(Vector2 min, Vector2 max)
        {
            (Vector2 viewMin, Vector2 viewMax) = _view;
            return min.X >= viewMin.X - _pixel && min.Y >= viewMin.Y - _pixel && max.X <= viewMax.X + _pixel && max.Y <= viewMax.Y + _pixel;
        }

        private void Fault(SceneObject o, string why, string where)
        {
            // The scene watched until now: a fault found as the next one opens still belongs to it.
            if (_reported.Add($"{_scene!.Name}/{o.Path}/{why}"))
            {
                (Vector2 viewMin, Vector2 viewMax) = _view;
                Faults.Add(string.Create(CultureInfo.InvariantCulture,
                    $"  scene '{_scene.Name}' at {host.Time:0.0} s: '{o.Path}' ({why}) {where}, outside the view x {viewMin.X:0.##} to {viewMax.X:0.##}, y {viewMin.Y:0.##} to {viewMax.Y:0.##}"));
            }
        }

        private (Vector2 Min, Vector2 Max) View()
        {
            Camera camera = host.Scene.MainCamera!;
            Vector3 at = camera.Object.Position;
            float halfHeight = camera.OrthographicSize;
            float halfWidth = halfHeight * host.ScreenWidth / host.ScreenHeight;
            return (new Vector2(at.X - halfWidth, at.Y - halfHeight), new Vector2(at.X + halfWidth, at.Y + halfHeight));
        }

        /// <summary>The object's live colliders, or its position when it has none.</summary>
        private static (Vector2 Min, Vector2 Max) Extent(SceneObject o)
        {
            Bounds[] boxes = [.. o.GetAll<Collider>().Select(c => c.Bounds).Where(b => !b.IsNone)];
            if (boxes.Length == 0)
            {
                return (Flat(o.Position), Flat(o.Position));
            }
            return (new Vector2(boxes.Min(b => b.Min.X), boxes.Min(b => b.Min.Y)), new Vector2(boxes.Max(b => b.Max.X), boxes.Max(b => b.Max.Y)));
        }

        /// <summary>True while the finger holds the object: it is where the finger takes it.</summary>
        private bool Held(SceneObject o)
        {
            if (!host.Input.IsDown || host.Input.PressedObject is not { } pressed)
            {
                return false;
            }
            for (SceneObject? p = o; p is not null; p = p.Parent)
            {
                if (p == pressed)
                {
                    return true;
                }
            }
            return false;
        }

        private static bool StillMoving(SceneObject o)
        {
            for (SceneObject? p = o; p is not null; p = p.Parent)
            {
                if (Tween.Running(p).Any(t => t.Loop == LoopType.None))
                {
                    return true;
                }
            }
            return false;
        }

        /// <summary>Shown objects whose live collider holds the point: what a glide starts or ends on.</summary>
        private IEnumerable<SceneObject> Under(Vector3 at) =>
            Sight.ActiveObjects(host).Where(o => Sight.IsShown(o) && o.GetAll<Collider>().Any(c => c.Bounds.ContainsXY(Flat(at))));
    }
}
