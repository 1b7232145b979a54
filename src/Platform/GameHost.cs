using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using CleanAndCook.Platform.Ads;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Input;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Services;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Platform;

/// <summary>
/// One run of the game: the build, the open scene, kept objects, the player's stored values, the device, the console,
/// the random source and the game clock. <see cref="Step"/> runs one frame of fixed length, in this order: start calls
/// of behaviours not yet started (in the order added); touch input; per-frame operations in hierarchy order; timed
/// sequences whose wait is over, then due delayed calls; tweens; end of frame (destroyed objects leave, a requested
/// scene change happens).
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic]
    private static GameHost? t_current;

    private readonly List<SceneObject> _destroyedObjects = [];
    private readonly List<SceneObject> _componentsRemoved = [];
    private readonly List<(object Target, double DueAt)> _delayedDestroys = [];
    private readonly Dictionary<Type, object> _singletons = [];
    private readonly bool _failOnError;
    private int _errorsSeen;
    private int? _pendingScene;
    private Scene _scene = null!;
    private readonly HitTester _hitTester;

    public GameHost(GameBuild build, GameHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(build);
        options ??= new GameHostOptions();
        Build = build;
        FrameTime = options.FrameTime;
        _failOnError = options.FailOnError;
        Random = new GameRandom(options.RandomStart);
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Pictures = options.Pictures ?? new PictureLibrary();
        Collections = options.Collections ?? new SpriteCollectionLibrary();
        Settings = options.Settings ?? new GameSettings();
        Scheduler = new Scheduler(this);
        Input = new TouchInput(this);
        Tweens = new TweenEngine(this);
        Lifecycle = new Lifecycle(this);
        _hitTester = new HitTester(this);
        Ads = new AdServices(this);
        Kept = new Scene(this, "kept objects", -1, 1);
        Trace = PlayTrace.Current;
        t_current = this;
        CheckSceneNumber(options.FirstScene);
        OpenScene(options.FirstScene);
        ThrowIfFailed();
    }

    /// <summary>The host whose frame is running on this thread (or the last one made here).</summary>
    public static GameHost Current =>
        t_current ?? throw new InvalidOperationException("No game is running on this thread.");

    public GameBuild Build { get; }

    /// <summary>The open scene.</summary>
    public Scene Scene => _scene;

    /// <summary>Objects kept across scene changes.</summary>
    public Scene Kept { get; }

    public float FrameTime { get; }

    /// <summary>Frames run so far; 0 while the first scene opens.</summary>
    public long Frame { get; private set; }

    /// <summary>Game time in seconds at the start of the current frame.</summary>
    public double Time { get; private set; }

    public int ScreenWidth => Build.ScreenWidth;

    public int ScreenHeight => Build.ScreenHeight;

    public GameConsole Console { get; } = new();

    public GameRandom Random { get; }

    public IPreferenceStore Preferences { get; }

    public Device Device { get; } = new();

    public PictureLibrary Pictures { get; }

    public SpriteCollectionLibrary Collections { get; }

    public GameSettings Settings { get; }

    /// <summary>The simulated advertising SDKs; loads finish in game time.</summary>
    public AdServices Ads { get; }

    public TouchInput Input { get; }

    internal Scheduler Scheduler { get; }

    internal TweenEngine Tweens { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Where this host writes what it plays and starts, when it was made while a trace records.</summary>
    internal PlayTrace? Trace { get; }

    /// <summary>Raised after a new scene has opened and woken.</summary>
    public event Action<Scene>? SceneOpened;

    /// <summary>The one <typeparamref name="T"/> of this run, made on first use: a fresh host is a fresh game.</summary>
    public T Singleton<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (!_singletons.TryGetValue(typeof(T), out object? value))
        {
            value = create();
            _singletons.Add(typeof(T), value);
        }
        return (T)value;
    }

    // Frames -------------------------------------------------------------------------------------------------

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        // Read before it is written: a thread's host rarely changes, and a write pays for the collector's barrier.
        if (!ReferenceEquals(t_current, this))
        {
            t_current = this;
        }
        Frame++;
        Time = Frame * (double)FrameTime;
        Lifecycle.RunStarts();
        if (Trace is { } trace)
        {
            trace.Touching = true;
            Input.Frame();
            trace.Touching = false;
        }
        else
        {
            Input.Frame();
        }
        Lifecycle.RunUpdates(_scene, Kept);
        Scheduler.Run();
        Tweens.Advance(FrameTime);
        EndFrame();
        ThrowIfFailed();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunFor(double seconds)
    {
        long frames = (long)Math.Round(seconds / FrameTime);
        for (long i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most <paramref name="maxSeconds"/>; true when it held.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(done);
        double end = Time + maxSeconds;
        while (!done())
        {
            if (Time + GameClock.Epsilon >= end)
            {
                return false;
            }
            Step();
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EndFrame()
    {
        // Most frames destroy nothing and change no scene: then this is four counts, without a call.
        if (_delayedDestroys.Count > 0 || _destroyedObjects.Count > 0 || _componentsRemoved.Count > 0 || _pendingScene is not null)
        {
            EndFrameWork();
        }
    }

    private void EndFrameWork()
    {
        if (_delayedDestroys.Count > 0)
        {
            DestroyDue();
        }
        if (_destroyedObjects.Count > 0)
        {
            foreach (SceneObject obj in _destroyedObjects)
            {
                RemoveFromIndex(obj);
                obj.Detach();
            }
            _destroyedObjects.Clear();
        }
        if (_componentsRemoved.Count > 0)
        {
            foreach (SceneObject obj in _componentsRemoved)
            {
                obj.RemoveDestroyedComponents();
            }
            _componentsRemoved.Clear();
        }
        if (_pendingScene is int next)
        {
            _pendingScene = null;
            OpenScene(next);
        }
    }

    private void DestroyDue()
    {
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            (object target, double dueAt) = _delayedDestroys[i];
            if (Time + GameClock.Epsilon >= dueAt)
            {
                _delayedDestroys.RemoveAt(i--);
                if (target is SceneObject obj)
                {
                    Destroy(obj);
                }
                else
                {
                    Destroy((Component)target);
                }
            }
        }
    }

    private static void RemoveFromIndex(SceneObject obj)
    {
        obj.Scene.Index.Remove(obj);
        foreach (SceneObject child in obj.ChildList)
        {
            RemoveFromIndex(child);
        }
    }

    private void ThrowIfFailed()
    {
        if (_failOnError && Console.ErrorCount > _errorsSeen)
        {
            string first = Console.Errors[_errorsSeen];
            _errorsSeen = Console.ErrorCount;
            throw new GameErrorException($"The game wrote an error in frame {Frame}: {first}");
        }
    }

    // Callbacks ----------------------------------------------------------------------------------------------

    internal void CallHook(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.CallAwake(); break;
                case Hook.OnEnable: b.CallOnEnable(); break;
                case Hook.OnDisable: b.CallOnDisable(); break;
                case Hook.Start: b.CallStart(); break;
                case Hook.Update: b.CallUpdate(); break;
                case Hook.Press: b.CallOnPress(); break;
                case Hook.Drag: b.CallOnDrag(); break;
                case Hook.Release: b.CallOnRelease(); break;
                default: break;
            }
        }
#pragma warning disable CA1031 // a callback's failure is the game's, logged as an engine does
        catch (Exception e)
#pragma warning restore CA1031
        {
            ReportError(b, hook.ToString(), e);
        }
    }

    /// <summary>Runs game code for <paramref name="owner"/>; an exception is logged and false returned.</summary>
    internal bool Run(Behaviour owner, string operation, Action action)
    {
        try
        {
            action();
            return true;
        }
#pragma warning disable CA1031 // a callback's failure is the game's, logged as an engine does
        catch (Exception e)
#pragma warning restore CA1031
        {
            ReportError(owner, operation, e);
            return false;
        }
    }

    internal void ReportError(Behaviour owner, string operation, Exception e) =>
        Console.Error($"{owner.GetType().Name}.{operation} on '{owner.Object.Path}' threw {e.GetType().Name}: {e.Message}");

    // Lookups ------------------------------------------------------------------------------------------------

    /// <summary>The first active object named <paramref name="name"/>: the open scene first, then kept objects.</summary>
    public bool TryFind(string name, [NotNullWhen(true)] out SceneObject? found) =>
        _scene.TryFind(name, out found) || Kept.TryFind(name, out found);

    /// <summary>The first active object named <paramref name="name"/>; throws when there is none.</summary>
    public SceneObject Find(string name) =>
        TryFind(name, out SceneObject? found)
            ? found
            : throw new MissingObjectException($"Scene '{_scene.Name}' has no active object named '{name}'.");

    /// <summary>The first active object with tag <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject o in FindAllWithTag(tag))
        {
            return o;
        }
        return null;
    }

    /// <summary>Every active object with tag <paramref name="tag"/>, in hierarchy order.</summary>
    public IEnumerable<SceneObject> FindAllWithTag(string tag)
    {
        foreach (Scene scene in (Scene[])[_scene, Kept])
        {
            foreach (SceneObject o in scene.AllObjects())
            {
                if (o.Tag == tag && o.ActiveInHierarchy)
                {
                    yield return o;
                }
            }
        }
    }

    /// <summary>The object hit by a touch at <paramref name="screen"/>: the live collider under it nearest the camera.</summary>
    public SceneObject? HitTest(Vector2 screen) => _hitTester.HitTest(screen);

    internal void ColliderMoved(SceneObject obj) => _hitTester.Moved(obj);

    /// <summary>
    /// Changes whenever something a player could see may have changed: objects and components added, removed or
    /// moved in the hierarchy, switches, names, colours, tweens started or stopped, particle plays. Positions are not counted.
    /// </summary>
    public long ViewVersion { get; private set; }

    /// <summary>Changes with colours; every change here is counted in <see cref="ViewVersion"/> too.</summary>
    public long ColorVersion { get; private set; }

    /// <summary>Changes when a tween starts or stops; every change here is counted in <see cref="ViewVersion"/> too.</summary>
    public long TweenVersion { get; private set; }

    internal void ViewChanged()
    {
        ViewVersion++;
        LookupVersion++;
    }

    internal void TweensChanged()
    {
        ViewVersion++;
        TweenVersion++;
    }

    /// <summary>Changes when a particle effect plays; every change here is counted in <see cref="ViewVersion"/> too.</summary>
    public long EffectVersion { get; private set; }

    internal void EffectPlayed()
    {
        ViewVersion++;
        EffectVersion++;
    }

    /// <summary>
    /// Changes whenever a lookup could answer differently: a name, a child by number, a component by type, whether
    /// an object is active or a component enabled. Colours, tweens, particle plays and positions leave it as it is, so
    /// that what a frame looks up may be kept from one frame to the next while it holds. Every change here is counted in
    /// <see cref="ViewVersion"/> too; it is a count of its own, as it is read many times a frame.
    /// </summary>
    public long LookupVersion { get; private set; }

    /// <summary>Changes when an object is switched or moves in the hierarchy: whether an object is active may have changed.</summary>
    internal long ActiveVersion { get; private set; }

    internal void ActiveChanged()
    {
        ActiveVersion++;
        ViewVersion++;
        LookupVersion++;
    }

    internal void ColorChanged(Component colored)
    {
        ViewVersion++;
        ColorVersion++;
        // Read before it is written: a fade writes one sprite frame after frame, and a write pays for the collector's barrier.
        if (!ReferenceEquals(LastColored, colored))
        {
            LastColored = colored;
        }
    }

    /// <summary>
    /// The component whose colour changed last. While <see cref="ColorVersion"/> has moved by one since a reader
    /// last looked, it is the only one that changed, and a reader may read it alone.
    /// </summary>
    public Component? LastColored { get; private set; }

    // Objects ------------------------------------------------------------------------------------------------

    /// <summary>Destroys <paramref name="target"/> and its children: at once they receive nothing; they leave at the end of the frame.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (DestroyLater(target, delaySeconds) || target.IsDestroyed)
        {
            return;
        }
        MarkDestroyed(target);
        ViewChanged();
        _destroyedObjects.Add(target);
    }

    /// <summary>Destroys one component: at once it receives nothing; it leaves its object at the end of the frame.</summary>
    public void Destroy(Component target, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (DestroyLater(target, delaySeconds) || target.IsDestroyed)
        {
            return;
        }
        target.IsDestroyed = true;
        ViewChanged();
        if (target is Behaviour b)
        {
            Scheduler.StopAll(b);
            Scheduler.CancelCallsFor(null, b);
        }
        _componentsRemoved.Add(target.Object);
    }

    /// <summary>Puts off a destroy with a delay to the end of the frame in which the delay has passed.</summary>
    private bool DestroyLater(object target, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            return false;
        }
        _delayedDestroys.Add((target, Time + delaySeconds));
        return true;
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (Component c in obj.ComponentList)
        {
            c.IsDestroyed = true;
        }
        Scheduler.StopFor(obj);
        Scheduler.CancelCallsFor(obj);
        Tweens.ObjectDestroyed(obj);
        foreach (SceneObject child in obj.ChildList)
        {
            MarkDestroyed(child);
        }
    }

    /// <summary>Keeps <paramref name="obj"/> (moved to the root) across scene changes.</summary>
    public void Keep(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Scene == Kept)
        {
            return;
        }
        obj.SetParent(null);
        obj.Detach();
        obj.MoveToScene(Kept);
        obj.AttachTo(null);
    }

    /// <summary>A copy of <paramref name="template"/> and its children, named "(Clone)" after it, at the top level of the open scene.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Vector3 eulerAngles)
    {
        ArgumentNullException.ThrowIfNull(template);
        Lifecycle.Populating = true;
        SceneObject copy;
        try
        {
            copy = ObjectCopier.Copy(_scene, template);
            // Where the copy is put is part of making it, not a move.
            copy.Position = position;
            copy.EulerAngles = eulerAngles;
        }
        finally
        {
            Lifecycle.Populating = false;
        }
        copy.Name = template.Name + "(Clone)";
        if (copy.ActiveInHierarchy)
        {
            Lifecycle.Activate(copy);
        }
        return copy;
    }

    // Scenes -------------------------------------------------------------------------------------------------

    /// <summary>Asks for scene <paramref name="index"/> of the build; it opens when the current frame ends.</summary>
    public void LoadScene(int index)
    {
        if ((uint)index >= (uint)Build.Scenes.Count)
        {
            ScenesRefused++;
            SceneRefused = index;
        }
        CheckSceneNumber(index);
        _pendingScene = index;
    }

    /// <summary>How often the game asked for a scene number the build does not hold, each an error of the caller's.</summary>
    public int ScenesRefused { get; private set; }

    /// <summary>The scene number last asked for that the build does not hold, or null.</summary>
    public int? SceneRefused { get; private set; }

    /// <summary>The scene asked for in this frame, if any.</summary>
    public int? PendingScene => _pendingScene;

    private void CheckSceneNumber(int index)
    {
        if ((uint)index >= (uint)Build.Scenes.Count)
        {
            // The message alone: with the parameter's name and value it spans two lines, and a game error prints it.
            throw new ArgumentOutOfRangeException($"Build '{Build.Name}' has scenes 0 to {Build.Scenes.Count - 1}; there is no scene {index}.", (Exception?)null);
        }
    }

    private void OpenScene(int index)
    {
        if (_scene is { } old)
        {
            old.IsUnloaded = true;
            foreach (SceneObject root in old.Roots)
            {
                MarkDestroyed(root);
            }
            Scheduler.StopWhere(b => b.Object.Scene == old);
            Scheduler.CancelCallsWhere(b => b.Object.Scene == old);
            Tweens.SceneEnded(old);
            Lifecycle.SceneLeft(old);
            _delayedDestroys.RemoveAll(d => (d.Target is SceneObject o ? o.Scene : ((Component)d.Target).Object.Scene) == old);
        }
        SceneSource source = Build.Scenes[index];
        var scene = new Scene(this, source.Name, index, 0);
        _scene = scene;
        Trace?.SceneOpened(this, source.Name);
        // Every lookup may answer otherwise now, even when the new scene holds nothing.
        ViewChanged();
        Input.Reset();
        Lifecycle.Populating = true;
        try
        {
            source.Populate(scene);
        }
        finally
        {
            Lifecycle.Populating = false;
        }
        // Before the wakes, which may stop a sound or destroy a second kept one (which then falls silent).
        Effects.AudioSource.PlayAtStartIn(scene);
        Lifecycle.WakeScene(scene);
        SceneOpened?.Invoke(scene);
    }

    public void Dispose()
    {
        if (t_current == this)
        {
            t_current = null;
        }
    }
}
