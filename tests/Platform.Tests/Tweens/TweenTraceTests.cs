/*
 * Replays named tween scenarios and compares their output, line by line, with the section of the
 * same name in TweenTrace.txt. A scenario in Traces supplies a scene, a way to start its tweens
 * and sometimes a change to make before given frames; Record plays it on a fresh host and turns
 * each frame into a line of text. In approval mode the sections are written instead of compared.
 * The names in Traces are at once test cases, dictionary keys and section headings, so a new or
 * renamed one fails until the file is written again.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Platform.Tests.Tweens;

/// <summary>
/// Every value a tween writes, frame by frame, and every completion, held against a trace recorded from the tween
/// engine before its step was made cheaper (TweenTrace.txt): a cheaper step must write the same bits in the same order,
/// since a value one bit off moves a game's timing and its moves. A change meant to move them is approved with the
/// other approved files (<see cref="Approval"/>), which writes the file again from every trace.
/// </summary>
public class TweenTraceTests
{
    public static TheoryData<string> Cases => [.. Traces.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    [Trait(Approval.Category, Approval.Approved)]
    public void Every_frame_writes_the_recorded_values_and_completions(string name)
    {
        if (Approval.Approving)
        {
            // This writes the file beside the source, while Recorded reads the one in the build
            // output, so new values are compared only once that copy has been refreshed.
            File.WriteAllText(RecordedFile(), string.Concat(Traces.Keys.Select(n => $"# {n}\n" + string.Concat(Record(n).Select(l => l + "\n")))));
            return;
        }
        string[] expected = Recorded(name);
        string[] actual = Record(name);

        Assert.True(expected.SequenceEqual(actual), $"Trace '{name}' writes other values than TweenTrace.txt holds:\n{LineDiff.Of(expected, actual)}");
    }

    // Every case writes the whole file: the cases of one class run one after another, and a trace gone leaves with it.
    private static string RecordedFile([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "TweenTrace.txt");

    private static string[] Recorded(string name)
    {
        string[] lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Tweens", "TweenTrace.txt"));
        int start = Array.IndexOf(lines, "# " + name);
        Assert.True(start >= 0, $"TweenTrace.txt has no trace '{name}'.");
        // The next heading ends the section; for the last section FindIndex gives -1 and the end
        // of the file is taken. Frame lines begin with a number, so none is mistaken for a
        // heading.
        int end = Array.FindIndex(lines, start + 1, l => l.StartsWith("# ", StringComparison.Ordinal));
        return lines[(start + 1)..(end < 0 ? lines.Length : end)];
    }

    /// <summary>A line per frame: the traced coordinates of each object, then the console lines of that frame.</summary>
    internal static string[] Record(string name)
    {
        Trace trace = Traces[name];
        using GameHost host = TweenFixture.Host(trace.Populate);
        // The order of Traced fixes both the order of the columns in a line and the indexes that
        // Before uses.
        SceneObject[] traced = [.. trace.Traced.Select(host.Find)];
        trace.Start(host);
        var lines = new List<string>();
        // Carried over from frame to frame, so that a console line is written once, in the frame
        // that logged it.
        int seen = 0;
        for (int frame = 1; frame <= trace.Frames; frame++)
        {
            // Runs ahead of the step, so a change made for frame n already shows in line n.
            trace.Before?.Invoke(traced, frame);
            host.Step();
            var line = new StringBuilder().Append(frame);
            foreach (SceneObject o in traced)
            {
                line.Append(' ').Append(Coordinates(trace.Kind, o));
            }
            for (; seen < host.Console.Lines.Count; seen++)
            {
                line.Append(" | ").Append(host.Console.Lines[seen]);
            }
            lines.Add(line.ToString());
        }
        return [.. lines];
    }

    private static string Coordinates(TweenKind kind, SceneObject o)
    {
        // Local values are taken for world tweens too, so the trace also covers the conversion
        // through the parent.
        Vector3 v = kind switch
        {
            TweenKind.Move => o.LocalPosition,
            TweenKind.Rotate => o.LocalEulerAngles,
            _ => o.LocalScale,
        };
        // The shortest text that reads back as the same float: two values print alike only when their bits are alike.
        return string.Create(CultureInfo.InvariantCulture, $"{v.X},{v.Y},{v.Z}");
    }

    /// <summary>
    /// Kind selects which value of the Traced objects is written. Before receives those objects and
    /// the frame number, counted from 1.
    /// </summary>
    private sealed record Trace(TweenKind Kind, string[] Traced, int Frames, Action<Scene> Populate, Action<GameHost> Start,
        Action<SceneObject[], int>? Before = null);

    /// <summary>
    /// The parent is called name + "Parent", so a scenario can trace or change it by that name.
    /// Done is added so that a legDone completion shows up in the trace.
    /// </summary>
    private static SceneObject Child(Scene scene, string name, Vector3 parentAt, Vector3 parentEuler, Vector3 parentScale, Vector3 at)
    {
        SceneObject parent = scene.CreateObject(name + "Parent");
        parent.LocalPosition = parentAt;
        parent.LocalEulerAngles = parentEuler;
        parent.LocalScale = parentScale;
        SceneObject child = scene.CreateObject(name, parent);
        child.LocalPosition = at;
        child.Add<Done>();
        return child;
    }

    private static SceneObject Root(Scene scene, string name, Vector3 at)
    {
        SceneObject o = scene.CreateObject(name);
        o.LocalPosition = at;
        o.Add<Done>();
        return o;
    }

    /// <summary>
    /// A parent turned about z makes a world move along one axis change both local x and local y.
    /// </summary>
    private static readonly Vector3 Turned = new(0, 0, 30);

    private static readonly Dictionary<string, Trace> Traces = new()
    {
        ["a world move of a root, the default ease, a completion"] = new(TweenKind.Move, ["cup"], 50,
            scene => Root(scene, "cup", new Vector3(1.1f, 2.3f, 3f)),
            host => Tween.MoveTo(host.Find("cup"), Tween.Args("x", 4.7f, "y", -1.3f, "time", 0.7f, "onComplete", "legDone"))),

        ["a bobbing marker under a germ: world y under a parent that is not turned"] = new(TweenKind.Move, ["marker"], 130,
            scene => Child(scene, "marker", new Vector3(21f, 1.06f, 10f), Vector3.Zero, Vector3.One, new Vector3(0f, 0.5f, 0f)),
            host => Tween.MoveTo(host.Find("marker"), y: host.Find("marker").Position.Y - 0.3f, easeType: EaseType.Linear,
                loopType: LoopType.PingPong)),

        ["a world move under a turned, mirrored parent, looping with a delay"] = new(TweenKind.Move, ["cup"], 100,
            scene => Child(scene, "cup", new Vector3(-4f, 3f, 0f), Turned, new Vector3(2f, -1f, 1f), new Vector3(0.7f, 0.2f, 0f)),
            host => Tween.MoveTo(host.Find("cup"), x: 3.3f, y: 1.1f, time: 0.5f, delay: 0.25f, easeType: EaseType.EaseInOutSine,
                loopType: LoopType.Loop, onComplete: "legDone")),

        ["a local move under a turned parent, ping-pong"] = new(TweenKind.Move, ["cup"], 90,
            scene => Child(scene, "cup", new Vector3(2f, 1f, 0f), Turned, new Vector3(1.5f, 1.5f, 1f), new Vector3(0.3f, 0.1f, 0f)),
            host => Tween.MoveTo(host.Find("cup"), x: -1.2f, z: 4f, time: 0.6f, easeType: EaseType.EaseOutBounce,
                loopType: LoopType.PingPong, islocal: true, onComplete: "legDone")),

        ["a world move of y under a parent that moves every frame and then is scaled"] = new(TweenKind.Move, ["cup", "cupParent"], 80,
            scene => Child(scene, "cup", new Vector3(5f, -2f, 1f), Vector3.Zero, new Vector3(-1f, 2f, 1f), new Vector3(0.25f, 0.5f, 0f)),
            host => Tween.MoveTo(host.Find("cup"), y: 1.7f, time: 1f, easeType: EaseType.EaseOutQuad, onComplete: "legDone"),
            (traced, frame) =>
            {
                // The second name in Traced, "cupParent".
                SceneObject parent = traced[1];
                // The parent shifts before every step, so a local y worked out from an earlier
                // parent position would come out wrong. The new scale at frame 40 arrives while
                // the 60-frame move is still running.
                parent.LocalPosition += new Vector3(0.013f, -0.007f, 0f);
                if (frame == 40)
                {
                    parent.LocalScale = new Vector3(-1.5f, 1.25f, 1f);
                }
            }),

        ["a scale and a punch on one object, in the order they were started"] = new(TweenKind.Scale, ["jar"], 90,
            scene => Root(scene, "jar", Vector3.Zero),
            host =>
            {
                // Both tweens write the scale of one object, so the order in which they are
                // applied shows in the result. Their legs of 24 and 30 frames end in different
                // frames throughout the trace: 24, 48 and 72 against 30, 60 and 90.
                Tween.ScaleTo(host.Find("jar"), x: 1.5f, y: 0.5f, time: 0.4f, easeType: EaseType.EaseOutElastic, loopType: LoopType.PingPong);
                Tween.PunchScale(host.Find("jar"), y: 0.3f, time: 0.5f, loopType: LoopType.Loop, onComplete: "legDone");
            }),

        ["turns in world and local angles, a back ease and a spring"] = new(TweenKind.Rotate, ["fan", "wheel"], 80,
            scene =>
            {
                Child(scene, "fan", Vector3.Zero, new Vector3(0f, 0f, 20f), Vector3.One, Vector3.Zero);
                Root(scene, "wheel", Vector3.Zero);
            },
            host =>
            {
                // The parent is turned by 20 degrees, so a world z of 90 is 70 in the local angles
                // that are traced.
                Tween.RotateTo(host.Find("fan"), z: 90f, time: 0.5f, easeType: EaseType.EaseInBack, loopType: LoopType.Loop, onComplete: "legDone");
                // This turn takes 45 frames and does not loop, so the rest of the 80 frames show
                // its final angles being left alone.
                Tween.RotateTo(host.Find("wheel"), x: 30f, z: -45f, time: 0.75f, easeType: EaseType.Spring, islocal: true);
            }),

        ["a punch ease move paused, resumed and stopped; a zero-time move"] = new(TweenKind.Move, ["cup", "lid"], 70,
            scene =>
            {
                Root(scene, "cup", new Vector3(0.5f, 0.5f, 0f));
                Root(scene, "lid", new Vector3(-2f, 0f, 0f));
            },
            host =>
            {
                Tween.MoveTo(host.Find("cup"), x: 2f, y: 1f, time: 0.8f, easeType: EaseType.Punch, loopType: LoopType.PingPong);
                // Zero is the shortest time a tween accepts, since negative ones are refused.
                Tween.MoveTo(host.Find("lid"), y: 3f, time: 0f, onComplete: "legDone");
            },
            (traced, frame) =>
            {
                // The pause covers steps 20 to 34. With 19 steps before it and 25 after, the move
                // has run 44 of the 48 frames of its first leg (0.8 s) when it is stopped ahead of
                // step 60, so the stop falls in the middle of a leg.
                switch (frame)
                {
                    case 20: Tween.Pause(traced[0]); break;
                    case 35: Tween.Resume(traced[0]); break;
                    case 60: Tween.Stop(traced[0]); break;
                    default: break;
                }
            }),

        ["a delayed move of an object switched off and on, a completion that starts the next tween"] = new(TweenKind.Move, ["cup", "lid"], 110,
            scene =>
            {
                Root(scene, "cup", new Vector3(1f, 1f, 1f));
                Root(scene, "lid", Vector3.Zero).Add<Chain>();
            },
            host =>
            {
                Tween.MoveTo(host.Find("cup"), x: -3f, time: 0.5f, delay: 0.3f, easeType: EaseType.EaseInOutExpo, loopType: LoopType.PingPong);
                // This first move takes 24 frames; its completion starts three more of 18 frames
                // each, about 78 in all, which leaves room within the 110 traced.
                Tween.MoveTo(host.Find("lid"), x: 1f, time: 0.4f, easeType: EaseType.EaseInCirc, onComplete: nameof(Chain.next));
            },
            (traced, frame) =>
            {
                // Off for steps 5 to 24. The switch falls inside the 18-frame delay (0.3 s), so
                // the trace covers a wait that is itself interrupted.
                if (frame is 5 or 25)
                {
                    traced[0].SetActive(frame == 25);
                }
            }),

        ["every ease, a move of x from 0 to 1 in half a second"] = new(TweenKind.Move, [.. Enum.GetNames<EaseType>()], 32,
            scene =>
            {
                // The objects bear the names of the eases, so that Traced, this loop and the Find
                // below agree.
                foreach (string ease in Enum.GetNames<EaseType>())
                {
                    scene.CreateObject(ease);
                }
            },
            host =>
            {
                // The moves take 30 of the 32 frames, which leaves two lines after arrival. A new
                // ease adds a column and so changes this recorded section.
                foreach (EaseType ease in Enum.GetValues<EaseType>())
                {
                    Tween.MoveTo(host.Find(ease.ToString()), x: 1f, time: 0.5f, easeType: ease);
                }
            }),
    };

    /// <summary>Moves its object on by one, four times, each move started by the completion of the one before.</summary>
    internal sealed class Chain : Behaviour
    {
        /// <summary>
        /// Counts completions received, not moves started: the first move comes from the scenario,
        /// so three are started here.
        /// </summary>
        private int _moves;

        public void next()
        {
            Log($"next {++_moves}");
            if (_moves < 4)
            {
                // The object already stands on its target when the completion runs, so adding 1
                // gives whole steps: after x = 1 come (2, 0.5), (3, 1) and (4, 1.5). The local x
                // can serve as a world target here because the object has no parent.
                Tween.MoveTo(Object, x: Object.LocalPosition.X + 1f, y: _moves * 0.5f, time: 0.3f, easeType: EaseType.EaseOutBack,
                    onComplete: nameof(next));
            }
        }
    }
}
