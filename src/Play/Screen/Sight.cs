using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Play.Screen;

/// <summary>What a child could see on the screen: shown objects, pressable buttons, the pointer hint, pulsing objects and germs.</summary>
public static class Sight
{
    /// <summary>Opacity at or below which a toolkit sprite counts as gone.</summary>
    public const float Invisible = 0f;

    /// <summary>True when the object itself would be drawn: a shown renderer, and any toolkit sprite on it not faded out.</summary>
    public static bool IsShown(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return false;
        }
        if (obj.TryGet(out TkSprite? sprite) && (!sprite.Enabled || sprite.Color.A <= Invisible))
        {
            return false;
        }
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer r && r.IsShown)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the object or one of its children is shown (a shape button shows through its children).</summary>
    public static bool LooksShown(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (IsShown(obj))
        {
            return true;
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            if (IsShown(obj.Child(i)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True for an enabled toolkit button on an active object that shows, whether or not a touch reaches it.</summary>
    public static bool IsShownButton(SceneObject obj) =>
        obj.TryGet(out TkButton? button) && button.IsActiveAndEnabled && LooksShown(obj);

    /// <summary>True for an enabled toolkit button on an active object that shows and that a touch can reach.</summary>
    public static bool IsPressableButton(GameHost host, SceneObject obj) => IsShownButton(obj) && PressPoint(host, obj) is not null;

    /// <summary>A screen point at which a touch hits <paramref name="obj"/> itself, or null when something else covers it all.</summary>
    public static Vector2? PressPoint(GameHost host, SceneObject obj) => PressPoint(host, obj, null);

    /// <summary>As <see cref="PressPoint(GameHost, SceneObject)"/>, keeping what each screen point hits in <paramref name="hits"/>, which holds for one frame only.</summary>
    internal static Vector2? PressPoint(GameHost host, SceneObject obj, Dictionary<Vector2, SceneObject?>? hits)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(obj);
        if (host.Scene.MainCamera is not { } camera)
        {
            return null;
        }
        Collider? only = OnlyLiveCollider(obj);
        IReadOnlyList<Component> components = obj.Components;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is not Collider { IsLive: true } collider)
            {
                continue;
            }
            Bounds b = collider.Bounds;
            // The centre first, then a grid across the box, for a button partly under something else.
            for (int i = 0; i < GridPoints.Length; i++)
            {
                (float u, float v) = GridPoints[i];
                var world = new Vector3(b.Min.X + (u * b.Size.X), b.Min.Y + (v * b.Size.Y), b.Center.Z);
                Vector2 screen = camera.WorldToScreen(world);
                SceneObject? hit = HitAt(host, screen, hits);
                if (hit == obj)
                {
                    return screen;
                }
                if (i == 0 && only is not null && hit is not null && CoversAll(camera, screen, b, hit))
                {
                    return null;
                }
            }
        }
        return null;
    }

    /// <summary>What a touch at the centre of <paramref name="obj"/>'s first live box hits instead of it, or null.</summary>
    public static SceneObject? CoverOf(GameHost host, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(obj);
        if (host.Scene.MainCamera is not { } camera || obj.GetAll<Collider>().FirstOrDefault(c => c.IsLive) is not { } collider)
        {
            return null;
        }
        SceneObject? hit = host.HitTest(camera.WorldToScreen(collider.Bounds.Center));
        return hit == obj ? null : hit;
    }

    private static SceneObject? HitAt(GameHost host, Vector2 screen, Dictionary<Vector2, SceneObject?>? hits)
    {
        if (hits is null)
        {
            return host.HitTest(screen);
        }
        if (!hits.TryGetValue(screen, out SceneObject? hit))
        {
            hit = host.HitTest(screen);
            hits.Add(screen, hit);
        }
        return hit;
    }

    /// <summary>
    /// True when <paramref name="winner"/>, hit at <paramref name="screen"/> inside <paramref name="box"/> (the one live
    /// box of the object asked about), has one live box that holds all of <paramref name="box"/>: it won there, so it
    /// wins wherever both lie, and every other point of the grid would be hit-tested in vain.
    /// </summary>
    private static bool CoversAll(Camera camera, Vector2 screen, Bounds box, SceneObject winner)
    {
        if (OnlyLiveCollider(winner) is not { } cover)
        {
            return false;
        }
        Vector3 at = camera.ScreenToWorld(screen);
        Bounds c = cover.Bounds;
        // Depths that do not compare (not a number) would make who wins depend on what else lies under the point.
        return box.ContainsXY(new Vector2(at.X, at.Y)) && float.IsFinite(box.Min.Z) && float.IsFinite(c.Min.Z) &&
            c.Min.X <= box.Min.X && c.Max.X >= box.Max.X && c.Min.Y <= box.Min.Y && c.Max.Y >= box.Max.Y;
    }

    private static Collider? OnlyLiveCollider(SceneObject obj)
    {
        Collider? only = null;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsLive: true } c)
            {
                if (only is not null)
                {
                    return null;
                }
                only = c;
            }
        }
        return only;
    }

    private static readonly (float, float)[] GridPoints =
        [(0.5f, 0.5f), .. from u in new[] { 0.1f, 0.3f, 0.7f, 0.9f } from v in new[] { 0.1f, 0.3f, 0.5f, 0.7f, 0.9f } select (u, v)];

    /// <summary>The centre of the object's live collider, or its position when it has none.</summary>
    public static Vector3 Center(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return LiveCollider(obj) is { } c ? c.Bounds.Center : obj.Position;
    }

    /// <summary>True while the object can still be taken: active, not destroyed, with a live collider.</summary>
    public static bool IsDraggable(SceneObject obj) => !obj.IsDestroyed && obj.ActiveInHierarchy && LiveCollider(obj) is not null;

    private static Collider? LiveCollider(SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsLive: true } c)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>True while the object pulses: a ping-pong scale tween of it has not ended (paused or not).</summary>
    public static bool IsPulsing(SceneObject obj) => Tween.IsRunning(obj, TweenKind.Scale, LoopType.PingPong);

    /// <summary>True while the object or one of its parents glides somewhere once (a slide-in), not in a loop.</summary>
    public static bool IsSliding(SceneObject obj)
    {
        for (SceneObject? o = obj; o is not null; o = o.Parent)
        {
            foreach (TweenInfo t in Tween.Running(o))
            {
                if (t.Kind == TweenKind.Move && t.Loop == LoopType.None && !t.IsPaused)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The opacity of the object's toolkit sprite, or 1 when it has none.</summary>
    public static float Alpha(SceneObject obj) => obj.TryGet(out TkSprite? sprite) ? sprite.Color.A : 1f;

    /// <summary>The running move of a tween in world coordinates: where it starts and where it goes.</summary>
    public static (Vector3 From, Vector3 To) WorldPath(TweenInfo move)
    {
        ArgumentNullException.ThrowIfNull(move);
        if (!move.IsLocal || move.Object.Parent is not { } parent)
        {
            return (move.From, move.To);
        }
        Matrix4x4 world = parent.WorldMatrix;
        return (Vector3.Transform(move.From, world), Vector3.Transform(move.To, world));
    }

    /// <summary>
    /// The first active object of the open scene and of the kept objects, in hierarchy order, for which
    /// <paramref name="wanted"/> holds; asked every look, so it walks without making anything.
    /// </summary>
    public static SceneObject? FirstActive(GameHost host, Func<SceneObject, bool> wanted)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(wanted);
        foreach (Scene scene in (ReadOnlySpan<Scene>)[host.Scene, host.Kept])
        {
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                if (FirstActive(scene.Roots[i], wanted) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    // An object switched off keeps its whole subtree out; a destroyed one only itself.
    private static SceneObject? FirstActive(SceneObject o, Func<SceneObject, bool> wanted)
    {
        if (!o.ActiveSelf)
        {
            return null;
        }
        if (!o.IsDestroyed && wanted(o))
        {
            return o;
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            if (FirstActive(o.Child(i), wanted) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every active object of the open scene and of the kept objects, in hierarchy order.</summary>
    public static IEnumerable<SceneObject> ActiveObjects(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Scene.AllObjects().Concat(host.Kept.AllObjects()).Where(o => !o.IsDestroyed && o.ActiveInHierarchy);
    }
}
