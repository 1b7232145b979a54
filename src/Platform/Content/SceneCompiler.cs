using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Rendering;
using static CleanAndCook.Platform.Content.ContentReader;

namespace CleanAndCook.Platform.Content;

/// <summary>
/// Checks one scene file and turns it into a <see cref="ScenePlan"/>: its definitions expanded by a
/// <see cref="SceneExpansion"/> (templates merged in, repeats copied, under the caps), then objects checked with their
/// components (by a <see cref="ComponentCompiler"/>), then behaviours and every reference (which may point anywhere in
/// the tree), every button's operation against the behaviours of its target, and, by a <see cref="SceneNeedsCheck"/>,
/// what its behaviours' code needs the scene to hold.
/// </summary>
internal sealed class SceneCompiler
{
    private static readonly string[] SceneKeys = ["camera", "templates", "objects"];
    private static readonly string[] CameraKeys = ["name", "position", "rotation", "size"];
    private static readonly string[] ObjectKeys =
        [.. (string[])["name", "active", "tag", "position", "rotation", "scale", "children", "behaviours"], .. ComponentCompiler.ComponentKeys];

    /// <summary>The operations the engine calls on a behaviour itself: every hook a behaviour may override.</summary>
    private static readonly string[] LifecycleOperations =
        [.. typeof(Behaviour).GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(m => m.IsVirtual && m.IsFamily && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            .Select(m => m.Name)
            .Order(StringComparer.Ordinal)];

    private readonly string _name;
    private readonly ContentNode _root;
    private readonly ContentCatalog _catalog;
    private readonly ContentReader _reader;
    private readonly SceneExpansion _expansion;
    private readonly Dictionary<string, ObjectPlan> _byPath = new(StringComparer.Ordinal);
    private readonly List<Action> _references = [];
    private readonly SceneNeedsCheck _needs;
    private readonly ComponentCompiler _components;

    /// <summary>The objects with a behaviour that could not be made (its class unknown, say).</summary>
    private readonly HashSet<string> _unmadeBehaviours = new(StringComparer.Ordinal);

    /// <summary>The node that gives each object's name, by its path.</summary>
    private readonly Dictionary<string, ContentNode> _nameNodes = new(StringComparer.Ordinal);

    /// <summary>The definitions already told making a name that a sibling has, by their name's JSON path.</summary>
    private readonly HashSet<string> _duplicateDefinitions = new(StringComparer.Ordinal);

    /// <summary>The first part of each path reported naming no object, which the paths below it do not report again.</summary>
    private readonly HashSet<string> _missingPaths = new(StringComparer.Ordinal);
    private bool _checkingTemplates;

    public SceneCompiler(string file, string name, ContentNode root, ContentCatalog catalog, ProblemList problems, ContentBudget budget)
    {
        _name = name;
        _root = root;
        _catalog = catalog;
        _reader = new ContentReader(file, problems);
        _expansion = new SceneExpansion(_reader, budget);
        _needs = new SceneNeedsCheck(name, _reader, _byPath, _missingPaths, _expansion.IsRefusedName, _expansion.IsPartial,
            path => catalog.PicturesRead && catalog.Pictures.Load(path) is null && catalog.FirstUnlisted("picture " + path), _nameNodes);
        _components = new ComponentCompiler(_reader, catalog, ButtonTarget);
    }

    public ScenePlan Compile()
    {
        var roots = new List<ObjectPlan>();
        if (!_reader.IsObject(_root, "a scene"))
        {
            return new ScenePlan(_name, roots);
        }
        _reader.CheckKeys(_root, "a scene", SceneKeys);
        if (_root["templates"] is { } templates && _reader.IsObject(templates, "'templates'"))
        {
            _expansion.AddTemplates(templates);
        }
        var rootNames = new HashSet<string>(StringComparer.Ordinal);
        roots.Add(Camera(_root["camera"], rootNames));
        if (_root["objects"] is { } objects && _reader.IsArray(objects, "'objects'"))
        {
            foreach (ContentNode node in objects.Items)
            {
                foreach (ContentNode expanded in _expansion.Root(node, SceneExpansion.DefinitionPath(null, node)))
                {
                    if (_expansion.IsOverCap)
                    {
                        break;
                    }
                    if (Object(expanded, null, rootNames, roots) is { } plan)
                    {
                        roots.Add(plan);
                    }
                }
            }
        }
        CheckUnusedTemplates();
        // Past a cap the objects not made would all be missing, and so would what refers to them.
        if (!_expansion.IsOverCap)
        {
            foreach (Action check in _references)
            {
                check();
            }
            _reader.AfterFile = true;
            _needs.Check(roots);
            _reader.AfterFile = false;
        }
        return new ScenePlan(_name, roots);
    }

    /// <summary>
    /// Checks each template that no object is made from as an object of its own, under "templates", kept out of the
    /// scene: a fault in it is a fault the day an object uses it.
    /// </summary>
    private void CheckUnusedTemplates()
    {
        // The template a mistyped name meant is not used now: its own problems are told once the name is mended.
        if (_expansion.TemplateMistyped)
        {
            return;
        }
        _checkingTemplates = true;
        foreach ((_, ContentNode template) in _expansion.UnusedTemplates(TemplatesPath))
        {
            foreach (ContentNode expanded in _expansion.Repeat(template, SceneExpansion.DefinitionPath(TemplatesPath, template)))
            {
                if (_expansion.IsOverCap)
                {
                    break;
                }
                _ = Object(expanded, TemplatesPath, [], []);
            }
        }
        _checkingTemplates = false;
    }

    /// <summary>What problems in a template that no object uses name as the parent of its object.</summary>
    private const string TemplatesPath = "templates";

    // Camera ---------------------------------------------------------------------------------------------------

    private ObjectPlan Camera(ContentNode? node, HashSet<string> rootNames)
    {
        string name = "Main Camera";
        var position = new Vector3(0, 0, -10);
        Vector3 rotation = Vector3.Zero;
        float size = 5f;
        if (node is not null && _reader.IsObject(node, "'camera'"))
        {
            _reader.CheckKeys(node, "'camera'", CameraKeys);
            name = Read(node, "name", n => _reader.String(n, "the camera's name")) ?? name;
            position = Read(node, "position", n => _reader.Vector(n, "the camera's position")) ?? position;
            rotation = Read(node, "rotation", n => _reader.Vector(n, "the camera's rotation")) ?? rotation;
            if (node["size"] is { } sizeNode && _reader.Float(sizeNode, "the camera's size") is float given)
            {
                if (given > 0)
                {
                    size = given;
                }
                else
                {
                    _reader.Problem(sizeNode, $"Expected the camera's size (half the height it shows, in world units) above 0, found '{PrintableText.Piece(sizeNode.Text)}', which shows nothing.");
                }
            }
        }
        rootNames.Add(name);
        var plan = new ObjectPlan(name, name) { Position = position, Rotation = rotation };
        plan.Components.Add(new ComponentPlan(typeof(Camera), () => new Camera { OrthographicSize = size }));
        _byPath[name] = plan;
        return plan;
    }

    // Objects --------------------------------------------------------------------------------------------------

    // made: the siblings made so far, in order.
    private ObjectPlan? Object(ContentNode node, string? parentPath, HashSet<string> siblingNames, List<ObjectPlan> made)
    {
        _reader.ObjectPath = parentPath;
        if (!_reader.IsObject(node, "a scene object") || ObjectName(node) is not (string name, ContentNode nameNode))
        {
            // What it would have been named is not known, or no path can hold it: no name under its parent is told missing besides.
            if (!_checkingTemplates)
            {
                _expansion.RefuseUnder(parentPath);
            }
            return null;
        }
        string path = parentPath is null ? name : parentPath + "/" + name;
        if (!_expansion.Admit(node, nameNode, path))
        {
            return null;
        }
        if (!siblingNames.Add(name))
        {
            TellNameTwice(nameNode, name, path, parentPath, made);
            return null;
        }
        _reader.ObjectPath = path;
        // A template no object uses makes nothing of the scene, whatever its keys.
        if (!_reader.CheckKeys(node, "a scene object", [.. ObjectKeys, .. SceneExpansion.RepeatKeys]) && !_checkingTemplates)
        {
            // A key misspelt may be the one that held its children or behaviours: what they would give is not told missing.
            _expansion.RefuseUnder(path);
            if (!node.Has("behaviours"))
            {
                _unmadeBehaviours.Add(path);
            }
        }
        ObjectPlan plan = Placed(node, name, path);
        if (!_checkingTemplates)
        {
            _byPath[path] = plan;
            _nameNodes[path] = nameNode;
        }
        _components.Components(node, plan);
        ContentNode? behaviours = node["behaviours"];
        if (behaviours is not null && !_reader.IsArray(behaviours, "'behaviours'"))
        {
            // What its behaviours would answer is not reported besides.
            _unmadeBehaviours.Add(path);
        }
        else if (behaviours is not null)
        {
            foreach (ContentNode b in behaviours.Items)
            {
                Behaviour(b, plan);
            }
        }
        Children(node, plan);
        return plan;
    }

    /// <summary>
    /// Tells a name that an earlier sibling has, at the one of the two that was changed: where the name does not follow
    /// the earlier one's sibling before it ("target6" after "target2") but does follow the new one's, the earlier. What the
    /// object not made would have held, and the name the changed one had, are not told missing besides.
    /// </summary>
    private void TellNameTwice(ContentNode nameNode, string name, string path, string? parentPath, List<ObjectPlan> made)
    {
        int earlier = made.FindIndex(s => s.Name == name);
        string? before = earlier > 0 ? made[earlier - 1].Name : null;
        string? last = made.Count > 0 ? made[^1].Name : null;
        // A repeat's copies are named by their index, not by hand: the second one is the one pasted.
        bool numbered = !nameNode.FromIndex;
        bool earlierChanged = numbered && earlier >= 0 && NumberedAfter(before) != name && NumberedAfter(last) == name && _nameNodes.ContainsKey(path);
        ContentNode at = earlierChanged ? _nameNodes[path] : nameNode;
        string? meant = numbered && NumberedAfter(earlierChanged ? before : last) is string next && next != name && !made.Exists(s => s.Name == next) ? next : null;
        _expansion.Refuse(path);
        if (meant is not null)
        {
            _expansion.Refuse(parentPath is null ? meant : parentPath + "/" + meant);
        }
        // A repeat pasted twice makes every name again, a template's children do in every object: the first is the one line.
        if (!_duplicateDefinitions.Add(at.Where.ToString()))
        {
            return;
        }
        string told = earlierChanged ? $"found '{PrintableText.PathPiece(path)}' here and again further on, after '{PrintableText.PathPiece(last!)}'" : $"found a second '{PrintableText.PathPiece(path)}'";
        _reader.ProblemAt(at, earlierChanged ? path : parentPath, $"Expected sibling objects with different names, so that paths name one object, {told}{(meant is null ? "." : $"; did you mean '{PrintableText.Piece(meant)}'?")}");
    }

    /// <summary>The name that numbers on from <paramref name="name"/> ("target3" after "target2"), or null when it ends in no number.</summary>
    private static string? NumberedAfter(string? name)
    {
        if (name is null)
        {
            return null;
        }
        int digits = name.Length - name.AsSpan().TrimEnd("0123456789").Length;
        return digits is > 0 and < 9 && int.TryParse(name.AsSpan(name.Length - digits), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? name[..^digits] + (n + 1).ToString(CultureInfo.InvariantCulture)
            : null;
    }

    /// <summary>The object's name and the node that gives it, or null (with a problem) when it has none a path can hold.</summary>
    private (string Name, ContentNode Node)? ObjectName(ContentNode node)
    {
        if (node["name"] is not { } nameNode)
        {
            _reader.Problem(node, "Expected a 'name' in every scene object, found none.");
            return null;
        }
        string? name = _reader.String(nameNode, "the object's 'name'");
        if (name is null)
        {
            return null;
        }
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal))
        {
            _reader.Problem(nameNode, $"Expected an object name that is not empty and has no '/', found '{PrintableText.Piece(name)}'.");
            return null;
        }
        return (name, nameNode);
    }

    /// <summary>The plan of the object, with whether it is active, its tag and where it sits.</summary>
    private ObjectPlan Placed(ContentNode node, string name, string path) => new(name, path)
    {
        Active = Read(node, "active", n => _reader.Bool(n, "'active'")) ?? true,
        ActiveNode = node["active"],
        Tag = Read(node, "tag", n => _reader.String(n, "'tag'")),
        Position = Read(node, "position", n => _reader.Vector(n, "'position'")) ?? Vector3.Zero,
        Rotation = Read(node, "rotation", n => _reader.Vector(n, "'rotation'")) ?? Vector3.Zero,
        Scale = Read(node, "scale", n => _reader.Vector(n, "'scale'")) ?? Vector3.One,
    };

    /// <summary>Makes the object's children, each repeat copied, until the scene is over its cap.</summary>
    private void Children(ContentNode node, ObjectPlan plan)
    {
        if (node["children"] is not { } children || !_reader.IsArray(children, "'children'"))
        {
            return;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (ContentNode child in children.Items)
        {
            foreach (ContentNode expanded in _expansion.Repeat(child, SceneExpansion.DefinitionPath(plan.Path, child)))
            {
                if (_expansion.IsOverCap)
                {
                    break;
                }
                if (Object(expanded, plan.Path, names, plan.Children) is { } childPlan)
                {
                    plan.Children.Add(childPlan);
                }
            }
        }
    }

    /// <summary>Checks a button's target path and, once it names an object, the operation sent there, when every object is known.</summary>
    private void ButtonTarget(ContentNode targetNode, string path, ContentNode? operationNode, string operation)
    {
        string? at = _reader.ObjectPath;
        _references.Add(() =>
        {
            _reader.ObjectPath = at;
            // The empty operation sends nothing, so it needs no receiver.
            if (CheckPath(targetNode, path, null) && operation.Length > 0)
            {
                CheckOperation(operationNode!, operation, "the button's 'operation'", path);
            }
        });
    }

    // Behaviours -----------------------------------------------------------------------------------------------

    private void Behaviour(ContentNode node, ObjectPlan plan)
    {
        if (!_reader.IsObject(node, "a behaviour"))
        {
            return;
        }
        if (node["class"] is not { } classNode)
        {
            _reader.Problem(node, "Expected a 'class' in every behaviour, found none.");
            return;
        }
        if (BehaviourType(classNode, plan, out string className) is not { } type)
        {
            return;
        }
        bool enabled = Read(node, "enabled", n => _reader.Bool(n, "the behaviour's 'enabled'")) ?? true;
        var behaviour = new BehaviourPlan(type, enabled);
        plan.Behaviours.Add(behaviour);
        string? at = _reader.ObjectPath;
        if (typeof(IRequiresObjects).IsAssignableFrom(type) && !_checkingTemplates)
        {
            _needs.Add(behaviour, classNode, at, plan);
        }
        // Fields are bound once every object is known, since a reference may point further down the file.
        _references.Add(() =>
        {
            _reader.ObjectPath = at;
            BindFields(node, behaviour, className);
        });
    }

    /// <summary>
    /// The one behaviour class of the game that <paramref name="classNode"/> names, which can be made, and its name; or
    /// null with a problem, and the object marked as holding a behaviour that could not be made.
    /// </summary>
    // The type comes back alone, where its annotation holds: a tuple's field carries none, so a native build would
    // not keep the members that the plan reads.
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    private Type? BehaviourType(ContentNode classNode, ObjectPlan plan, out string className)
    {
        string? name = _reader.String(classNode, "the behaviour's 'class'");
        className = name ?? "";
        if (name is null)
        {
            return null;
        }
        IReadOnlyList<Type> types = _catalog.Behaviours(className);
        if (types.Count != 1)
        {
            _unmadeBehaviours.Add(plan.Path);
        }
        if (types.Count == 0)
        {
            _reader.Problem(classNode, $"Expected the name of a behaviour class of the game, found '{PrintableText.Piece(className)}'{_reader.NearEnding(className, _catalog.BehaviourNames)}");
            return null;
        }
        if (types.Count > 1)
        {
            _reader.Problem(classNode, $"Expected one behaviour class named '{className}', found {ContentReader.Quoted(types.Select(t => t.FullName ?? t.Name))}.");
            return null;
        }
        Type type = ContentCatalog.Members(types[0]);
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            _unmadeBehaviours.Add(plan.Path);
            _reader.Problem(classNode, $"Expected behaviour class '{className}' to have a constructor without parameters, found none.");
            return null;
        }
        return type;
    }

    /// <summary>Binds each field the behaviour's node sets to a member of its class, keeping the names of those whose value does not fit.</summary>
    private void BindFields(ContentNode node, BehaviourPlan behaviour, string className)
    {
        var binder = new FieldBinder(_reader, CheckPath, _catalog.Pictures, _catalog.PicturesRead, _catalog.FirstUnlisted);
        foreach (KeyValuePair<string, ContentNode> field in node.Properties)
        {
            if (field.Key is "class" or "enabled")
            {
                continue;
            }
            MemberInfo? member = FieldBinder.FindMember(behaviour.Type, field.Key);
            if (member is null)
            {
                _reader.Problem(field.Value, $"Expected a public field or settable property of '{className}', found '{PrintableText.Piece(field.Key)}'.");
                continue;
            }
            string what = $"field '{field.Key}' of '{className}'";
            if (binder.Bind(FieldBinder.TypeOf(member), field.Value, what) is { } value && !IsNegativeTime(member, field.Value, what))
            {
                behaviour.Fields.Add((member, value));
            }
            else
            {
                behaviour.Unbound.Add(member.Name);
            }
        }
    }

    /// <summary>True, with a problem, when <paramref name="member"/> is a time in seconds (<see cref="SecondsAttribute"/>) that <paramref name="node"/> sets below 0.</summary>
    private bool IsNegativeTime(MemberInfo member, ContentNode node, string what)
    {
        if (!member.IsDefined(typeof(SecondsAttribute)) || node.Kind != ContentNodeKind.Number ||
            !double.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || seconds >= 0)
        {
            return false;
        }
        _reader.Problem(node, $"Expected {what}, a time in seconds, as 0 or more, found '{PrintableText.Piece(node.Text)}'.");
        return true;
    }

    /// <summary>
    /// Checks that a message named <paramref name="operation"/> sent to the object at <paramref name="targetPath"/>
    /// finds an operation of one of its behaviours, as messages find one when the scene plays.
    /// </summary>
    private void CheckOperation(ContentNode node, string operation, string what, string targetPath)
    {
        // The engine's own calls run at their time: a message that ran one (a second start, a frame out of turn) is a game error.
        if (LifecycleOperations.Contains(operation))
        {
            _reader.Problem(node, $"Expected {what} to be an operation of the game, not one the engine calls itself ({ContentReader.Quoted(LifecycleOperations)}), found '{operation}'.");
            return;
        }
        List<Type> receivers = [.. _byPath[targetPath].ComponentTypes.Where(typeof(Behaviour).IsAssignableFrom).Distinct()];
        // A behaviour whose class is a problem of its own may be the one that answers: its problem says so.
        if (receivers.Exists(t => Messages.Answers(ContentCatalog.Members(t), operation)) || _unmadeBehaviours.Contains(targetPath))
        {
            return;
        }
        string target = PrintableText.PathPiece(targetPath);
        _reader.Problem(node, receivers.Count == 0
            ? $"Expected {what} to be an operation of a behaviour of '{target}', found '{PrintableText.Piece(operation)}', and '{target}' has no behaviours."
            : $"Expected {what} to be an operation of a behaviour of '{target}' ({ContentReader.Quoted(receivers.Select(t => t.Name))}), found '{PrintableText.Piece(operation)}'{_reader.NearEnding(operation, receivers.SelectMany(OperationNames))}");
    }

    /// <summary>The operations a message can run on a behaviour of <paramref name="type"/>, those the engine calls itself apart.</summary>
    private static IEnumerable<string> OperationNames(Type type) =>
        ContentCatalog.Members(type).GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object) && !LifecycleOperations.Contains(m.Name))
            .Select(m => m.Name)
            .Where(n => Messages.Answers(ContentCatalog.Members(type), n));

    private bool CheckPath(ContentNode node, string path, Type? componentType)
    {
        if (!_byPath.TryGetValue(path, out ObjectPlan? target))
        {
            // What a definition refused for its own problem would have made is told there.
            if (_expansion.IsRefused(path))
            {
                return false;
            }
            // Paths under one object that is not there (renamed, say) are one fault: the first says it.
            int end = path.IndexOf('/', StringComparison.Ordinal);
            while (end >= 0 && _byPath.ContainsKey(path[..end]))
            {
                end = path.IndexOf('/', end + 1);
            }
            if (!_missingPaths.Add(end < 0 ? path : path[..end]))
            {
                return false;
            }
            // What names no object follows from the file as a whole: a mistake further down (a misspelt key) comes first.
            _reader.AfterFile = true;
            // The object nearest the first name that is not there, among those where it would be.
            string missing = end < 0 ? path : path[..end];
            int slash = missing.LastIndexOf('/');
            string under = slash < 0 ? "" : missing[..(slash + 1)];
            IEnumerable<string> there = _byPath.Keys.Where(p => p.StartsWith(under, StringComparison.Ordinal) && p.IndexOf('/', under.Length) < 0).Select(p => p[under.Length..]);
            string hint = _reader.NearEnding(missing[under.Length..], there, n => $"'{PrintableText.PathPiece(under + n + path[missing.Length..])}'");
            _reader.Problem(node, $"Expected the path of an object in scene '{PrintableText.Piece(_name)}', found '{PrintableText.PathPiece(path)}', which names none{hint}");
            _reader.AfterFile = false;
            return false;
        }
        if (componentType is not null && !target.ComponentTypes.Any(componentType.IsAssignableFrom))
        {
            _reader.Problem(node, $"Expected an object with a '{componentType.Name}' at '{PrintableText.PathPiece(path)}', found none there.");
            return false;
        }
        return true;
    }
}
