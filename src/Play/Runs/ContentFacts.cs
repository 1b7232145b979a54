using System.Runtime.ExceptionServices;
using CleanAndCook.Game.cleaning;
using CleanAndCook.Game.shell;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Moves;

namespace CleanAndCook.Play.Runs;

/// <summary>
/// What the content states that only an opened scene tells: which behaviours a scene has, the flag its cleaning
/// finishes with, whether a build's area selection shows ticks. Scenes are opened here and nowhere else to learn it,
/// each once, alone and with no stored values.
/// </summary>
public sealed class ContentFacts
{
    private readonly Dictionary<string, SceneFacts> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<GameBuild, IReadOnlyList<AreaTick>?> _ticks = new(ReferenceEqualityComparer.Instance);

    public ContentFacts(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Content = content;
    }

    public GameContent Content { get; }

    /// <summary>What an opened scene showed: whether it has a goal of its own and the keys its cleaning writes, or what stopped it opening.</summary>
    private sealed record SceneFacts(bool HasGoal, string[] CompletionKeys, ExceptionDispatchInfo? Failed);

    /// <summary>
    /// False for a scene of the game's shell alone (its main menu, an area selection, the start-up scene, the ad test),
    /// whose behaviours are all marked <see cref="IShellBehaviour"/>: such a scene leads on to other scenes of a build by
    /// number, or only shows ads, so played alone it has nothing to finish. Any other behaviour of content (a cleaning
    /// or making controller) gives the scene a goal, and so does having none at all: what such a scene lacks, its play
    /// shows.
    /// </summary>
    public bool HasGoalOfItsOwn(string scene)
    {
        SceneFacts facts = Of(scene);
        facts.Failed?.Throw();
        return facts.HasGoal;
    }

    /// <summary>
    /// True for a scene a build's play must finish: one with a goal of its own, and one that cannot open, which a child
    /// cannot finish either (what stops it is told where it is opened).
    /// </summary>
    public bool IsPlayable(string scene) => Of(scene) is { Failed: not null } or { HasGoal: true };

    /// <summary>The keys that the cleaning scene <paramref name="scene"/> writes when it is finished; none for a scene that cannot open.</summary>
    public IReadOnlyList<string> CompletionKeysOf(string scene) => Of(scene).CompletionKeys;

    /// <summary>The keys that the cleaning scenes of <paramref name="build"/> write when they are finished; a scene that cannot open finishes nothing.</summary>
    public HashSet<string> CompletionKeys(GameBuild build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return [.. build.Scenes.Select(s => s.Name).Distinct(StringComparer.Ordinal).SelectMany(name => Of(name).CompletionKeys)];
    }

    /// <summary>
    /// The areas of <paramref name="build"/>'s area selection, in button order, each with whether a tick shows on its
    /// button once every completion flag of the build is set, as the game would show them once all were finished; null
    /// for a build with no selection, a chain, and a selection that cannot open.
    /// </summary>
    public IReadOnlyList<AreaTick>? AreaTicks(GameBuild build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!_ticks.TryGetValue(build, out IReadOnlyList<AreaTick>? ticks))
        {
            ticks = Unrecorded(() => ReadTicks(build));
            _ticks.Add(build, ticks);
        }
        return ticks;
    }

    private List<AreaTick>? ReadTicks(GameBuild build)
    {
        if (build.IsChain || build.Scenes.Count <= AreaChoice.Selection + 1)
        {
            return null;
        }
        var finished = new MemoryPreferenceStore(CompletionKeys(build).ToDictionary(k => k, _ => 1, StringComparer.Ordinal));
        var areas = new List<AreaTick>();
        try
        {
            using var host = new GameHost(build, Content.HostOptions(finished, firstScene: AreaChoice.Selection));
            // The ticks show once the selection has started.
            host.Step();
            for (int i = 1; i + 1 < build.Scenes.Count; i++)
            {
                if (AreaChoice.ButtonOf(host, i) is { } button)
                {
                    areas.Add(new AreaTick(i, build.Scenes[i + 1].Name, AreaChoice.IsTicked(host, button)));
                }
            }
        }
#pragma warning disable CA1031 // a selection that cannot open shows nothing to speak of; its play tells why
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
        return areas.Count == 0 ? null : areas;
    }

    private SceneFacts Of(string scene)
    {
        if (!_scenes.TryGetValue(scene, out SceneFacts? facts))
        {
            facts = Unrecorded(() => Open(scene));
            _scenes.Add(scene, facts);
        }
        return facts;
    }

    // What is opened to learn a fact is no part of a play: a trace recorded meanwhile keeps none of it.
    private static T Unrecorded<T>(Func<T> open)
    {
        T result = default!;
        _ = PlayTrace.Record(() => result = open());
        return result;
    }

    private SceneFacts Open(string scene)
    {
        try
        {
            using var host = new GameHost(Content.OneSceneBuild(scene), Content.HostOptions(new MemoryPreferenceStore()));
            // The engine's own behaviours (a toolkit button) say nothing of what the scene is.
            Behaviour[] behaviours = [.. host.Scene.AllObjects().SelectMany(o => o.GetAll<Behaviour>()).Where(b => b.GetType().Assembly != typeof(Behaviour).Assembly)];
            return new SceneFacts(behaviours.Length == 0 || behaviours.Any(b => b is not IShellBehaviour),
                [.. behaviours.OfType<CleaningScene>().Select(c => c.CompletionKey)], null);
        }
#pragma warning disable CA1031 // a scene that cannot open is told by whoever asks what it is
        catch (Exception e)
#pragma warning restore CA1031
        {
            return new SceneFacts(false, [], ExceptionDispatchInfo.Capture(e));
        }
    }
}
