using System.Globalization;
using System.Numerics;
using System.Text;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform;

/// <summary>
/// What the hosts made while it records start that no printed line shows: each scene opened, sound played, particle
/// effect played and tween started, each renderer shown or hidden, collider switched on or off and object made
/// active or inactive, and each colour, sprite, picture, sorting order and animator state the game's code sets and
/// each position, rotation and scale it sets outside tweens and drags, a line each with the game time and the object's
/// path, so that a change of a sound, an effect, a tween's times or what the player sees shows in a diff of the lines.
/// A switch or a value is recorded when it changes something after the scene or copy that holds it was made (what the
/// content sets shows in the scene's file), and one changed back within its frame is taken out again. A value changed
/// in frame after frame (a fade, a mix stirred) is one line, from its first frame's value to its last. It records the
/// hosts made on the thread (and the tasks it starts) between <see cref="Record"/> and the end of its scope; a host
/// made elsewhere records nothing and pays one null check a play, a switch or a value set.
/// </summary>
public sealed class PlayTrace
{
    private static readonly AsyncLocal<PlayTrace?> Recording = new();

    // A line taken out is null until the lines are read; a value's run of frames is a line that is still growing.
    private readonly List<object?> _lines = [];
    // What was switched in the frame last recorded, with its line: a second switch in that frame undoes the first.
    private readonly Dictionary<object, int> _switched = [];
    private GameHost? _switchedIn;
    private long _switchedAt = -1;
    // The last run of frames of each value of each target, by which the next change of it extends or undoes it.
    private readonly Dictionary<(object Target, Value Kind), ValueRun> _runs = [];

    private PlayTrace() { }

    /// <summary>The lines so far, in the order things happened.</summary>
    public IReadOnlyList<string> Lines => [.. _lines.OfType<object>().Select(l => l.ToString()!)];

    /// <summary>The trace of the hosts made until <paramref name="body"/> returns, on this thread and the tasks it starts.</summary>
    public static PlayTrace Record(Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var trace = new PlayTrace();
        PlayTrace? outer = Recording.Value;
        Recording.Value = trace;
        try
        {
            body();
        }
        finally
        {
            Recording.Value = outer;
        }
        return trace;
    }

    /// <summary>The trace a host made now writes to, if one is recording.</summary>
    internal static PlayTrace? Current => Recording.Value;

    internal void SceneOpened(GameHost host, string scene) => Add(host, $"scene '{scene}'");

    internal void SoundPlayed(AudioSource sound) => Add(sound.Host, $"sound '{sound.Object.Path}'");

    internal void EffectPlayed(ParticleSystem effect) => Add(effect.Host, $"particle '{effect.Object.Path}'");

    internal void TweenStarted(SceneObject obj, TweenKind kind, in TweenSetup setup)
    {
        var line = new StringBuilder().Append(CultureInfo.InvariantCulture, $"tween {kind} '{obj.Path}' to");
        Coordinate(line, "x", setup.X, setup.Target.X);
        Coordinate(line, "y", setup.Y, setup.Target.Y);
        Coordinate(line, "z", setup.Z, setup.Target.Z);
        line.Append(CultureInfo.InvariantCulture, $", {setup.Time} s after {setup.Delay} s, {setup.Ease}, {setup.Loop}");
        line.Append(setup.IsLocal ? ", local" : ", world");
        if (setup.OnComplete.Length > 0)
        {
            line.Append(CultureInfo.InvariantCulture, $", then '{setup.OnComplete}'");
        }
        Add(obj.Host, line.ToString());
    }

    internal void Switched(Component component)
    {
        string? what = component switch
        {
            Renderer => component.Enabled ? "shown" : "hidden",
            BoxCollider => component.Enabled ? "box on" : "box off",
            SphereCollider => component.Enabled ? "sphere on" : "sphere off",
            _ => null,
        };
        if (what is not null)
        {
            Switched(component.Host, component, $"{what} '{component.Object.Path}'");
        }
    }

    internal void Switched(SceneObject obj) =>
        Switched(obj.Host, obj, $"{(obj.ActiveSelf ? "active" : "inactive")} '{obj.Path}'");

    private void Switched(GameHost host, object target, string what)
    {
        if (host.Lifecycle.Populating)
        {
            return;
        }
        if (!ReferenceEquals(host, _switchedIn) || host.Frame != _switchedAt)
        {
            _switched.Clear();
            _switchedIn = host;
            _switchedAt = host.Frame;
        }
        if (_switched.Remove(target, out int line))
        {
            _lines[line] = null;
            return;
        }
        _switched.Add(target, _lines.Count);
        Add(host, what);
    }

    internal void Colored(Component colored, Color was, Color now)
    {
        if (was != now)
        {
            Changed(colored.Host, colored, Value.Colour, Text(now), Text(was));
        }
    }

    internal void SpriteSet(SpriteRenderer sprite, Picture? was, Picture? now)
    {
        if (was != now)
        {
            Changed(sprite.Host, sprite, Value.Picture, Text(now), Text(was));
        }
    }

    internal void SpriteSet(TkSprite sprite, SpriteCollection? wasCollection, string was, SpriteCollection now, string name)
    {
        if (!ReferenceEquals(wasCollection, now) || was != name)
        {
            Changed(sprite.Host, sprite, Value.Sprite, Text(now, name), Text(wasCollection, was));
        }
    }

    internal void Ordered(Renderer renderer, int was, int now)
    {
        if (was != now)
        {
            Changed(renderer.Host, renderer, Value.Order, now.ToString(CultureInfo.InvariantCulture), was.ToString(CultureInfo.InvariantCulture));
        }
    }

    internal void Moved(SceneObject obj, Vector3 was) => Transformed(obj, Value.Position, obj.LocalPosition, was);

    internal void Scaled(SceneObject obj, Vector3 was) => Transformed(obj, Value.Scale, obj.LocalScale, was);

    internal void Turned(SceneObject obj, Vector3 was) => Transformed(obj, Value.Rotation, obj.LocalEulerAngles, was);

    private void Transformed(SceneObject obj, Value kind, Vector3 now, Vector3 was)
    {
        if (!Quiet(obj))
        {
            Changed(obj.Host, obj, kind, Text(now), Text(was));
        }
    }

    internal void StatePlayed(Animator animator, string? was, string now)
    {
        if (was != now)
        {
            Changed(animator.Host, animator, Value.State, $"'{now}'", was is null ? "none" : $"'{was}'");
        }
    }

    /// <summary>True while a tween writes what it moves.</summary>
    internal bool Tweening { get; set; }

    /// <summary>True while an object is given a new parent: its local values change, what it shows does not.</summary>
    internal bool Reparenting { get; set; }

    /// <summary>True while the touch's press, drag and lift hooks run: the object pressed moves with the finger then.</summary>
    internal bool Touching { get; set; }

    private bool Quiet(SceneObject obj) =>
        Tweening || Reparenting || (Touching && ReferenceEquals(obj, obj.Host.Input.PressedObject));

    private void Changed(GameHost host, object target, Value kind, string now, string was)
    {
        if (host.Lifecycle.Populating || now == was)
        {
            return;
        }
        long frame = host.Frame;
        if (_runs.TryGetValue((target, kind), out ValueRun? run))
        {
            if (run.LastFrame == frame)
            {
                run.Set(now);
                if (now != run.FrameStart)
                {
                    return;
                }
                // Changed back within its frame: the frame takes nothing to the run.
                if (run.Frames == 1)
                {
                    _lines[run.Line] = null;
                    _runs.Remove((target, kind));
                }
                else
                {
                    run.UndoFrame();
                }
                return;
            }
            if (run.LastFrame == frame - 1)
            {
                run.Extend(host.Time, frame, was, now);
                return;
            }
        }
        string path = target switch
        {
            SceneObject o => o.Path,
            Component c => c.Object.Path,
            _ => "",
        };
        run = new ValueRun(_lines.Count, Name(kind), path, host.Time, frame, was, now);
        _runs[(target, kind)] = run;
        _lines.Add(run);
    }

    private static string Name(Value kind) => kind switch
    {
        Value.Colour => "colour",
        Value.Picture => "picture",
        Value.Sprite => "sprite",
        Value.Order => "order",
        Value.Position => "position",
        Value.Rotation => "rotation",
        Value.State => "state",
        _ => "scale",
    };

    private static string Text(Color c) => string.Create(CultureInfo.InvariantCulture, $"({c.R}, {c.G}, {c.B}, {c.A})");

    private static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");

    private static string Text(Picture? picture) => picture is null ? "none" : $"'{picture.Path}'";

    private static string Text(SpriteCollection? collection, string name) => collection is null ? "none" : $"'{name}' of '{collection.Name}'";

    private enum Value
    {
        Colour,
        Picture,
        Sprite,
        Order,
        Position,
        Scale,
        Rotation,
        State,
    }

    /// <summary>One value of one target changed in a run of frames one after another: one line, its first frame's value to its last.</summary>
    private sealed class ValueRun(int line, string what, string path, double time, long frame, string was, string now)
    {
        private readonly double _from = time;
        private string _first = now;
        private double _to = time;
        private string _value = now;
        // What the frame before the last one ended with, so that the last frame can be taken back.
        private double _beforeTo;
        private string _before = was;

        public int Line { get; } = line;

        public long LastFrame { get; private set; } = frame;

        public int Frames { get; private set; } = 1;

        /// <summary>The value before the last frame's first change.</summary>
        public string FrameStart { get; private set; } = was;

        public void Set(string now)
        {
            _value = now;
            if (Frames == 1)
            {
                _first = now;
            }
        }

        public void Extend(double time, long frame, string was, string now)
        {
            (_before, _beforeTo) = (_value, _to);
            (FrameStart, _value, _to, LastFrame) = (was, now, time, frame);
            Frames++;
        }

        public void UndoFrame()
        {
            (_value, _to) = (_before, _beforeTo);
            LastFrame--;
            Frames--;
        }

        public override string ToString() => Frames == 1
            ? string.Create(CultureInfo.InvariantCulture, $"{_from:0.000} {what} '{path}' {_value}")
            : string.Create(CultureInfo.InvariantCulture, $"{_from:0.000} {what} '{path}' {_first}, frame by frame to {_value} at {_to:0.000}, {Frames} frames");
    }

    private static void Coordinate(StringBuilder line, string name, bool named, float value)
    {
        if (named)
        {
            line.Append(CultureInfo.InvariantCulture, $" {name} {value}");
        }
    }

    private void Add(GameHost host, string what) =>
        _lines.Add(string.Create(CultureInfo.InvariantCulture, $"{host.Time:0.000} {what}"));
}
