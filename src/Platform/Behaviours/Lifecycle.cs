using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Behaviours;

/// <summary>
/// When behaviours wake, are enabled and disabled, start and run each frame. Behaviours added while content is
/// loaded or a copy is made (<see cref="Populating"/>) wait until the whole tree is there.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost _host;
    private readonly List<Behaviour> _startQueue = [];
    // The lookup version and length of a queue in which nothing could start at its last pass.
    private long _waitingAt = -1;
    private int _waitingCount;
    private readonly FrameList _sceneBehaviours = new();
    private readonly FrameList _keptBehaviours = new();
    private readonly Stack<List<Behaviour>> _lists = new();

    public Lifecycle(GameHost host) => _host = host;

    /// <summary>True while a scene's content or a copy is being made: nothing wakes until it is done.</summary>
    public bool Populating { get; set; }

    // Frames -------------------------------------------------------------------------------------------------

    /// <summary>Start calls of behaviours not yet started, in the order queued; those queued by a start wait a frame.</summary>
    public void RunStarts()
    {
        int count = _startQueue.Count;
        // A queue that only waited at its last pass waits again while nothing was switched, enabled or destroyed
        // since (each of those moves the lookup version) and nothing was queued.
        if (count == 0 || (_waitingAt == _host.LookupVersion && _waitingCount == count))
        {
            return;
        }
        bool started = false;
        int write = 0;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Behaviour b = _startQueue[i];
            if (i < count && !b.IsDestroyed && !b.Started && b.IsActiveAndEnabled)
            {
                b.Started = true;
                b.StartQueued = false;
                started = true;
                _host.CallHook(b, Hook.Start);
            }
            else if (!b.IsDestroyed && !b.Started)
            {
                // Most frames start nothing: a queue that keeps its order is not written again.
                if (write != i)
                {
                    _startQueue[write] = b;
                }
                write++;
                continue;
            }
            else
            {
                b.StartQueued = false;
            }
        }
        if (write < _startQueue.Count)
        {
            _startQueue.RemoveRange(write, _startQueue.Count - write);
        }
        (_waitingAt, _waitingCount) = started || write != count ? (-1, 0) : (_host.LookupVersion, count);
    }

    /// <summary>Per-frame operations of started behaviours: the open scene's in hierarchy order, then the kept objects'.</summary>
    public void RunUpdates(Scene scene, Scene kept)
    {
        Update(_sceneBehaviours.For(scene));
        Update(_keptBehaviours.For(kept));
    }

    private void Update(List<Behaviour> behaviours)
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            Behaviour b = behaviours[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                _host.CallHook(b, Hook.Update);
            }
        }
    }

    /// <summary>The behaviours of one scene with a per-frame operation of their own, in hierarchy order, kept until one of them is added, removed or moved.</summary>
    private sealed class FrameList
    {
        private readonly List<Behaviour> _behaviours = [];
        private Scene? _scene;
        private int _version;

        public List<Behaviour> For(Scene scene)
        {
            if (scene != _scene || scene.UpdatersVersion != _version)
            {
                _behaviours.Clear();
                scene.CollectUpdating(_behaviours);
                _scene = scene;
                _version = scene.UpdatersVersion;
            }
            return _behaviours;
        }
    }

    private static readonly ConcurrentDictionary<Type, bool> s_hasUpdate = new();

    /// <summary>True when <paramref name="type"/> has a per-frame operation of its own.</summary>
    internal static bool HasUpdate(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (!s_hasUpdate.TryGetValue(type, out bool has))
        {
            has = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not { } update ||
                update.DeclaringType != typeof(Behaviour);
            s_hasUpdate.TryAdd(type, has);
        }
        return has;
    }

    // Changes ------------------------------------------------------------------------------------------------

    public void ComponentAdded(Component c)
    {
        if (c is Camera camera && c.Object.Scene.MainCamera is null)
        {
            c.Object.Scene.MainCamera = camera;
        }
        if (Populating || c is not Behaviour b || !b.Object.ActiveInHierarchy)
        {
            return;
        }
        Wake(b);
    }

    public void BehaviourEnabledChanged(Behaviour b)
    {
        if (Populating || !b.Awoken || b.IsDestroyed || !b.Object.ActiveInHierarchy)
        {
            return;
        }
        if (b.Enabled)
        {
            _host.CallHook(b, Hook.OnEnable);
            QueueStart(b);
        }
        else
        {
            _host.CallHook(b, Hook.OnDisable);
        }
    }

    public void ActiveChanged(SceneObject obj, bool isActive)
    {
        if (Populating)
        {
            return;
        }
        if (isActive)
        {
            Activate(obj);
            return;
        }
        List<Behaviour> behaviours = Rent();
        CollectLive(obj, behaviours);
        // Timed sequences end with their object's activity; delayed calls do not.
        _host.Scheduler.StopFor(behaviours);
        foreach (Behaviour b in behaviours)
        {
            if (b.Awoken && b.Enabled && !b.IsDestroyed)
            {
                _host.CallHook(b, Hook.OnDisable);
            }
        }
        Return(behaviours);
    }

    /// <summary>Wakes and enables the behaviours of an object that has just become active, and of its active children.</summary>
    public void Activate(SceneObject obj)
    {
        List<Behaviour> behaviours = Rent();
        CollectLive(obj, behaviours);
        WakeAll(behaviours);
        Return(behaviours);
    }

    // Lists for the behaviours under a switched object, kept for reuse; a hook may switch another object meanwhile.
    private List<Behaviour> Rent() => _lists.Count > 0 ? _lists.Pop() : [];

    private void Return(List<Behaviour> list)
    {
        list.Clear();
        _lists.Push(list);
    }

    /// <summary>Wakes a scene that has just been loaded: every wake comes before any start; starts run at the next frame.</summary>
    public void WakeScene(Scene scene)
    {
        var behaviours = new List<Behaviour>();
        foreach (SceneObject root in scene.Roots)
        {
            if (root.ActiveSelf)
            {
                CollectLive(root, behaviours);
            }
        }
        WakeAll(behaviours);
    }

    /// <summary>Forgets the starts still waiting in a scene that has been left.</summary>
    public void SceneLeft(Scene scene) => _startQueue.RemoveAll(b => b.Object.Scene == scene);

    private void WakeAll(List<Behaviour> behaviours)
    {
        foreach (Behaviour b in behaviours)
        {
            if (!b.IsDestroyed && b.Object.ActiveInHierarchy)
            {
                Wake(b);
            }
        }
    }

    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            _host.CallHook(b, Hook.Awake);
        }
        if (b.Enabled && !b.IsDestroyed && b.Object.ActiveInHierarchy)
        {
            _host.CallHook(b, Hook.OnEnable);
            QueueStart(b);
        }
    }

    private void QueueStart(Behaviour b)
    {
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    /// <summary>The behaviours of <paramref name="obj"/> and of every child whose own switch is on, in hierarchy order.</summary>
    private static void CollectLive(SceneObject obj, List<Behaviour> into)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                into.Add(b);
            }
        }
        foreach (SceneObject child in obj.ChildList)
        {
            if (child.ActiveSelf)
            {
                CollectLive(child, into);
            }
        }
    }
}
