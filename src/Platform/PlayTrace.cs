using System.Globalization;
using System.Text;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform;

/// <summary>
/// What the hosts made while it records start that no printed line shows: each scene opened, sound played, particle
/// effect played and tween started, and each renderer shown or hidden, collider switched on or off and object made
/// active or inactive, a line each with the game time and the object's path, so that a change of a sound, an effect,
/// a tween's times or what the player sees shows in a diff of the lines. A switch is recorded when it changes
/// something after the scene or copy that holds it was made (what the content sets shows in the scene's file), and
/// one switched back within its frame is taken out again. It records the hosts made on the thread (and the tasks it
/// starts) between <see cref="Record"/> and the end of its scope; a host made elsewhere records nothing and pays one
/// null check a play or a switch.
/// </summary>
public sealed class PlayTrace
{
    private static readonly AsyncLocal<PlayTrace?> Recording = new();

    // A line taken out is null until the lines are read.
    private readonly List<string?> _lines = [];
    // What was switched in the frame last recorded, with its line: a second switch in that frame undoes the first.
    private readonly Dictionary<object, int> _switched = [];
    private GameHost? _switchedIn;
    private long _switchedAt = -1;

    private PlayTrace() { }

    /// <summary>The lines so far, in the order things happened.</summary>
    public IReadOnlyList<string> Lines => [.. _lines.OfType<string>()];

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
