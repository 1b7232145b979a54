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

    /// <summary>True for an enabled toolkit button on an active object that shows and that a touch can reach (<see cref="Reach"/>).</summary>
    public static bool IsPressableButton(GameHost host, SceneObject obj) => IsShownButton(obj) && Reach.Reaches(host, obj);

    /// <summary>True for a toolkit button whose press sends <paramref name="operation"/>, with <paramref name="itemno"/> when one is asked for.</summary>
    public static bool Sends(SceneObject obj, string operation, int? itemno = null) =>
        obj.TryGet(out TkButton? button) && button.Operation == operation && (itemno is null || button.Itemno == itemno);

    /// <summary>
    /// The first button, in hierarchy order, that shows, that a touch reaches and whose press sends
    /// <paramref name="operation"/> (with <paramref name="itemno"/> when one is asked for): a button known by what a
    /// child sees and what its press does, whatever it is named.
    /// </summary>
    public static SceneObject? PressableSending(GameHost host, string operation, int? itemno = null) =>
        FirstActive(host, o => Sends(o, operation, itemno) && IsPressableButton(host, o));

    /// <summary>A screen point at which a touch hits <paramref name="obj"/> itself, as <see cref="Reach"/> rules, or null when none does.</summary>
    public static Vector2? PressPoint(GameHost host, SceneObject obj) => Reach.PointOn(host, obj);

    /// <summary>The centre of the object's live collider, or its position when it has none.</summary>
    public static Vector3 Center(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return LiveCollider(obj) is { } c ? c.Bounds.Center : obj.Position;
    }

    /// <summary>True while the object can still be taken: active, not destroyed, with a live collider.</summary>
    public static bool IsDraggable(SceneObject obj) => !obj.IsDestroyed && obj.ActiveInHierarchy && LiveCollider(obj) is not null;

    /// <summary>The object's first live collider, or null.</summary>
    internal static Collider? LiveCollider(SceneObject obj)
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
