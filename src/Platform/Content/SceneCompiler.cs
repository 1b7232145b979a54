using System.Numerics;
using System.Reflection;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using static CleanAndCook.Platform.Content.ContentReader;

namespace CleanAndCook.Platform.Content;

/// <summary>
/// Checks one scene file and turns it into a <see cref="ScenePlan"/>: its definitions expanded by a
/// <see cref="SceneExpansion"/> (templates merged in, repeats copied, under the caps), then objects and components
/// checked, then behaviours and every reference (which may point anywhere in the tree), every button's operation
/// against the behaviours of its target, and the names that its behaviours need the scene to hold.
/// </summary>
internal sealed class SceneCompiler
{
    private static readonly string[] SceneKeys = ["camera", "templates", "objects"];
    private static readonly string[] CameraKeys = ["name", "position", "rotation", "size"];
    internal static readonly string[] ComponentKeys = ["box", "sphere", "mesh", "sprite", "tksprite", "button", "audio", "particle", "animator", "text"];
    private static readonly string[] ObjectKeys =
        [.. (string[])["name", "active", "tag", "position", "rotation", "scale", "children", "behaviours"], .. ComponentKeys];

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
    private readonly List<(BehaviourPlan Plan, ContentNode ClassNode, string? ObjectPath, ObjectPlan Holder)> _requiring = [];

    /// <summary>The objects with a behaviour that could not be made (its class unknown, say).</summary>
    private readonly HashSet<string> _unmadeBehaviours = new(StringComparer.Ordinal);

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
                    if (Object(expanded, null, rootNames) is { } plan)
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
            CheckRequiredObjects(roots);
        }
        return new ScenePlan(_name, roots);
    }

    /// <summary>
    /// Checks each template that no object is made from as an object of its own, under "templates", kept out of the
    /// scene: a fault in it is a fault the day an object uses it.
    /// </summary>
    private void CheckUnusedTemplates()
    {
        _checkingTemplates = true;
        foreach ((_, ContentNode template) in _expansion.UnusedTemplates(TemplatesPath))
        {
            foreach (ContentNode expanded in _expansion.Repeat(template, SceneExpansion.DefinitionPath(TemplatesPath, template)))
            {
                if (_expansion.IsOverCap)
                {
                    break;
                }
                _ = Object(expanded, TemplatesPath, []);
            }
        }
        _checkingTemplates = false;
    }

    /// <summary>What problems in a template that no object uses name as the parent of its object.</summary>
    private const string TemplatesPath = "templates";

    /// <summary>Reports every name that a behaviour of the scene looks objects up by and no object of the scene has, and every field it needs that the scene leaves out.</summary>
    private void CheckRequiredObjects(List<ObjectPlan> roots)
    {
        if (_requiring.Count == 0)
        {
            return;
        }
        // FirstActive holds every name of the scene, active or not.
        Dictionary<string, ObjectPlan> found = FirstActive(roots);
        var held = new HashSet<string>(found.Keys, StringComparer.Ordinal);
        Dictionary<string, int> childCounts = found.ToDictionary(p => p.Key, p => p.Value.Children.Count, StringComparer.Ordinal);
        foreach ((BehaviourPlan behaviour, ContentNode classNode, string? at, ObjectPlan holder) in _requiring)
        {
            var lengths = new Dictionary<string, int>(StringComparer.Ordinal);
            var set = new HashSet<string>(StringComparer.Ordinal);
            set.UnionWith(behaviour.Unbound);
            foreach ((MemberInfo member, ValuePlan value) in behaviour.Fields)
            {
                set.Add(member.Name);
                if (value is ListValue list)
                {
                    lengths[member.Name] = list.Count;
                }
            }
            var requiring = (IRequiresObjects)behaviour.Create();
            var facts = new SceneFacts(lengths, set, held, childCounts);
            _reader.ObjectPath = at;
            // One fault (a repeat numbered from elsewhere, a template renamed) often takes several names: one line says them all.
            // A root that a path of the scene already names missing is told there.
            List<string> missing = [.. requiring.RequiredObjects(facts).Distinct().Where(n => !held.Contains(n) && !_missingPaths.Contains(n))];
            if (missing.Count == 1)
            {
                _reader.Problem(classNode, $"Expected an object named '{PrintableText.Piece(missing[0])}' in scene '{PrintableText.Piece(_name)}', which '{behaviour.Type.Name}' looks up by name, found none.");
            }
            else if (missing.Count > 1)
            {
                _reader.Problem(classNode, $"Expected objects named {ContentReader.Quoted(missing)} in scene '{PrintableText.Piece(_name)}', which '{behaviour.Type.Name}' looks up by name, found none of them.");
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
                CheckList(behaviour, classNode, list, user);
            }
            // Objects that one row asks the same of lack it for one reason (a template, a collection): the first says it.
            var failed = new HashSet<ObjectShape>(ReferenceEqualityComparer.Instance);
            foreach ((string name, ObjectShape shape) in requiring.RequiredShapes(facts))
            {
                if (!failed.Contains(shape) && found.TryGetValue(name, out ObjectPlan? plan) &&
                    !CheckShape(classNode, plan, shape, $"'{PrintableText.PathPiece(plan.Path)}', which '{user}' looks up by name,"))
                {
                    failed.Add(shape);
                }
            }
            if (requiring.RequiredOwnShape(facts) is { } own)
            {
                CheckShape(classNode, holder, own, $"'{PrintableText.PathPiece(holder.Path)}', which holds '{user}',");
            }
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

    private void CheckList(BehaviourPlan behaviour, ContentNode classNode, ListNeed need, string user)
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

    private static string Elements(int n) => n == 1 ? "element" : "elements";

    /// <summary>Reports the first thing <paramref name="plan"/> lacks of <paramref name="shape"/>; <paramref name="what"/> names it in the message.</summary>
    private bool CheckShape(ContentNode classNode, ObjectPlan plan, ObjectShape shape, string what)
    {
        foreach (Type component in shape.Components)
        {
            if (!plan.ComponentTypes.Any(component.IsAssignableFrom))
            {
                _reader.Problem(classNode, $"Expected {what} to have a '{ComponentKeyOf(component)}', found none.");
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

    /// <summary>The key a scene file gives a component of <paramref name="type"/> by.</summary>
    internal static string ComponentKeyOf(Type type) => type switch
    {
        _ when type == typeof(BoxCollider) => "box",
        _ when type == typeof(SphereCollider) => "sphere",
        _ when type == typeof(MeshRenderer) => "mesh",
        _ when type == typeof(SpriteRenderer) => "sprite",
        _ when type == typeof(TkSprite) => "tksprite",
        _ when type == typeof(TkButton) => "button",
        _ when type == typeof(AudioSource) => "audio",
        _ when type == typeof(ParticleSystem) || type == typeof(ParticleRenderer) => "particle",
        _ when type == typeof(Animator) => "animator",
        _ when type == typeof(TextLabel) => "text",
        _ => type.Name,
    };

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

    private ObjectPlan? Object(ContentNode node, string? parentPath, HashSet<string> siblingNames)
    {
        _reader.ObjectPath = parentPath;
        if (!_reader.IsObject(node, "a scene object"))
        {
            return null;
        }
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
        string path = parentPath is null ? name : parentPath + "/" + name;
        if (!_expansion.Admit(node, nameNode, path))
        {
            return null;
        }
        if (!siblingNames.Add(name))
        {
            _reader.Problem(nameNode, $"Expected sibling objects with different names, so that paths name one object, found a second '{PrintableText.PathPiece(path)}'.");
            return null;
        }
        _reader.ObjectPath = path;
        _reader.CheckKeys(node, "a scene object", [.. ObjectKeys, .. SceneExpansion.RepeatKeys]);
        var plan = new ObjectPlan(name, path)
        {
            Active = Read(node, "active", n => _reader.Bool(n, "'active'")) ?? true,
            Tag = Read(node, "tag", n => _reader.String(n, "'tag'")),
            Position = Read(node, "position", n => _reader.Vector(n, "'position'")) ?? Vector3.Zero,
            Rotation = Read(node, "rotation", n => _reader.Vector(n, "'rotation'")) ?? Vector3.Zero,
            Scale = Read(node, "scale", n => _reader.Vector(n, "'scale'")) ?? Vector3.One,
        };
        if (!_checkingTemplates)
        {
            _byPath[path] = plan;
        }
        Components(node, plan);
        if (node["behaviours"] is { } behaviours && _reader.IsArray(behaviours, "'behaviours'"))
        {
            foreach (ContentNode b in behaviours.Items)
            {
                Behaviour(b, plan);
            }
        }
        if (node["children"] is { } children && _reader.IsArray(children, "'children'"))
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (ContentNode child in children.Items)
            {
                foreach (ContentNode expanded in _expansion.Repeat(child, SceneExpansion.DefinitionPath(path, child)))
                {
                    if (_expansion.IsOverCap)
                    {
                        break;
                    }
                    if (Object(expanded, path, names) is { } childPlan)
                    {
                        plan.Children.Add(childPlan);
                    }
                }
            }
        }
        return plan;
    }

    // Components -----------------------------------------------------------------------------------------------

    private void Components(ContentNode node, ObjectPlan plan)
    {
        foreach (string key in ComponentKeys)
        {
            if (node[key] is not { } c)
            {
                continue;
            }
            if (key == "text" && c.Kind == ContentNodeKind.String)
            {
                string text = c.Text;
                plan.Components.Add(new ComponentPlan(typeof(TextLabel), () => new TextLabel { Text = text }));
                continue;
            }
            if (!_reader.IsObject(c, $"'{key}'"))
            {
                continue;
            }
            bool enabled = Read(c, "enabled", n => _reader.Bool(n, $"'enabled' of '{key}'")) ?? true;
            switch (key)
            {
                case "box":
                    Keys(c, key, "size", "center");
                    Vector3 size = Read(c, "size", n => PositiveVector(n, "the box's 'size'", "which no touch or overlap can meet")) ?? Vector3.One;
                    Vector3 center = Read(c, "center", n => _reader.Vector(n, "the box's 'center'")) ?? Vector3.Zero;
                    Add(plan, () => new BoxCollider { Size = size, Center = center }, enabled);
                    break;
                case "sphere":
                    Keys(c, key, "radius", "center");
                    float radius = Read(c, "radius", n => Positive(n, "the sphere's 'radius'", "which no touch or overlap can meet")) ?? 0.5f;
                    Vector3 sphereCenter = Read(c, "center", n => _reader.Vector(n, "the sphere's 'center'")) ?? Vector3.Zero;
                    Add(plan, () => new SphereCollider { Radius = radius, Center = sphereCenter }, enabled);
                    break;
                case "mesh":
                    Keys(c, key, "order");
                    int order = Read(c, "order", n => _reader.Int(n, "the mesh's 'order'")) ?? 0;
                    Add(plan, () => new MeshRenderer { SortingOrder = order }, enabled);
                    break;
                case "sprite":
                    Sprite(c, plan, enabled);
                    break;
                case "tksprite":
                    ToolkitSprite(c, node, plan, enabled);
                    break;
                case "button":
                    Button(c, node, plan, enabled);
                    break;
                case "audio":
                    Keys(c, key, "length", "loop", "playAtStart");
                    float length = Read(c, "length", n => Positive(n, "the audio's 'length'", "which makes a sound that is over as it starts")) ?? 1f;
                    bool loop = Read(c, "loop", n => _reader.Bool(n, "the audio's 'loop'")) ?? false;
                    bool playAtStart = Read(c, "playAtStart", n => _reader.Bool(n, "the audio's 'playAtStart'")) ?? false;
                    Add(plan, () => new AudioSource { ClipLength = length, Loop = loop, PlayAtStart = playAtStart }, enabled);
                    break;
                case "particle":
                    Keys(c, key, "duration", "loop", "order");
                    float duration = Read(c, "duration", n => Positive(n, "the particle's 'duration'", "which makes an effect that is over as it starts")) ?? 1f;
                    bool loops = Read(c, "loop", n => _reader.Bool(n, "the particle's 'loop'")) ?? false;
                    int particleOrder = Read(c, "order", n => _reader.Int(n, "the particle's 'order'")) ?? 0;
                    Add(plan, () => new ParticleSystem { Duration = duration, Loop = loops }, enabled);
                    Add(plan, () => new ParticleRenderer { SortingOrder = particleOrder }, enabled);
                    break;
                case "animator":
                    Animator(c, plan, enabled);
                    break;
                default:
                    Keys(c, key, "text");
                    string label = Read(c, "text", n => _reader.String(n, "the text's 'text'")) ?? "";
                    Add(plan, () => new TextLabel { Text = label }, enabled);
                    break;
            }
        }
    }

    /// <summary>A number above 0, or null with a problem saying what a number of 0 or less would make.</summary>
    private float? Positive(ContentNode node, string what, string makes)
    {
        float? value = _reader.Float(node, what);
        if (value <= 0)
        {
            _reader.Problem(node, $"Expected {what} above 0, found '{PrintableText.Piece(node.Text)}', {makes}.");
            return null;
        }
        return value;
    }

    private Vector3? PositiveVector(ContentNode node, string what, string makes)
    {
        Vector3? value = _reader.Vector(node, what);
        if (value is Vector3 v && !(v.X > 0 && v.Y > 0 && v.Z > 0))
        {
            _reader.Problem(node, $"Expected {what} above 0 on every axis, found [{string.Join(", ", node.Items.Select(i => PrintableText.Piece(i.Text)))}], {makes}.");
            return null;
        }
        return value;
    }

    private void Sprite(ContentNode c, ObjectPlan plan, bool enabled)
    {
        Keys(c, "sprite", "picture", "color", "order");
        Picture? picture = null;
        if (c["picture"] is { } p && _reader.String(p, "the sprite's 'picture'") is string path)
        {
            picture = _catalog.Pictures.Load(path);
            if (picture is null && _catalog.PicturesRead && _catalog.FirstUnlisted("picture " + path))
            {
                _reader.Problem(p, $"Expected a picture listed in pictures.json, found '{PrintableText.Piece(path)}'.");
            }
        }
        Color color = Read(c, "color", n => _reader.Color(n, "the sprite's 'color'")) ?? Color.White;
        int order = Read(c, "order", n => _reader.Int(n, "the sprite's 'order'")) ?? 0;
        Add(plan, () => new SpriteRenderer { Sprite = picture, Color = color, SortingOrder = order }, enabled);
    }

    private void ToolkitSprite(ContentNode c, ContentNode obj, ObjectPlan plan, bool enabled)
    {
        Keys(c, "tksprite", "collection", "sprite", "color");
        Color color = Read(c, "color", n => _reader.Color(n, "the toolkit sprite's 'color'")) ?? Color.White;
        SpriteCollection? collection = null;
        string? sprite = null;
        if (c["collection"] is not { } collectionNode || c["sprite"] is not { } spriteNode)
        {
            _reader.Problem(c, "Expected a 'collection' and a 'sprite' in 'tksprite', found one or both missing.");
        }
        else if (_reader.String(collectionNode, "the toolkit sprite's 'collection'") is string collectionName &&
            _reader.String(spriteNode, "the toolkit sprite's 'sprite'") is string spriteName)
        {
            if (!_catalog.CollectionsRead)
            {
                collection = null;
            }
            else if (!_catalog.Collections.TryGet(collectionName, out collection))
            {
                if (_catalog.FirstUnlisted("collection " + collectionName))
                {
                    _reader.Problem(collectionNode, $"Expected a sprite collection listed in collections.json, found '{PrintableText.Piece(collectionName)}'.");
                }
            }
            else if (!collection.Contains(spriteName))
            {
                if (_catalog.FirstUnlisted($"sprite {collectionName}/{spriteName}"))
                {
                    _reader.Problem(spriteNode, $"Expected a sprite of collection '{PrintableText.Piece(collectionName)}', found '{PrintableText.Piece(spriteName)}'.");
                }
                collection = null;
            }
            sprite = spriteName;
            plan.ToolkitCollection = collection;
        }
        // The toolkit draws through the object's mesh renderer.
        if (!obj.Has("mesh"))
        {
            Add(plan, () => new MeshRenderer(), enabled: true);
        }
        Add(plan, () =>
        {
            var made = new TkSprite { Color = color };
            if (collection is not null)
            {
                made.SetSprite(collection, sprite!);
            }
            return made;
        }, enabled);
    }

    private void Button(ContentNode c, ContentNode obj, ObjectPlan plan, bool enabled)
    {
        // A press finds a button by its object's collider: without one it can never be pressed.
        if (!obj.Has("box") && !obj.Has("sphere"))
        {
            _reader.Problem(c, "Expected an object with a 'button' to have a 'box' or a 'sphere', which a press must hit, found neither.");
        }
        Keys(c, "button", "target", "operation", "itemno");
        string? target = null;
        ContentNode? operationNode = c["operation"];
        string operation = operationNode is null ? "" : _reader.String(operationNode, "the button's 'operation'") ?? "";
        if (c["target"] is { } targetNode && _reader.String(targetNode, "the button's 'target' (an object path)") is string path)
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
            target = path;
        }
        int itemno = Read(c, "itemno", n => _reader.Int(n, "the button's 'itemno'")) ?? 0;
        plan.Components.Add(new ComponentPlan(typeof(TkButton), () => new TkButton { Operation = operation, Itemno = itemno }, (made, context) =>
        {
            var button = (TkButton)made;
            button.Target = target is null ? null : context.Object(target);
            button.Enabled = enabled;
        }));
    }

    private void Animator(ContentNode c, ObjectPlan plan, bool enabled)
    {
        Keys(c, "animator", "states");
        var states = new List<string>();
        if (c["states"] is { } list && _reader.IsArray(list, "the animator's 'states'"))
        {
            foreach (ContentNode s in list.Items)
            {
                if (_reader.String(s, "an animator state") is string state)
                {
                    states.Add(state);
                }
            }
        }
        Add(plan, () =>
        {
            var animator = new Animator();
            foreach (string s in states)
            {
                animator.AddState(s);
            }
            return animator;
        }, enabled);
    }

    private static void Add<T>(ObjectPlan plan, Func<T> create, bool enabled) where T : Component =>
        plan.Components.Add(new ComponentPlan(typeof(T), create, enabled ? null : (c, _) => c.Enabled = false));

    private void Keys(ContentNode c, string component, params string[] keys) =>
        _reader.CheckKeys(c, $"'{component}'", [.. keys, "enabled"]);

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
        string? className = _reader.String(classNode, "the behaviour's 'class'");
        if (className is null)
        {
            return;
        }
        IReadOnlyList<Type> types = _catalog.Behaviours(className);
        if (types.Count != 1)
        {
            _unmadeBehaviours.Add(plan.Path);
        }
        if (types.Count == 0)
        {
            _reader.Problem(classNode, $"Expected the name of a behaviour class of the game, found '{PrintableText.Piece(className)}'.");
            return;
        }
        if (types.Count > 1)
        {
            _reader.Problem(classNode, $"Expected one behaviour class named '{className}', found {ContentReader.Quoted(types.Select(t => t.FullName ?? t.Name))}.");
            return;
        }
        Type type = ContentCatalog.Members(types[0]);
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            _unmadeBehaviours.Add(plan.Path);
            _reader.Problem(classNode, $"Expected behaviour class '{className}' to have a constructor without parameters, found none.");
            return;
        }
        bool enabled = Read(node, "enabled", n => _reader.Bool(n, "the behaviour's 'enabled'")) ?? true;
        var behaviour = new BehaviourPlan(type, enabled);
        plan.Behaviours.Add(behaviour);
        string? at = _reader.ObjectPath;
        if (typeof(IRequiresObjects).IsAssignableFrom(type) && !_checkingTemplates)
        {
            _requiring.Add((behaviour, classNode, at, plan));
        }
        // Fields are bound once every object is known, since a reference may point further down the file.
        _references.Add(() =>
        {
            _reader.ObjectPath = at;
            var binder = new FieldBinder(_reader, CheckPath, _catalog.Pictures, _catalog.PicturesRead, _catalog.FirstUnlisted);
            foreach (KeyValuePair<string, ContentNode> field in node.Properties)
            {
                if (field.Key is "class" or "enabled")
                {
                    continue;
                }
                MemberInfo? member = FieldBinder.FindMember(type, field.Key);
                if (member is null)
                {
                    _reader.Problem(field.Value, $"Expected a public field or settable property of '{className}', found '{PrintableText.Piece(field.Key)}'.");
                    continue;
                }
                if (binder.Bind(FieldBinder.TypeOf(member), field.Value, $"field '{field.Key}' of '{className}'") is { } value)
                {
                    behaviour.Fields.Add((member, value));
                }
                else
                {
                    behaviour.Unbound.Add(member.Name);
                }
            }
        });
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
            : $"Expected {what} to be an operation of a behaviour of '{target}' ({ContentReader.Quoted(receivers.Select(t => t.Name))}), found '{PrintableText.Piece(operation)}'.");
    }

    private bool CheckPath(ContentNode node, string path, Type? componentType)
    {
        if (!_byPath.TryGetValue(path, out ObjectPlan? target))
        {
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
            _reader.Problem(node, $"Expected the path of an object in scene '{PrintableText.Piece(_name)}', found '{PrintableText.PathPiece(path)}', which names none.");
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
