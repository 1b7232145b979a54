using System.Numerics;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Input;

/// <summary>
/// Finds what a touch hits. The live colliders of the open scene and the kept objects are listed in hierarchy order
/// with their boxes; the list is kept until something other than a colour changes, and only the boxes of objects that
/// moved since the last touch are read again, so a touch reads a flat array.
/// </summary>
internal sealed class HitTester
{
    private readonly GameHost _host;
    private readonly List<Collider> _live = [];
    // Past this many moved objects, reading every box is no dearer; made at its full size, so it never grows in a frame.
    private const int MovedLimit = 64;
    private readonly List<SceneObject> _moved = new(MovedLimit);
    private Bounds[] _bounds = [];
    private bool _allMoved;
    private Scene? _scene;
    private long _version = -1;

    public HitTester(GameHost host) => _host = host;

    /// <summary>The object hit by a touch at <paramref name="screen"/>: the live collider under it nearest the camera.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        if (_host.Scene.MainCamera is not { } camera)
        {
            return null;
        }
        Vector3 world = camera.ScreenToWorld(screen);
        var point = new Vector2(world.X, world.Y);
        Refresh();
        Bounds[] boxes = _bounds;
        SceneObject? best = null;
        float bestZ = 0f;
        int bestOrder = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            Bounds b = boxes[i];
            if (!b.ContainsXY(point))
            {
                continue;
            }
            SceneObject o = _live[i].Object;
            int order = SortingOrderOf(o);
            // Later objects in hierarchy order win ties, so >= on equal depth and order.
            if (best is null || b.Min.Z < bestZ || (b.Min.Z == bestZ && order >= bestOrder))
            {
                best = o;
                bestZ = b.Min.Z;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>Called when an object with colliders has moved, or a collider's shape has changed.</summary>
    public void Moved(SceneObject obj)
    {
        if (_allMoved || _moved.Count >= MovedLimit)
        {
            _allMoved = true;
            return;
        }
        _moved.Add(obj);
    }

    private void Refresh()
    {
        // Colours change every frame of a fade and never change what can be touched.
        long version = _host.LookupVersion;
        if (_scene != _host.Scene || _version != version)
        {
            _live.Clear();
            Collect(_host.Scene);
            Collect(_host.Kept);
            _scene = _host.Scene;
            _version = version;
            if (_bounds.Length < _live.Count)
            {
                _bounds = new Bounds[_live.Count * 2];
            }
            for (int i = 0; i < _live.Count; i++)
            {
                _live[i].HitSlot = i;
            }
            _allMoved = true;
        }
        if (_allMoved)
        {
            for (int i = 0; i < _live.Count; i++)
            {
                _bounds[i] = _live[i].WorldBounds();
            }
        }
        else
        {
            foreach (SceneObject obj in _moved)
            {
                IReadOnlyList<Component> components = obj.Components;
                for (int k = 0; k < components.Count; k++)
                {
                    // A collider that was never live has no slot; a slot from an older list may now be another collider's.
                    if (components[k] is Collider { HitSlot: int slot } col && (uint)slot < (uint)_live.Count && _live[slot] == col)
                    {
                        _bounds[slot] = col.WorldBounds();
                    }
                }
            }
        }
        _moved.Clear();
        _allMoved = false;
    }

    private void Collect(Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int k = 0; k < components.Count && !o.IsDestroyed; k++)
        {
            if (components[k] is Collider { Enabled: true, IsDestroyed: false } col)
            {
                _live.Add(col);
            }
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            Collect(o.ChildList[i]);
        }
    }

    private static int SortingOrderOf(SceneObject o) => o.TryGet(out Renderer? r) ? r.SortingOrder : 0;
}
