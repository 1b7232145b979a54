using System.Globalization;
using System.Text;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform;

/// <summary>
/// What the hosts made while it records start that no printed line shows: each scene opened, sound played, particle
/// effect played and tween started, a line each with the game time and the object's path, so that a change of a
/// sound, an effect or a tween's times shows in a diff of the lines. It records the hosts made on the thread (and the
/// tasks it starts) between <see cref="Record"/> and the end of its scope; a host made elsewhere records nothing and
/// pays one null check a play.
/// </summary>
public sealed class PlayTrace
{
    private static readonly AsyncLocal<PlayTrace?> Recording = new();

    private readonly List<string> _lines = [];

    private PlayTrace() { }

    /// <summary>The lines so far, in the order things happened.</summary>
    public IReadOnlyList<string> Lines => _lines;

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
