using System.Numerics;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Input;

/// <summary>
/// Finds what a touch hits. The live colliders of the open scene and the kept objects are listed in hierarchy order
/// and the list is kept until something other than a colour changes, so a touch reads only the boxes.
/// </summary>
internal sealed class HitTester
{
    private readonly GameHost _host;
    private readonly List<Collider> _live = [];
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
        List<Collider> live = LiveColliders();
        SceneObject? best = null;
        float bestZ = 0f;
        int bestOrder = 0;
        for (int i = 0; i < live.Count; i++)
        {
            Collider col = live[i];
            Bounds b = col.WorldBounds();
            if (!b.ContainsXY(point))
            {
                continue;
            }
            SceneObject o = col.Object;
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

    private List<Collider> LiveColliders()
    {
        // Colours change every frame of a fade and never change what can be touched.
        long version = _host.ViewVersion - _host.ColorVersion;
        if (_scene != _host.Scene || _version != version)
        {
            _live.Clear();
            Collect(_host.Scene);
            Collect(_host.Kept);
            _scene = _host.Scene;
            _version = version;
        }
        return _live;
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
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int k = 0; k < components.Count; k++)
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
