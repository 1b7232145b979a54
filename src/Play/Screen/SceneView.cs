using System.Globalization;
using System.Text.RegularExpressions;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Play.Screen;

/// <summary>
/// One look at the screen: the buttons that can be pressed, the pointer hint, the pulsing objects and the germs.
/// Whether a button can be pressed is found out only when it is asked, and once per look: a screen full of buttons
/// costs a hit test for the few the player considers, not for all of them.
/// </summary>
public sealed partial class SceneView
{
    private readonly Seen _seen;
    private readonly GameHost _host;
    private readonly long _frame;
    // By candidate: 0 not asked yet, 1 pressable, -1 not.
    private readonly sbyte[] _pressable;
    // What each screen point hit in this frame: buttons piled on one spot share their points. Made at the first hit test.
    private Dictionary<System.Numerics.Vector2, SceneObject?>? _hits;
    private IReadOnlyList<SceneObject>? _buttons;

    private SceneView(GameHost host, Seen seen)
    {
        _host = host;
        _seen = seen;
        _frame = host.Frame;
        _pressable = new sbyte[seen.Candidates.Count];
    }

    /// <summary>Shown, pressable toolkit buttons: shape buttons ("BUTTON" and a number) first, by number, then the others.</summary>
    public IReadOnlyList<SceneObject> Buttons => _buttons ??= [.. Pressable(0, _seen.Candidates.Count)];

    /// <summary>The shown pointer hint ("Pointer") with its running move, or null.</summary>
    public (SceneObject Pointer, TweenInfo Move)? Hint => _seen.Hint;

    /// <summary>Objects that can be taken (a live collider) and pulse (a running ping-pong scale tween).</summary>
    public IReadOnlyList<SceneObject> Pulsing => _seen.Pulsing;

    /// <summary>Shown germ markers ("germPoint" and a number, with a shown mesh), by number.</summary>
    public IReadOnlyList<SceneObject> Markers => _seen.Markers;

    /// <summary>Germs: active objects under "SCENE GERMS" whose toolkit sprite is not faded out.</summary>
    public IReadOnlyList<SceneObject> Germs => _seen.Germs;

    public static bool IsShapeButton(SceneObject obj) => ShapeButton().IsMatch(obj.Name);

    /// <summary>
    /// Why each shown button and pulsing object that no touch reaches lies out of reach, as <see cref="Reach.WhyNot"/>
    /// tells it, in the order of <see cref="Buttons"/> and then of <see cref="Pulsing"/>; asked for a report, so it
    /// tests every one.
    /// </summary>
    public IEnumerable<string> OutOfReach() => OutOfReachObjects().Select(o => o.Why);

    /// <summary>Each object of <see cref="OutOfReach"/>, with why it lies out of reach.</summary>
    public IEnumerable<(SceneObject Object, string Why)> OutOfReachObjects()
    {
        for (int i = 0; i < _seen.Candidates.Count; i++)
        {
            if (!IsPressable(i) && Sight.LooksShown(_seen.Candidates[i]) && Reach.WhyNot(_host, _seen.Candidates[i]) is { } why)
            {
                yield return (_seen.Candidates[i], why);
            }
        }
        foreach (SceneObject tool in Pulsing)
        {
            if (Reach.WhyNot(_host, tool) is { } why)
            {
                yield return (tool, why);
            }
        }
    }

    /// <summary>The first pressable button, in the order of <see cref="Buttons"/>, for which <paramref name="wanted"/> holds; asked before its hit test.</summary>
    public SceneObject? FirstButton(Func<SceneObject, bool> wanted) => First(0, _seen.Candidates.Count, wanted);

    /// <summary>The first pressable shape button, by number, for which <paramref name="wanted"/> holds; asked before its hit test.</summary>
    public SceneObject? FirstShapeButton(Func<SceneObject, bool> wanted) => First(0, _seen.Shapes, wanted);

    /// <summary>The first pressable button that is not a shape button for which <paramref name="wanted"/> holds; asked before its hit test.</summary>
    public SceneObject? FirstOtherButton(Func<SceneObject, bool> wanted) => First(_seen.Shapes, _seen.Candidates.Count, wanted);

    /// <summary>Looks at what the open scene shows now.</summary>
    public static SceneView Look(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new SceneView(host, Seen.Of(host, Layout.Of(host)));
    }

    /// <summary>
    /// A look that keeps what <paramref name="last"/> saw while the host's view has not changed since, and its walk of
    /// the scene while only colours have; which buttons can be pressed is asked again in every frame (a button may
    /// slide under something).
    /// </summary>
    internal static SceneView Look(GameHost host, SceneView? last)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (last is null || !last._seen.Layout.Holds(host))
        {
            return Look(host);
        }
        if (!last._seen.Holds(host))
        {
            return new SceneView(host, Seen.Of(host, last._seen.Layout));
        }
        return last._frame == host.Frame ? last : new SceneView(host, last._seen);
    }

    private SceneObject? First(int from, int to, Func<SceneObject, bool> wanted)
    {
        for (int i = from; i < to; i++)
        {
            SceneObject button = _seen.Candidates[i];
            if (wanted(button) && IsPressable(i))
            {
                return button;
            }
        }
        return null;
    }

    private IEnumerable<SceneObject> Pressable(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (IsPressable(i))
            {
                yield return _seen.Candidates[i];
            }
        }
    }

    private bool IsPressable(int candidate)
    {
        if (_pressable[candidate] == 0)
        {
            _pressable[candidate] = Reach.PointOn(_host, _seen.Candidates[candidate], _hits ??= []) is null ? (sbyte)-1 : (sbyte)1;
        }
        return _pressable[candidate] > 0;
    }

    /// <summary>
    /// What a look sees while the host's view stays as it was: the buttons shown, the germs not faded out and the hint,
    /// from the <see cref="Layout"/> while that holds, so a change of colours alone reads only what fades.
    /// </summary>
    private sealed class Seen
    {
        public required Layout Layout { get; init; }

        public required List<SceneObject> Candidates { get; init; }

        /// <summary>How many of the candidates, from the first, are shape buttons.</summary>
        public required int Shapes { get; init; }

        public required (SceneObject Pointer, TweenInfo Move)? Hint { get; init; }

        public List<SceneObject> Pulsing => Layout.Pulsing;

        public List<SceneObject> Markers => Layout.Markers;

        public required List<SceneObject> Germs { get; init; }

        public required long Version { get; init; }

        /// <summary>A hint still in its first delay has read no start yet: its start is wherever the pointer is now.</summary>
        private bool HintMayMove => Hint is (_, { InDelay: true, LegsDone: 0 });

        public bool Holds(GameHost host) => Layout.Holds(host) && Version == host.ViewVersion && !HintMayMove;

        public static Seen Of(GameHost host, Layout layout)
        {
            var candidates = new List<SceneObject>(layout.Buttons.Count);
            int shapes = 0;
            for (int i = 0; i < layout.Buttons.Count; i++)
            {
                (SceneObject button, bool fades) = layout.Buttons[i];
                if (!fades || Sight.LooksShown(button))
                {
                    candidates.Add(button);
                    shapes += i < layout.Shapes ? 1 : 0;
                }
            }
            var germs = new List<SceneObject>(layout.Germs.Count);
            foreach ((SceneObject germ, TkSprite sprite) in layout.Germs)
            {
                if (sprite.Color.A > Sight.Invisible)
                {
                    germs.Add(germ);
                }
            }
            return new Seen
            {
                Layout = layout,
                Candidates = candidates,
                Shapes = shapes,
                Hint = FindHint(host),
                Germs = germs,
                Version = host.ViewVersion,
            };
        }
    }

    /// <summary>
    /// What a walk of the scene finds while the host's lookup version holds (no switch, name, hierarchy or tween has
    /// changed): the buttons that may show, the pulsing objects, the markers shown and the germs with their sprites.
    /// </summary>
    private sealed class Layout
    {
        /// <summary>Enabled buttons on active objects that show or may show, shape buttons first by number; with whether an opacity decides it.</summary>
        public required List<(SceneObject Button, bool Fades)> Buttons { get; init; }

        public required int Shapes { get; init; }

        public required List<SceneObject> Pulsing { get; init; }

        public required List<SceneObject> Markers { get; init; }

        public required List<(SceneObject Germ, TkSprite Sprite)> Germs { get; init; }

        public required Scene Scene { get; init; }

        public required long Version { get; init; }

        // The pulsing objects are found by their tweens, which a lookup's version leaves out.
        public required long Tweens { get; init; }

        public bool Holds(GameHost host) => Scene == host.Scene && Version == host.LookupVersion && Tweens == host.TweenVersion;

        public static Layout Of(GameHost host)
        {
            var pulsing = new List<SceneObject>();
            var shapes = new List<(int Number, (SceneObject, bool) Button)>();
            var markerNumbers = new List<(int Number, SceneObject Marker)>();
            var others = new List<(SceneObject, bool)>();
            foreach (Scene scene in (ReadOnlySpan<Scene>)[host.Scene, host.Kept])
            {
                for (int i = 0; i < scene.Roots.Count; i++)
                {
                    Scan(scene.Roots[i], shapes, others, pulsing, markerNumbers);
                }
            }
            SortByNumber(shapes);
            SortByNumber(markerNumbers);
            var buttons = new List<(SceneObject, bool)>(shapes.Count + others.Count);
            foreach ((int _, (SceneObject, bool) button) in shapes)
            {
                buttons.Add(button);
            }
            buttons.AddRange(others);
            var markers = new List<SceneObject>(markerNumbers.Count);
            foreach ((int _, SceneObject marker) in markerNumbers)
            {
                markers.Add(marker);
            }
            var germs = new List<(SceneObject, TkSprite)>();
            if (host.TryFind("SCENE GERMS", out SceneObject? root))
            {
                CollectGerms(root, germs);
            }
            return new Layout
            {
                Buttons = buttons,
                Shapes = shapes.Count,
                Pulsing = pulsing,
                Markers = markers,
                Germs = germs,
                Scene = host.Scene,
                Version = host.LookupVersion,
                Tweens = host.TweenVersion,
            };
        }
    }

    private static void Scan(SceneObject o, List<(int, (SceneObject, bool))> shapes, List<(SceneObject, bool)> others, List<SceneObject> pulsing,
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

    private static void Look(SceneObject o, List<(int, (SceneObject, bool))> shapes, List<(SceneObject, bool)> others, List<SceneObject> pulsing,
        List<(int, SceneObject)> markers)
    {
        // One pass over the components: the first button and mesh renderer not destroyed, and whether a collider is live.
        // A scanned object is active under active parents, so a component's own flags say whether it is live or shown.
        TkButton? button = null;
        MeshRenderer? mesh = null;
        bool live = false;
        IReadOnlyList<Component> components = o.Components;
        for (int k = 0; k < components.Count; k++)
        {
            Component c = components[k];
            if (c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case TkButton b:
                    button ??= b;
                    break;
                case MeshRenderer m:
                    mesh ??= m;
                    break;
                case Collider:
                    live |= c.Enabled;
                    break;
                default:
                    break;
            }
        }
        if (button is { Enabled: true })
        {
            bool fades = Fades(o);
            if (fades || Sight.LooksShown(o))
            {
                if (ShapeButton().Match(o.Name) is { Success: true } m)
                {
                    shapes.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), (o, fades)));
                }
                else
                {
                    others.Add((o, fades));
                }
            }
        }
        if (live && Sight.IsPulsing(o))
        {
            pulsing.Add(o);
        }
        if (mesh is { Enabled: true } && o.Name.StartsWith("germPoint", StringComparison.Ordinal) && GermPoint().Match(o.Name) is { Success: true } g)
        {
            markers.Add((int.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture), o));
        }
    }

    /// <summary>True when an enabled toolkit sprite on the object or a child, whose opacity a colour change alone may change, decides whether it shows.</summary>
    private static bool Fades(SceneObject o)
    {
        if (o.TryGet(out TkSprite? own) && own.Enabled)
        {
            return true;
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            if (o.Child(i).TryGet(out TkSprite? sprite) && sprite.Enabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Sorts by number, keeping hierarchy order among equal numbers.</summary>
    private static void SortByNumber<T>(List<(int Number, T Item)> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            (int Number, T Item) item = items[i];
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

    private static void CollectGerms(SceneObject parent, List<(SceneObject, TkSprite)> into)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.Child(i);
            if (child.IsDestroyed || !child.ActiveInHierarchy)
            {
                continue;
            }
            if (child.TryGet(out TkSprite? sprite))
            {
                into.Add((child, sprite));
            }
            CollectGerms(child, into);
        }
    }

    /// <summary>A few lines for a report: what was shown.</summary>
    public override string ToString()
    {
        // A scene of thousands of germs is told by its first few and a count.
        static string Listed(IEnumerable<string> items)
        {
            const int Shown = 10;
            List<string> all = [.. items.Take(Shown + 1)];
            int more = all.Count > Shown ? items.Count() - Shown : 0;
            return more > 0 ? $"{string.Join(", ", all.Take(Shown))} and {more} more" : string.Join(", ", all);
        }
        static string Names(IEnumerable<SceneObject> objects) =>
            objects.Any() ? Listed(objects.Select(o => $"'{o.Path}'")) : "none";
        string hint = Hint is ({ } p, { } move)
            ? $"'{p.Path}' moving from {Format(Sight.WorldPath(move).From)} to {Format(Sight.WorldPath(move).To)}"
            : "none shown";
        string germs = Germs.Count == 0
            ? "none"
            : Listed(Germs.Select(g => $"'{g.Path}' ({Sight.Alpha(g).ToString("0.00", CultureInfo.InvariantCulture)})"));
        string[] outOfReach = [.. OutOfReach()];
        return string.Join(Environment.NewLine, new[]
        {
            $"buttons: {Names(Buttons)}",
            outOfReach.Length > 0 ? $"out of reach: {string.Join("; ", outOfReach)}" : null,
            $"pointer: {hint}",
            $"pulsing: {Names(Pulsing)}",
            $"germ markers: {Names(Markers)}",
            $"germs: {germs}",
        }.OfType<string>());
    }

    internal static string Format(System.Numerics.Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##})");

    [GeneratedRegex("^BUTTON([0-9]+)$")]
    private static partial Regex ShapeButton();

    [GeneratedRegex("^germPoint([0-9]+)$")]
    private static partial Regex GermPoint();
}
