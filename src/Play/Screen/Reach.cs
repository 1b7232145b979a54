using System.Globalization;
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Play.Screen;

/// <summary>
/// What a child's finger can touch, the one rule that every touch of the player obeys and every move asks: a point on
/// the screen as the camera shows it in this frame (its position, its size and the screen's aspect), on an object that
/// is shown, in front of the camera, with a part of its box on the screen at least <see cref="Fingertip"/> across,
/// where a touch hits that object and nothing in front of it.
/// </summary>
public static class Reach
{
    /// <summary>
    /// Screen pixels, each way, of the part of a box a touch needs. A fingertip of 7 to 9 mm would be 70 to 90 pixels on a
    /// 1280 by 720 phone of 5 to 6 inches, but the game's own smallest targets (the kitchen's and the shop's items, half a
    /// unit square) show 36: the most, up to 90, that every target of the game's own plays meets.
    /// </summary>
    public const float Fingertip = 36f;

    /// <summary>A screen point at which a touch hits <paramref name="obj"/> itself, or null when none does.</summary>
    public static Vector2? PointOn(GameHost host, SceneObject obj) => PointOn(host, obj, null);

    /// <summary>As <see cref="PointOn(GameHost, SceneObject)"/>, keeping what each screen point hits in <paramref name="hits"/>, which holds for one frame only.</summary>
    internal static Vector2? PointOn(GameHost host, SceneObject obj, Dictionary<Vector2, SceneObject?>? hits)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(obj);
        if (host.Scene.MainCamera is not { } camera || !Sight.LooksShown(obj))
        {
            return null;
        }
        Bounds screen = ScreenBox(host, camera);
        Collider? only = OnlyLiveCollider(obj);
        IReadOnlyList<Component> components = obj.Components;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is not Collider { IsLive: true } collider || Touchable(host, camera, screen, collider.Bounds) is not { } b)
            {
                continue;
            }
            // The centre first, then a grid across what the screen shows of the box, for a button partly under something else.
            for (int i = 0; i < GridPoints.Length; i++)
            {
                (float u, float v) = GridPoints[i];
                var world = new Vector3(b.Min.X + (u * b.Size.X), b.Min.Y + (v * b.Size.Y), b.Center.Z);
                Vector2 point = camera.WorldToScreen(world);
                SceneObject? hit = HitAt(host, point, hits);
                if (hit == obj)
                {
                    return point;
                }
                if (i == 0 && only is not null && hit is not null && CoversAll(camera, point, b, hit))
                {
                    return null;
                }
            }
        }
        return null;
    }

    /// <summary>True when a box of <paramref name="obj"/> lies in front of the camera with a fingertip of it on the screen, wherever else it may be covered.</summary>
    public static bool FitsAFinger(GameHost host, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(obj);
        if (host.Scene.MainCamera is not { } camera)
        {
            return false;
        }
        Bounds screen = ScreenBox(host, camera);
        return obj.Components.Any(c => c is Collider { IsLive: true } collider && Touchable(host, camera, screen, collider.Bounds) is not null);
    }

    /// <summary>True when <paramref name="obj"/> can be touched now.</summary>
    public static bool Reaches(GameHost host, SceneObject obj) => PointOn(host, obj) is not null;

    /// <summary>
    /// Why no touch reaches <paramref name="obj"/>, one clause naming it and where, as "'btn1' lies off the screen, at x
    /// 20 where the screen shows -8.9 to 8.9"; null when a touch reaches it.
    /// </summary>
    public static string? WhyNot(GameHost host, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(obj);
        string name = $"'{obj.Name}'";
        if (host.Scene.MainCamera is not { } camera)
        {
            return $"{name} lies in a scene with no main camera to look through";
        }
        if (!Sight.LooksShown(obj))
        {
            return $"{name} is not shown";
        }
        if (Sight.LiveCollider(obj) is not { } collider)
        {
            return $"{name} has no box a touch could hit";
        }
        if (PointOn(host, obj) is not null)
        {
            return null;
        }
        Bounds box = collider.Bounds;
        if (SizeOnScreen(camera, box) is (float w, float h) && (w <= 0 || h <= 0))
        {
            return string.Create(CultureInfo.InvariantCulture, $"{name} has no size on the screen, its box measuring {Number(box.Size.X)} by {Number(box.Size.Y)}");
        }
        if (!InFront(camera, box))
        {
            return string.Create(CultureInfo.InvariantCulture, $"{name} lies behind the camera, at z {Number(box.Max.Z)} where the camera stands at z {Number(camera.Object.Position.Z)}");
        }
        Bounds screen = ScreenBox(host, camera);
        if (OnScreenPart(host, camera, screen, box) is { } part && SizeOnScreen(camera, part) is (float pw, float ph) && !(FingertipAcross(pw) && FingertipAcross(ph)))
        {
            return string.Create(CultureInfo.InvariantCulture,
                $"{name} shows {pw:0.##} by {ph:0.##} pixels on the screen, less than a fingertip's {Fingertip} by {Fingertip}");
        }
        if (OffScreen(screen, box.Center) is string where)
        {
            return $"{name} lies off the screen, {where}";
        }
        return host.HitTest(camera.WorldToScreen(box.Center)) is { } cover && cover != obj
            ? $"{name} lies under '{cover.Name}'"
            : $"{name} lies where no touch hits it";
    }

    /// <summary>True when the screen point lies on the screen.</summary>
    public static bool OnScreen(GameHost host, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(host);
        return point.X >= 0 && point.Y >= 0 && point.X <= host.ScreenWidth && point.Y <= host.ScreenHeight;
    }

    /// <summary>Where the world point <paramref name="world"/> lies off the screen, as "at x 20 where the screen shows -8.9 to 8.9"; null when the screen shows it.</summary>
    public static string? OffScreen(GameHost host, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Scene.MainCamera is { } camera ? OffScreen(ScreenBox(host, camera), world) : "with no main camera to look through";
    }

    private static string? OffScreen(Bounds screen, Vector3 at)
    {
        if (at.X < screen.Min.X || at.X > screen.Max.X)
        {
            return string.Create(CultureInfo.InvariantCulture, $"at x {Number(at.X)} where the screen shows {Number(screen.Min.X)} to {Number(screen.Max.X)}");
        }
        if (at.Y < screen.Min.Y || at.Y > screen.Max.Y)
        {
            return string.Create(CultureInfo.InvariantCulture, $"at y {Number(at.Y)} where the screen shows {Number(screen.Min.Y)} to {Number(screen.Max.Y)}");
        }
        return null;
    }

    // A far-off number in a few figures: 1E+38, not thirty-nine digits.
    private static string Number(float value) =>
        value.ToString(MathF.Abs(value) < 1e6f ? "0.#" : "0.##E+0", CultureInfo.InvariantCulture);

    /// <summary>What the camera shows in this frame, in world x and y.</summary>
    private static Bounds ScreenBox(GameHost host, Camera camera) =>
        new(camera.ScreenToWorld(Vector2.Zero), camera.ScreenToWorld(new Vector2(host.ScreenWidth, host.ScreenHeight)));

    private static (float Width, float Height) SizeOnScreen(Camera camera, Bounds box)
    {
        Vector2 size = camera.WorldToScreen(box.Max) - camera.WorldToScreen(box.Min);
        return (size.X, size.Y);
    }

    /// <summary>The part of <paramref name="box"/> that a fingertip can touch: in front of the camera and at least <see cref="Fingertip"/> across each way on the screen; else null.</summary>
    private static Bounds? Touchable(GameHost host, Camera camera, Bounds screen, Bounds box) =>
        InFront(camera, box) && OnScreenPart(host, camera, screen, box) is { } part && SizeOnScreen(camera, part) is (float w, float h) &&
        FingertipAcross(w) && FingertipAcross(h)
            ? part
            : null;

    // A box of 36 pixels measures 35.99994 through the camera's float arithmetic: sizes count to a hundredth of a pixel.
    private static bool FingertipAcross(float pixels) => MathF.Round(pixels, 2) >= Fingertip;

    // Not a number fails the comparison: such a box lies nowhere a camera looks.
    private static bool InFront(Camera camera, Bounds box) => box.Max.Z > camera.Object.Position.Z;

    /// <summary>The part of <paramref name="box"/> that the screen shows, or null when it shows none of it or the box has no size there.</summary>
    private static Bounds? OnScreenPart(GameHost host, Camera camera, Bounds screen, Bounds box)
    {
        (float w, float h) = SizeOnScreen(camera, box);
        // Not a number fails every comparison: such a box has no size anywhere.
        if (!(w > 0 && h > 0))
        {
            return null;
        }
        var min = new Vector3(MathF.Max(box.Min.X, screen.Min.X), MathF.Max(box.Min.Y, screen.Min.Y), box.Min.Z);
        var max = new Vector3(MathF.Min(box.Max.X, screen.Max.X), MathF.Min(box.Max.Y, screen.Max.Y), box.Max.Z);
        if (!(min.X <= max.X && min.Y <= max.Y))
        {
            return null;
        }
        var part = new Bounds(min, max);
        // A box that only touches the screen's edge still has its edge on the screen.
        return OnScreen(host, camera.WorldToScreen(part.Center)) ? part : null;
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
    /// True when <paramref name="winner"/>, hit at <paramref name="screen"/> inside <paramref name="box"/> (what the
    /// screen shows of the one live box of the object asked about), has one live box that holds all of
    /// <paramref name="box"/>: it won there, so it wins wherever both lie, and every other point of the grid would be
    /// hit-tested in vain.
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
}
