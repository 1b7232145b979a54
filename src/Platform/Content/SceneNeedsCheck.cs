using System.Reflection;
using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Content;

/// <summary>
/// Checks a compiled scene against what the code of its behaviours needs of it (<see cref="IRequiresObjects"/>): the
/// objects they look up by name, the fields and lists they read, and what those objects must carry, before the scene
/// ever plays.
/// </summary>
internal sealed class SceneNeedsCheck
{
    private readonly string _name;
    private readonly ContentReader _reader;
    private readonly IReadOnlyDictionary<string, ObjectPlan> _byPath;
    private readonly IReadOnlySet<string> _missingPaths;
    private readonly Func<string, bool> _refused;
    private readonly Func<string, bool> _partial;
    private readonly Func<string, bool> _unlistedPicture;
    private readonly IReadOnlyDictionary<string, ContentNode> _nameNodes;
    private readonly List<(BehaviourPlan Plan, ContentNode ClassNode, string? ObjectPath, ObjectPlan Holder)> _requiring = [];

    /// <param name="name">The scene's name, for the messages.</param>
    /// <param name="reader">Where problems go.</param>
    /// <param name="byPath">Every object of the scene by its path.</param>
    /// <param name="missingPaths">The paths already reported naming no object, which are not reported again.</param>
    /// <param name="refused">True for a name that a definition refused for a problem of its own would have made, which is not reported missing.</param>
    /// <param name="nameNodes">The node that gives each object's name, by its path.</param>
    /// <param name="unlistedPicture">True for a picture path that pictures.json does not list, the first time it is named.</param>
    /// <param name="partial">True for the path of an object that a definition refused for a problem of its own leaves short, whose shape is not told.</param>
    public SceneNeedsCheck(string name, ContentReader reader, IReadOnlyDictionary<string, ObjectPlan> byPath, IReadOnlySet<string> missingPaths,
        Func<string, bool> refused, Func<string, bool> partial, Func<string, bool> unlistedPicture, IReadOnlyDictionary<string, ContentNode> nameNodes)
    {
        _nameNodes = nameNodes;
        _unlistedPicture = unlistedPicture;
        _partial = partial;
        _refused = refused;
        _name = name;
        _reader = reader;
        _byPath = byPath;
        _missingPaths = missingPaths;
    }

    /// <summary>Has <paramref name="behaviour"/>, whose class is named at <paramref name="classNode"/> on <paramref name="holder"/>, checked.</summary>
    public void Add(BehaviourPlan behaviour, ContentNode classNode, string? objectPath, ObjectPlan holder) =>
        _requiring.Add((behaviour, classNode, objectPath, holder));

    /// <summary>
    /// Reports what the behaviours of the scene need of it and it lacks: names they look objects up by that no object
    /// has, objects switched off that they find by name, fields and lists left out or too short, and what the objects
    /// they take lack.
    /// </summary>
    public void Check(List<ObjectPlan> roots)
    {
        var switchedOn = new HashSet<string>(StringComparer.Ordinal);
        CheckBehaviours(roots, switchedOn);
        // A button whose every collider is off can never be pressed, unless the code switches one on first.
        foreach (ObjectPlan plan in roots.SelectMany(r => r.Subtree()))
        {
            if (plan.CollidersOff is { } off && !switchedOn.Contains(plan.Path) && !switchedOn.Contains(plan.Name))
            {
                bool afterFile = _reader.AfterFile;
                _reader.AfterFile = false;
                _reader.ProblemAt(off, plan.Path, "Expected an object with a 'button' to have a 'box' or a 'sphere' that is enabled, which a press must hit, found each 'enabled' false.");
                _reader.AfterFile = afterFile;
            }
        }
    }

    private void CheckBehaviours(List<ObjectPlan> roots, HashSet<string> switchedOn)
    {
        if (_requiring.Count == 0)
        {
            return;
        }
        // FirstActive holds every name of the scene, active or not.
        Dictionary<string, ObjectPlan> found = FirstActive(roots);
        var held = new HashSet<string>(found.Keys, StringComparer.Ordinal);
        Dictionary<string, IReadOnlyList<string>> children = found.ToDictionary(p => p.Key, p => (IReadOnlyList<string>)[.. p.Value.Children.Select(c => c.Name)], StringComparer.Ordinal);
        foreach ((BehaviourPlan behaviour, ContentNode classNode, string? at, ObjectPlan holder) in _requiring)
        {
            CheckBehaviour(behaviour, classNode, at, holder, found, held, children, switchedOn);
        }
    }

    private void CheckBehaviour(BehaviourPlan behaviour, ContentNode classNode, string? at, ObjectPlan holder,
        Dictionary<string, ObjectPlan> found, HashSet<string> held, Dictionary<string, IReadOnlyList<string>> children, HashSet<string> switchedOn)
    {
        var lengths = new Dictionary<string, int>(StringComparer.Ordinal);
        var paths = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        var set = new HashSet<string>(StringComparer.Ordinal);
        set.UnionWith(behaviour.Unbound);
        foreach ((MemberInfo member, ValuePlan value) in behaviour.Fields)
        {
            set.Add(member.Name);
            if (value is ListValue list)
            {
                lengths[member.Name] = list.Count;
                paths[member.Name] = [.. list.Items.OfType<ObjectReference>().Select(r => r.Path)];
            }
        }
        var requiring = (IRequiresObjects)behaviour.Create();
        var facts = new SceneFacts(lengths, set, held, children, paths, ButtonNumbers);
        switchedOn.UnionWith(requiring.SwitchedOnColliders(facts));
        _reader.ObjectPath = at;
        // One fault (a repeat numbered from elsewhere, a template renamed) often takes several names: one line says them all.
        // A root that a path of the scene already names missing is told there.
        List<string> missing = [.. requiring.RequiredObjects(facts).Distinct().Where(n => !held.Contains(n) && !_missingPaths.Contains(n) && !_refused(n))];
        if (missing.Count == 1 && NearlyNamed(missing[0], held, found) is { } nearly)
        {
            // A space too many or a letter's case: the object that nearly has the name is the line to mend.
            _reader.ProblemAt(_nameNodes[nearly.Path], nearly.Path, $"Expected the name '{PrintableText.Piece(missing[0])}', which '{behaviour.Type.Name}' looks up, found '{PrintableText.Piece(nearly.Name)}'.");
        }
        else if (missing.Count == 1)
        {
            // A name of a numbered family is near its siblings, which are no better guess.
            string ending = _reader.NearEnding(missing[0], held.Where(h => WithoutDigits(h) != WithoutDigits(missing[0])));
            _reader.Problem(classNode, $"Expected an object named '{PrintableText.Piece(missing[0])}' in scene '{PrintableText.Piece(_name)}', which '{behaviour.Type.Name}' looks up by name, found none{ending}");
        }
        else if (missing.Count > 1)
        {
            _reader.Problem(classNode, $"Expected objects named {ContentReader.Quoted(missing)} in scene '{PrintableText.Piece(_name)}', which '{behaviour.Type.Name}' looks up by name, found none of them.");
        }
        CheckActive(classNode, requiring, facts, found, behaviour.Type.Name);
        List<string> pictures = [.. requiring.RequiredPictures(facts).Distinct().Where(_unlistedPicture)];
        if (pictures.Count > 0)
        {
            _reader.Problem(classNode, pictures.Count == 1
                ? $"Expected the picture '{PrintableText.Piece(pictures[0])}' listed in pictures.json, which '{behaviour.Type.Name}' loads by that path, found none."
                : $"Expected the pictures {ContentReader.Quoted(pictures)} listed in pictures.json, which '{behaviour.Type.Name}' loads by those paths, found none of them.");
        }
        foreach (string field in requiring.RequiredFields(facts).Distinct())
        {
            if (!set.Contains(field))
            {
                _reader.Problem(classNode, $"Expected field '{PrintableText.Piece(field)}' of '{behaviour.Type.Name}' to be set in scene '{PrintableText.Piece(_name)}', which '{behaviour.Type.Name}' uses, found it left out.");
            }
        }
        string user = behaviour.Type.Name;
        foreach (ListNeed list in requiring.RequiredLists(facts))
        {
            CheckList(behaviour, classNode, list, user, found);
        }
        // Objects that one row asks the same of lack it for one reason (a template, a collection): the first says it.
        // A row's shapes for its several names (a button's number apart) are one shape: records share their lists.
        var failed = new HashSet<ObjectShape>();
        foreach ((string name, ObjectShape shape) in requiring.RequiredShapes(facts))
        {
            ObjectShape kind = shape with { Itemno = null };
            if (!failed.Contains(kind) && found.TryGetValue(name, out ObjectPlan? plan) &&
                !CheckShape(classNode, plan, shape, $"'{PrintableText.PathPiece(plan.Path)}', which '{user}' looks up by name,"))
            {
                failed.Add(kind);
            }
        }
        if (requiring.RequiredOwnShape(facts) is { } own)
        {
            CheckShape(classNode, holder, own, $"'{PrintableText.PathPiece(holder.Path)}', which holds '{user}',");
        }
    }

    /// <summary>
    /// The first active object of each name, in hierarchy order: what a lookup by that name finds; for a name no active
    /// object has, the first of that name, which the scene must switch on before it is looked up.
    /// </summary>
    private static Dictionary<string, ObjectPlan> FirstActive(List<ObjectPlan> roots)
    {
        var found = new Dictionary<string, ObjectPlan>(StringComparer.Ordinal);
        var first = new Dictionary<string, ObjectPlan>(StringComparer.Ordinal);
        var pending = new Stack<(ObjectPlan Plan, bool Active)>(Enumerable.Reverse(roots).Select(r => (r, true)));
        while (pending.TryPop(out (ObjectPlan Plan, bool Active) next))
        {
            (ObjectPlan plan, bool active) = (next.Plan, next.Active && next.Plan.Active);
            first.TryAdd(plan.Name, plan);
            if (active)
            {
                found.TryAdd(plan.Name, plan);
            }
            for (int i = plan.Children.Count - 1; i >= 0; i--)
            {
                pending.Push((plan.Children[i], active));
            }
        }
        foreach ((string name, ObjectPlan plan) in first)
        {
            found.TryAdd(name, plan);
        }
        return found;
    }

    private void CheckList(BehaviourPlan behaviour, ContentNode classNode, ListNeed need, string user, Dictionary<string, ObjectPlan> found)
    {
        string field = $"field '{PrintableText.Piece(need.Field)}' of '{user}'";
        ListValue? list = behaviour.Fields.Where(f => f.Member.Name == need.Field).Select(f => f.Value).OfType<ListValue>().FirstOrDefault();
        if (list is null)
        {
            if (need.Length > 0 && !behaviour.Unbound.Contains(need.Field))
            {
                _reader.Problem(classNode, $"Expected {field} to be set in scene '{PrintableText.Piece(_name)}' with at least {need.Length} {Elements(need.Length)}, which '{user}' reads, found it left out.");
            }
            return;
        }
        // Children that a definition refused for its own problem would have made leave the order untold.
        if (need.ChildrenOf is (string parent, int skip) && found.TryGetValue(parent, out ObjectPlan? holder) && !_partial(holder.Path) &&
            !CheckOrder(classNode, list, holder, skip, field, user))
        {
            return;
        }
        if (list.Count < need.Length)
        {
            _reader.Problem(classNode, $"Expected {field} to hold at least {need.Length} {Elements(need.Length)}, which '{user}' reads, found {list.Count}.");
        }
        IEnumerable<KeyValuePair<int, ObjectShape>> shapes = need.Each is { } each
            ? Enumerable.Range(0, list.Count).Select(i => new KeyValuePair<int, ObjectShape>(i, each))
            : [];
        foreach ((int i, ObjectShape shape) in shapes.Concat(need.At))
        {
            // Steps made from one template lack the same: the first says it.
            if (i >= 0 && i < list.Count && list.Items[i] is ObjectReference reference && _byPath.TryGetValue(reference.Path, out ObjectPlan? plan) &&
                !CheckShape(classNode, plan, shape, $"'{PrintableText.PathPiece(plan.Path)}', element {i} of {field},"))
            {
                return;
            }
        }
    }

    private IEnumerable<int> ButtonNumbers(string path, string operation) =>
        _byPath.TryGetValue(path, out ObjectPlan? top) ? top.Subtree().Select(p => p.Button).OfType<(string Operation, int Itemno, ContentNode Node)>()
            .Where(b => b.Operation == operation).Select(b => b.Itemno) : [];

    /// <summary>
    /// Reports the first object that the behaviour looks up by name without switching it on first and that is switched
    /// off as the scene opens (by its own 'active' or a parent's): the lookup would find none.
    /// </summary>
    private void CheckActive(ContentNode classNode, IRequiresObjects requiring, SceneFacts facts, Dictionary<string, ObjectPlan> found, string user)
    {
        foreach (string name in requiring.RequiredActive(facts).Distinct())
        {
            if (!found.TryGetValue(name, out ObjectPlan? plan) || SwitchedOff(plan) is not { } off)
            {
                continue;
            }
            _reader.ProblemAt(off.ActiveNode ?? classNode, off.Path, off == plan
                ? $"Expected '{PrintableText.PathPiece(plan.Path)}' to be active as the scene opens, since '{user}' looks it up by name, found 'active' false."
                : $"Expected '{PrintableText.PathPiece(off.Path)}' to be active as the scene opens, since '{user}' looks up '{PrintableText.PathPiece(plan.Path)}' by name, found 'active' false.");
            return;
        }
    }

    /// <summary>The one object whose name is <paramref name="name"/> but for spaces around it or the case of its letters, or null.</summary>
    private ObjectPlan? NearlyNamed(string name, HashSet<string> held, Dictionary<string, ObjectPlan> found) =>
        held.Where(h => string.Equals(h.Trim(), name.Trim(), StringComparison.OrdinalIgnoreCase)).ToList() is [string one] &&
        found.TryGetValue(one, out ObjectPlan? plan) && _nameNodes.ContainsKey(plan.Path) ? plan : null;

    private static string WithoutDigits(string name) => string.Concat(name.Where(c => !char.IsAsciiDigit(c))).ToLowerInvariant();

    /// <summary>The outermost of <paramref name="plan"/> and its parents whose 'active' false switches it off, or null.</summary>
    private ObjectPlan? SwitchedOff(ObjectPlan plan)
    {
        ObjectPlan? off = null;
        for (string? path = plan.Path; path is not null; path = path.Contains('/', StringComparison.Ordinal) ? path[..path.LastIndexOf('/')] : null)
        {
            if (_byPath.TryGetValue(path, out ObjectPlan? o) && !o.Active)
            {
                off = o;
            }
        }
        return off;
    }

    /// <summary>Reports the first element of <paramref name="list"/> that is not the child of <paramref name="parent"/> the code puts in its place.</summary>
    private bool CheckOrder(ContentNode classNode, ListValue list, ObjectPlan parent, int skip, string field, string user)
    {
        string children = $"the children of '{PrintableText.PathPiece(parent.Path)}' after the first {(skip == 1 ? "" : skip + " ")}";
        for (int i = 0; i + skip < parent.Children.Count; i++)
        {
            ObjectPlan child = parent.Children[i + skip];
            if (i >= list.Count)
            {
                _reader.Problem(classNode, $"Expected {field} to hold an element for each of {children}({parent.Children.Count - skip}), which '{user}' takes its steps from, found {list.Count}.");
                return false;
            }
            if (list.Items[i] is ObjectReference reference && reference.Path != child.Path)
            {
                TellOrder(classNode, list, parent, skip, user, $"Expected element {i} of {field} to be '{PrintableText.PathPiece(child.Path)}', child {i + skip} of '{PrintableText.PathPiece(parent.Path)}', as the children come, found '{PrintableText.PathPiece(reference.Path)}'.");
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Tells a step list out of the children's order: where a step stands among the first children, which are no steps
    /// (the background moved after the steps, or left out), at the background's line or the parent's, saying what to do;
    /// else <paramref name="order"/> at the controller.
    /// </summary>
    private void TellOrder(ContentNode classNode, ListValue list, ObjectPlan parent, int skip, string user, string order)
    {
        HashSet<string> listed = [.. list.Items.OfType<ObjectReference>().Select(r => r.Path)];
        if (!parent.Children.Take(skip).Any(c => listed.Contains(c.Path)))
        {
            _reader.Problem(classNode, order);
            return;
        }
        int stray = parent.Children.FindIndex(c => !listed.Contains(c.Path));
        if (stray >= 0 && _nameNodes.TryGetValue(parent.Children[stray].Path, out ContentNode? strayName))
        {
            _reader.ProblemAt(strayName, parent.Children[stray].Path, $"Expected '{PrintableText.PathPiece(parent.Children[stray].Name)}', which is no step, before the steps of '{user}' among the children of '{PrintableText.PathPiece(parent.Path)}', found it as child {stray}: move it back to the front.");
        }
        else if (_nameNodes.TryGetValue(parent.Path, out ContentNode? parentName))
        {
            _reader.ProblemAt(parentName, parent.Path, $"Expected a first child that is no step, before the steps of '{user}', found the step '{PrintableText.PathPiece(parent.Children[0].Path)}' first: put the background back at the front.");
        }
        else
        {
            _reader.Problem(classNode, order);
        }
    }

    private static string Elements(int n) => n == 1 ? "element" : "elements";

    /// <summary>Reports the first thing <paramref name="plan"/> lacks of <paramref name="shape"/>; <paramref name="what"/> names it in the message.</summary>
    private bool CheckShape(ContentNode classNode, ObjectPlan plan, ObjectShape shape, string what)
    {
        if (_partial(plan.Path))
        {
            return true;
        }
        if (shape.Active && SwitchedOff(plan) is { } off)
        {
            _reader.ProblemAt(off.ActiveNode ?? classNode, off.Path, off == plan
                ? $"Expected {what} to be active as the scene opens, found 'active' false."
                : $"Expected {what} to be active as the scene opens, found 'active' false on '{PrintableText.PathPiece(off.Path)}'.");
            return false;
        }
        foreach (Type component in shape.Components)
        {
            if (!plan.ComponentTypes.Any(component.IsAssignableFrom))
            {
                _reader.Problem(classNode, $"Expected {what} to have a '{ObjectShape.ComponentKey(component)}', found none.");
                return false;
            }
        }
        int children = Math.Max(shape.Children, shape.FirstChildren.Count);
        if (plan.Children.Count < children)
        {
            _reader.Problem(classNode, children == 1
                ? $"Expected {what} to have a child, found none."
                : $"Expected {what} to have at least {children} children, found {plan.Children.Count}.");
            return false;
        }
        if (shape.Sprites.Count > 0 && plan.ToolkitCollection is { } collection && shape.Sprites.FirstOrDefault(s => !collection.Contains(s)) is string missing)
        {
            _reader.Problem(classNode, $"Expected {what} to be able to show the sprite '{PrintableText.Piece(missing)}', found none of that name in its collection '{PrintableText.Piece(collection.Name)}'.");
            return false;
        }
        if (shape.Itemno is int number && plan.Button is (_, int itemno, ContentNode button) && itemno != number)
        {
            string other = _byPath.Values.FirstOrDefault(p => p != plan && p.Button is (string op, int n, _) && n == itemno && op == plan.Button.Value.Operation) is { } twin
                ? $", the number of '{PrintableText.PathPiece(twin.Path)}' too" : "";
            _reader.ProblemAt(button["itemno"] ?? button, plan.Path, $"Expected the button of {what} to send 'itemno' {number}, found {itemno}{other}.");
            return false;
        }
        if (shape.States.Count > 0 && plan.AnimatorStates is { } states && shape.States.FirstOrDefault(s => !states.Contains(s)) is string unlisted)
        {
            _reader.Problem(classNode, $"Expected {what} to be able to play the state '{PrintableText.Piece(unlisted)}', found none of that name in its animator's 'states'.");
            return false;
        }
        for (int i = 0; i < shape.FirstChildren.Count; i++)
        {
            ObjectPlan child = plan.Children[i];
            if (!CheckShape(classNode, child, shape.FirstChildren[i], $"'{PrintableText.PathPiece(child.Path)}', child {i} of {what}"))
            {
                return false;
            }
        }
        if (shape.EveryChild is { } every)
        {
            foreach (ObjectPlan child in plan.Children)
            {
                if (!CheckShape(classNode, child, every, $"'{PrintableText.PathPiece(child.Path)}', a child of {what}"))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
