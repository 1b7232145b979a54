using System.Globalization;
using System.Text.RegularExpressions;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Play;

/// <summary>One look at the screen: the buttons that can be pressed, the pointer hint, the pulsing objects and the germs.</summary>
public sealed partial class SceneView
{
    private SceneView() { }

    /// <summary>Shown, pressable toolkit buttons: shape buttons ("BUTTON" and a number) first, by number, then the others.</summary>
    public IReadOnlyList<SceneObject> Buttons { get; private init; } = [];

    /// <summary>The shown pointer hint ("Pointer") with its running move, or null.</summary>
    public (SceneObject Pointer, TweenInfo Move)? Hint { get; private init; }

    /// <summary>Objects that can be taken (a live collider) and pulse (a running ping-pong scale tween).</summary>
    public IReadOnlyList<SceneObject> Pulsing { get; private init; } = [];

    /// <summary>Shown germ markers ("germPoint" and a number, with a shown mesh), by number.</summary>
    public IReadOnlyList<SceneObject> Markers { get; private init; } = [];

    /// <summary>Germs: active objects under "SCENE GERMS" whose toolkit sprite is not faded out.</summary>
    public IReadOnlyList<SceneObject> Germs { get; private init; } = [];

    public static bool IsShapeButton(SceneObject obj) => ShapeButton().IsMatch(obj.Name);

    /// <summary>Looks at what the open scene shows now.</summary>
    public static SceneView Look(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var candidates = new List<SceneObject>();
        var pulsing = new List<SceneObject>();
        var markers = new List<SceneObject>();
        var shapes = new List<(int Number, SceneObject Button)>();
        var markerNumbers = new List<(int Number, SceneObject Marker)>();
        var others = new List<SceneObject>();
        foreach (Scene scene in (ReadOnlySpan<Scene>)[host.Scene, host.Kept])
        {
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                Scan(scene.Roots[i], shapes, others, pulsing, markerNumbers);
            }
        }
        SortByNumber(shapes);
        SortByNumber(markerNumbers);
        foreach ((int _, SceneObject button) in shapes)
        {
            candidates.Add(button);
        }
        candidates.AddRange(others);
        foreach ((int _, SceneObject marker) in markerNumbers)
        {
            markers.Add(marker);
        }
        var germs = new List<SceneObject>();
        if (host.TryFind("SCENE GERMS", out SceneObject? root))
        {
            CollectGerms(root, germs);
        }
        var buttons = new List<SceneObject>();
        foreach (SceneObject button in candidates)
        {
            if (Sight.PressPoint(host, button) is not null)
            {
                buttons.Add(button);
            }
        }
        return new SceneView
        {
            Buttons = buttons,
            Hint = FindHint(host),
            Pulsing = pulsing,
            Markers = markers,
            Germs = germs,
            _candidates = candidates,
            _scene = host.Scene,
            _version = host.ViewVersion,
        };
    }

    /// <summary>
    /// The view <paramref name="last"/> while the host's view has not changed since it was taken and every button it
    /// could press still can (a button may slide under something); else a new look.
    /// </summary>
    internal static SceneView Look(GameHost host, SceneView? last)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (last is null || last._scene != host.Scene || last._version != host.ViewVersion || last.HintMayMove || !last.SameButtons(host))
        {
            return Look(host);
        }
        return last;
    }

    // Set by a look, for the next one to know what it may keep.
    private List<SceneObject> _candidates = [];
    private Scene? _scene;
    private long _version;

    /// <summary>A hint still in its first delay has read no start yet: its start is wherever the pointer is now.</summary>
    private bool HintMayMove => Hint is (_, { InDelay: true, LegsDone: 0 });

    private bool SameButtons(GameHost host)
    {
        int pressable = 0;
        foreach (SceneObject button in _candidates)
        {
            if (Sight.PressPoint(host, button) is null)
            {
                continue;
            }
            if (pressable >= Buttons.Count || Buttons[pressable] != button)
            {
                return false;
            }
            pressable++;
        }
        return pressable == Buttons.Count;
    }

    private static void Scan(SceneObject o, List<(int, SceneObject)> shapes, List<SceneObject> others, List<SceneObject> pulsing,
        List<(int, SceneObject)> markers)
    {
        if (!o.ActiveSelf)
        {
            return;
        }
        if (!o.IsDestroyed)
        {
            Look(o, shapes, others, pulsing, markers);
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            Scan(o.Child(i), shapes, others, pulsing, markers);
        }
    }

    private static void Look(SceneObject o, List<(int, SceneObject)> shapes, List<SceneObject> others, List<SceneObject> pulsing,
        List<(int, SceneObject)> markers)
    {
        if (o.TryGet(out TkButton? button) && button.IsActiveAndEnabled && Sight.LooksShown(o))
        {
            if (ShapeButton().Match(o.Name) is { Success: true } m)
            {
                shapes.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), o));
            }
            else
            {
                others.Add(o);
            }
        }
        if (Sight.IsDraggable(o) && IsPulsing(o))
        {
            pulsing.Add(o);
        }
        if (GermPoint().Match(o.Name) is { Success: true } g && o.TryGet(out MeshRenderer? mesh) && mesh.IsShown)
        {
            markers.Add((int.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture), o));
        }
    }

    private static bool IsPulsing(SceneObject o)
    {
        foreach (TweenInfo t in Tween.Running(o))
        {
            if (t.Kind == TweenKind.Scale && t.Loop == LoopType.PingPong)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Sorts by number, keeping hierarchy order among equal numbers.</summary>
    private static void SortByNumber(List<(int Number, SceneObject Item)> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            (int Number, SceneObject Item) item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Number > item.Number)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static (SceneObject, TweenInfo)? FindHint(GameHost host)
    {
        if (!host.TryFind("Pointer", out SceneObject? pointer) || !Sight.IsShown(pointer))
        {
            return null;
        }
        foreach (TweenInfo t in Tween.Running(pointer))
        {
            if (t.Kind == TweenKind.Move)
            {
                return (pointer, t);
            }
        }
        return null;
    }

    private static void CollectGerms(SceneObject parent, List<SceneObject> into)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.Child(i);
            if (child.IsDestroyed || !child.ActiveInHierarchy)
            {
                continue;
            }
            if (child.TryGet(out TkSprite? sprite) && sprite.Color.A > Sight.Invisible)
            {
                into.Add(child);
            }
            CollectGerms(child, into);
        }
    }

    /// <summary>A few lines for a report: what was shown.</summary>
    public override string ToString()
    {
        static string Names(IEnumerable<SceneObject> objects) =>
            objects.Any() ? string.Join(", ", objects.Select(o => $"'{o.Path}'")) : "none";
        string hint = Hint is ({ } p, { } move)
            ? $"'{p.Path}' moving from {Format(Sight.WorldPath(move).From)} to {Format(Sight.WorldPath(move).To)}"
            : "none shown";
        string germs = Germs.Count == 0
            ? "none"
            : string.Join(", ", Germs.Select(g => $"'{g.Path}' ({Sight.Alpha(g).ToString("0.00", CultureInfo.InvariantCulture)})"));
        return string.Join(Environment.NewLine,
            $"buttons: {Names(Buttons)}",
            $"pointer: {hint}",
            $"pulsing: {Names(Pulsing)}",
            $"germ markers: {Names(Markers)}",
            $"germs: {germs}");
    }

    internal static string Format(System.Numerics.Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##})");

    [GeneratedRegex("^BUTTON([0-9]+)$")]
    private static partial Regex ShapeButton();

    [GeneratedRegex("^germPoint([0-9]+)$")]
    private static partial Regex GermPoint();
}
