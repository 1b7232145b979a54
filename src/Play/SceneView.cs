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
        var shapes = new List<(int Number, SceneObject Button)>();
        var others = new List<SceneObject>();
        var pulsing = new List<SceneObject>();
        var markers = new List<(int Number, SceneObject Marker)>();
        foreach (SceneObject o in Sight.ActiveObjects(host))
        {
            if (o.Has<TkButton>() && Sight.IsPressableButton(host, o))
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
            if (Sight.IsDraggable(o) && Tween.Running(o).Any(t => t.Kind == TweenKind.Scale && t.Loop == LoopType.PingPong))
            {
                pulsing.Add(o);
            }
            if (GermPoint().Match(o.Name) is { Success: true } g && o.TryGet(out MeshRenderer? mesh) && mesh.IsShown)
            {
                markers.Add((int.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture), o));
            }
        }
        var germs = new List<SceneObject>();
        if (host.TryFind("SCENE GERMS", out SceneObject? root))
        {
            CollectGerms(root, germs);
        }
        return new SceneView
        {
            Buttons = [.. shapes.OrderBy(s => s.Number).Select(s => s.Button), .. others],
            Hint = FindHint(host),
            Pulsing = pulsing,
            Markers = [.. markers.OrderBy(m => m.Number).Select(m => m.Marker)],
            Germs = germs,
        };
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
        foreach (SceneObject child in parent.Children)
        {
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
