using System.Diagnostics.CodeAnalysis;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Objects;

/// <summary>One open scene: its root objects in order, a name index and the main camera.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(GameHost host, string name, int buildIndex, int order)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
        Order = order;
        Index = new NameIndex(host);
    }

    public GameHost Host { get; }

    /// <summary>The scene's name (its content file's name).</summary>
    public string Name { get; }

    /// <summary>The scene's number in the build; -1 for the host's scene of kept objects.</summary>
    public int BuildIndex { get; }

    /// <summary>Hierarchy order between scenes: the open scene before the kept objects.</summary>
    internal int Order { get; }

    internal NameIndex Index { get; }

    internal List<SceneObject> RootList => _roots;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Changes whenever a behaviour with a per-frame operation of its own is added, removed or moved, so that the
    /// frame's list of them knows to rebuild; litter taking and losing its drag behaviour leaves it as it is.
    /// </summary>
    internal int UpdatersVersion { get; private set; }

    /// <summary>An object or component was added, removed or moved; <paramref name="updaters"/> when that may change the frame's list.</summary>
    internal void Changed(bool updaters)
    {
        if (updaters)
        {
            UpdatersVersion++;
        }
        Host.ViewChanged();
    }

    /// <summary>Changes whenever a collider whose box a <see cref="Collision.KeptBoxes{T}"/> holds moves or changes shape.</summary>
    internal long KeptBoxMoves { get; private set; }

    internal void KeptBoxMoved() => KeptBoxMoves++;

    /// <summary>True once the scene has been left; its objects no longer run.</summary>
    public bool IsUnloaded { get; internal set; }

    /// <summary>The camera through which touches are read; the first camera the content names.</summary>
    public Camera? MainCamera { get; internal set; }

    /// <summary>Creates an active, empty object named <paramref name="name"/> under <paramref name="parent"/> (null: the root).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && parent.Scene != this)
        {
            throw new InvalidOperationException($"Object '{parent.Path}' is not in scene '{Name}'.");
        }
        var obj = new SceneObject(this, name);
        obj.AttachTo(parent);
        Index.Add(obj);
        return obj;
    }

    /// <summary>The first active object named <paramref name="name"/> in hierarchy order; the empty name finds nothing.</summary>
    public bool TryFind(string name, [NotNullWhen(true)] out SceneObject? found)
    {
        if (string.IsNullOrEmpty(name))
        {
            found = null;
            return false;
        }
        return Index.TryFind(name, out found);
    }

    /// <summary>Every object named <paramref name="name"/>, active or not, in hierarchy order.</summary>
    public IReadOnlyList<SceneObject> FindAll(string name)
    {
        var all = new List<SceneObject>(Index.All(name));
        all.Sort(HierarchyOrder.Compare);
        return all;
    }

    /// <summary>Every object of the scene in hierarchy order, active or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            stack.Push(_roots[i]);
        }
        while (stack.Count > 0)
        {
            SceneObject o = stack.Pop();
            yield return o;
            for (int i = o.ChildList.Count - 1; i >= 0; i--)
            {
                stack.Push(o.ChildList[i]);
            }
        }
    }

    /// <summary>Appends the behaviours with a per-frame operation of their own to <paramref name="into"/>, in hierarchy order.</summary>
    internal void CollectUpdating(List<Behaviour> into)
    {
        foreach (SceneObject root in _roots)
        {
            Collect(root, into);
        }
    }

    private static void Collect(SceneObject o, List<Behaviour> into)
    {
        foreach (Component c in o.ComponentList)
        {
            if (c is Behaviour { HasUpdate: true } b)
            {
                into.Add(b);
            }
        }
        foreach (SceneObject child in o.ChildList)
        {
            Collect(child, into);
        }
    }

    public override string ToString() => Name;
}
