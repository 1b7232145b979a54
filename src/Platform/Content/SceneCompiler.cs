using System.Globalization;
using System.Numerics;
using System.Reflection;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Platform.Content;

/// <summary>
/// Checks one scene file and turns it into a <see cref="ScenePlan"/>: templates are merged in, repeats expanded,
/// then objects and components checked, then behaviours and every reference (which may point anywhere in the tree),
/// and every button's operation against the behaviours of its target.
/// </summary>
internal sealed class SceneCompiler
{
    /// <summary>The most objects one scene file may expand to; the game's scenes hold a few hundred.</summary>
    public const int MaxObjects = 10_000;

    /// <summary>The deepest an object may sit below the scene root.</summary>
    public const int MaxDepth = 32;

    /// <summary>The most templates an object and its parents may be made from, templates built on templates included.</summary>
    public const int MaxTemplateChain = 2 * MaxDepth;

    /// <summary>
    /// The most characters and values a scene may expand to, counted as expansion copies them: every object made
    /// counts its definition (templates put in, children apart) and its path, every copy a repeat makes counts all it
    /// copies, every template put in counts the keys it merges. The largest scene of the game comes to about 14,000.
    /// </summary>
    public const int MaxExpandedSize = 1_000_000;

    private static readonly string[] SceneKeys = ["camera", "templates", "objects"];
    private static readonly string[] CameraKeys = ["name", "position", "rotation", "size"];
    private static readonly string[] ComponentKeys = ["box", "sphere", "mesh", "sprite", "tksprite", "button", "audio", "particle", "animator", "text"];
    private static readonly string[] ObjectKeys =
        [.. (string[])["name", "active", "tag", "position", "rotation", "scale", "children", "behaviours"], .. ComponentKeys];
    private static readonly string[] RepeatKeys = ["repeat", "from", "step", "index"];

    private readonly string _name;
    private readonly ContentNode _root;
    private readonly ContentCatalog _catalog;
    private readonly ContentReader _reader;
    private readonly Dictionary<string, ContentNode> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectPlan> _byPath = new(StringComparer.Ordinal);
    private readonly List<Action> _references = [];
    private int _definitions;
    private int _objects;
    private long _expanded;
    // Set once the scene passes a cap: the rest of the file is not expanded, so a small file cannot take all memory.
    private bool _overCap;

    public SceneCompiler(string file, string name, ContentNode root, ContentCatalog catalog, ProblemList problems)
    {
        _name = name;
        _root = root;
        _catalog = catalog;
        _reader = new ContentReader(file, problems);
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
            foreach (KeyValuePair<string, ContentNode> t in templates.Properties)
            {
                _templates[t.Key] = t.Value;
            }
        }
        var rootNames = new HashSet<string>(StringComparer.Ordinal);
        roots.Add(Camera(_root["camera"], rootNames));
        if (_root["objects"] is { } objects && _reader.IsArray(objects, "'objects'"))
        {
            foreach (ContentNode node in objects.Items)
            {
                string? at = DefinitionPath(null, node);
                foreach (ContentNode expanded in Repeat(ResolveTemplates(node, [], 1, at), at))
                {
                    if (_overCap)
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
        foreach (Action check in _references)
        {
            check();
        }
        return new ScenePlan(_name, roots);
    }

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
                    _reader.Problem(sizeNode, $"Expected the camera's size (half the height it shows, in world units) above 0, found '{ContentReader.Piece(sizeNode.Text)}', which shows nothing.");
                }
            }
        }
        rootNames.Add(name);
        var plan = new ObjectPlan(name, name) { Position = position, Rotation = rotation };
        plan.Components.Add(new ComponentPlan(typeof(Camera), () => new Camera { OrthographicSize = size }));
        _byPath[name] = plan;
        return plan;
    }

    // Templates and repeats ------------------------------------------------------------------------------------

    /// <summary>
    /// The path of the object a definition makes, for problems found before it is made: its parent's path and its
    /// own name as written ("SCENE GERMS/germ{i}"), or the parent's path when it has no name of its own.
    /// </summary>
    private static string? DefinitionPath(string? parentPath, ContentNode node) =>
        node.Kind == ContentNodeKind.Object && node["name"] is { Kind: ContentNodeKind.String } name
            ? (parentPath is null ? name.Text : parentPath + "/" + name.Text)
            : parentPath;

    /// <summary>
    /// Merges the object's template chain into it, and does the same for its children, at any depth (1 is a root);
    /// problems name the definition's path <paramref name="at"/>.
    /// </summary>
    private ContentNode ResolveTemplates(ContentNode node, IReadOnlyList<string> chain, int depth, string? at)
    {
        if (node.Kind != ContentNodeKind.Object || _overCap)
        {
            return node;
        }
        _reader.ObjectPath = at;
        // Counted as resolved, copies of a template included: templates that double at every level stop here.
        if (++_definitions > MaxObjects)
        {
            _reader.Problem(node, $"Expected a scene that expands to at most {MaxObjects} objects, found more: this object, with its templates put in, is past the cap.");
            _overCap = true;
            return Without(node, "template", "children");
        }
        if (depth > MaxDepth || chain.Count >= MaxTemplateChain)
        {
            _reader.Problem(node, depth > MaxDepth
                ? $"Expected objects nested at most {MaxDepth} deep, found this one at depth {depth}."
                : $"Expected an object and its parents made from at most {MaxTemplateChain} templates, found more: {string.Join(" -> ", chain.Select(n => $"'{ContentReader.Piece(n)}'"))}.");
            return Without(node, "template", "children");
        }
        ContentNode? templateNode = node["template"];
        ContentNode own = ResolveChildren(Without(node, "template"), chain, depth, at);
        _reader.ObjectPath = at;
        if (templateNode is null)
        {
            return own;
        }
        string? name = _reader.String(templateNode, "'template'");
        if (name is null)
        {
            return own;
        }
        if (chain.Contains(name))
        {
            _reader.Problem(templateNode, $"Expected templates that do not refer to themselves, found the cycle {string.Join(" -> ", chain.Append(name).Select(n => $"'{ContentReader.Piece(n)}'"))}.");
            return own;
        }
        if (!_templates.TryGetValue(name, out ContentNode? body))
        {
            _reader.Problem(templateNode, $"Expected a template named in 'templates' ({ContentReader.Quoted(_templates.Keys)}), found '{ContentReader.Piece(name)}'.");
            return own;
        }
        if (!_reader.IsObject(body, $"template '{ContentReader.Piece(name)}'"))
        {
            return own;
        }
        return Merge(ResolveTemplates(body, [.. chain, name], depth, at), own, at);
    }

    private ContentNode ResolveChildren(ContentNode node, IReadOnlyList<string> chain, int depth, string? at)
    {
        if (node["children"] is not { Kind: ContentNodeKind.Array } children)
        {
            return node;
        }
        var resolved = new List<ContentNode>(children.Items.Count);
        foreach (ContentNode child in children.Items)
        {
            resolved.Add(ResolveTemplates(child, chain, depth + 1, DefinitionPath(at, child)));
        }
        return With(node, "children", children.WithItems(resolved));
    }

    /// <summary>The object's keys replace the template's, except that a component given in both is merged key by key.</summary>
    private ContentNode Merge(ContentNode template, ContentNode own, string? objectPath)
    {
        if (!Spend(template.Properties.Count + own.Properties.Count, own, objectPath))
        {
            return own;
        }
        var merged = new List<KeyValuePair<string, ContentNode>>(template.Properties);
        foreach (KeyValuePair<string, ContentNode> p in own.Properties)
        {
            int at = merged.FindIndex(m => m.Key == p.Key);
            if (at < 0)
            {
                merged.Add(p);
                continue;
            }
            ContentNode value = p.Value;
            if (ComponentKeys.Contains(p.Key) && value.Kind == ContentNodeKind.Object && merged[at].Value.Kind == ContentNodeKind.Object)
            {
                value = Merge(merged[at].Value, value, objectPath);
            }
            merged[at] = new(p.Key, value);
        }
        return own.WithProperties(merged);
    }

    /// <summary>
    /// The objects a definition stands for: itself, or one per index of its repeat, with "{i}" put in; problems name
    /// the definition's path <paramref name="at"/>.
    /// </summary>
    private IEnumerable<ContentNode> Repeat(ContentNode node, string? at)
    {
        _reader.ObjectPath = at;
        if (node.Kind != ContentNodeKind.Object || node["repeat"] is not { } countNode)
        {
            if (node.Kind == ContentNodeKind.Object)
            {
                foreach (string key in RepeatKeys.Skip(1))
                {
                    if (node[key] is { } stray)
                    {
                        _reader.Problem(stray, $"Expected '{key}' only beside 'repeat', found it without one.");
                    }
                }
            }
            yield return node;
            yield break;
        }
        int? count = _reader.Int(countNode, "'repeat'");
        int from = Read(node, "from", n => _reader.Int(n, "'from'")) ?? 0;
        Vector3? step = Read(node, "step", n => _reader.Vector(n, "'step'"));
        string index = Read(node, "index", n => _reader.String(n, "'index'")) ?? "i";
        if (count is null)
        {
            yield break;
        }
        if (count < 0)
        {
            _reader.Problem(countNode, $"Expected 'repeat' as a count of 0 or more, found '{count}'.");
            yield break;
        }
        if (count > MaxObjects)
        {
            _reader.Problem(countNode, $"Expected a 'repeat' of at most {MaxObjects}, the most objects a scene may hold, found '{count}'.");
            yield break;
        }
        ContentNode body = Without(node, RepeatKeys);
        Vector3 start = Read(body, "position", n => _reader.Vector(n, "'position'")) ?? Vector3.Zero;
        long size = Size(body, withChildren: true, MaxExpandedSize + 1L);
        for (int k = 0; k < count; k++)
        {
            if (!Spend(size, node, at))
            {
                yield break;
            }
            string text = (from + k).ToString(CultureInfo.InvariantCulture);
            ContentNode one = Substitute(body, "{" + index + "}", text, index);
            if (step is Vector3 s)
            {
                one = With(one, "position", VectorNode(start + (s * k), body["position"] ?? countNode));
            }
            yield return one;
        }
    }

    /// <summary>Puts <paramref name="value"/> for <paramref name="placeholder"/> in every text; a nested repeat with the same index keeps its own.</summary>
    private static ContentNode Substitute(ContentNode node, string placeholder, string value, string index)
    {
        switch (node.Kind)
        {
            case ContentNodeKind.String:
                return node.Text.Contains(placeholder, StringComparison.Ordinal) ? node.WithIndexText(node.Text.Replace(placeholder, value, StringComparison.Ordinal)) : node;
            case ContentNodeKind.Array:
                return node.WithItems([.. node.Items.Select(i => Substitute(i, placeholder, value, index))]);
            case ContentNodeKind.Object:
                if (node.Has("repeat") && ((node["index"] is { Kind: ContentNodeKind.String } own ? own.Text : "i") == index))
                {
                    return node;
                }
                return node.WithProperties([.. node.Properties.Select(p => new KeyValuePair<string, ContentNode>(p.Key, Substitute(p.Value, placeholder, value, index)))]);
            default:
                return node;
        }
    }

    private static ContentNode VectorNode(Vector3 v, ContentNode at)
    {
        ContentNode Number(float f, int i) =>
            ContentNode.Scalar(ContentNodeKind.Number, f.ToString("R", CultureInfo.InvariantCulture), at.Where.Index(i), at.Line);
        return ContentNode.Array([Number(v.X, 0), Number(v.Y, 1), Number(v.Z, 2)], at.Where, at.Line);
    }

    /// <summary>
    /// Counts what expansion copies; false once the scene is past <see cref="MaxExpandedSize"/>, which the first time
    /// is a problem at the object <paramref name="at"/>.
    /// </summary>
    private bool Spend(long amount, ContentNode at, string? objectPath)
    {
        if (_overCap)
        {
            return false;
        }
        _expanded += amount;
        if (_expanded <= MaxExpandedSize)
        {
            return true;
        }
        _reader.ObjectPath = objectPath;
        _reader.Problem(at, $"Expected a scene that expands to at most {MaxExpandedSize} characters and values, found more: this object is past the cap.");
        _overCap = true;
        return false;
    }

    /// <summary>The values in <paramref name="node"/> and the characters of its texts, counted no further than <paramref name="limit"/>.</summary>
    private static long Size(ContentNode node, bool withChildren, long limit)
    {
        long size = 1 + node.Text.Length;
        foreach (KeyValuePair<string, ContentNode> p in node.Properties)
        {
            if (size > limit)
            {
                return size;
            }
            if (withChildren || p.Key != "children")
            {
                size += Size(p.Value, withChildren: true, limit - size);
            }
        }
        foreach (ContentNode item in node.Items)
        {
            if (size > limit)
            {
                return size;
            }
            size += Size(item, withChildren: true, limit - size);
        }
        return size;
    }

    private static ContentNode Without(ContentNode node, params string[] keys) =>
        node.WithProperties([.. node.Properties.Where(p => !keys.Contains(p.Key))]);

    private static ContentNode With(ContentNode node, string key, ContentNode value)
    {
        var properties = new List<KeyValuePair<string, ContentNode>>(node.Properties);
        int at = properties.FindIndex(p => p.Key == key);
        if (at < 0)
        {
            properties.Add(new(key, value));
        }
        else
        {
            properties[at] = new(key, value);
        }
        return node.WithProperties(properties);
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
            _reader.Problem(nameNode, $"Expected an object name that is not empty and has no '/', found '{ContentReader.Piece(name)}'.");
            return null;
        }
        string path = parentPath is null ? name : parentPath + "/" + name;
        if (++_objects > MaxObjects)
        {
            _reader.ObjectPath = path;
            _reader.Problem(nameNode, $"Expected a scene of at most {MaxObjects} objects, found more: this object is past the cap.");
            _overCap = true;
            return null;
        }
        if (!Spend(Size(node, withChildren: false, MaxExpandedSize + 1L) + path.Length, node, path))
        {
            return null;
        }
        if (!siblingNames.Add(name))
        {
            _reader.Problem(nameNode, $"Expected sibling objects with different names, so that paths name one object, found a second '{ContentReader.PathPiece(path)}'.");
            return null;
        }
        _reader.ObjectPath = path;
        _reader.CheckKeys(node, "a scene object", [.. ObjectKeys, .. RepeatKeys]);
        var plan = new ObjectPlan(name, path)
        {
            Active = Read(node, "active", n => _reader.Bool(n, "'active'")) ?? true,
            Tag = Read(node, "tag", n => _reader.String(n, "'tag'")),
            Position = Read(node, "position", n => _reader.Vector(n, "'position'")) ?? Vector3.Zero,
            Rotation = Read(node, "rotation", n => _reader.Vector(n, "'rotation'")) ?? Vector3.Zero,
            Scale = Read(node, "scale", n => _reader.Vector(n, "'scale'")) ?? Vector3.One,
        };
        _byPath[path] = plan;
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
                string? at = DefinitionPath(path, child);
                foreach (ContentNode expanded in Repeat(child, at))
                {
                    if (_overCap)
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
                    Button(c, plan, enabled);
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
            _reader.Problem(node, $"Expected {what} above 0, found '{ContentReader.Piece(node.Text)}', {makes}.");
            return null;
        }
        return value;
    }

    private Vector3? PositiveVector(ContentNode node, string what, string makes)
    {
        Vector3? value = _reader.Vector(node, what);
        if (value is Vector3 v && !(v.X > 0 && v.Y > 0 && v.Z > 0))
        {
            _reader.Problem(node, $"Expected {what} above 0 on every axis, found [{string.Join(", ", node.Items.Select(i => ContentReader.Piece(i.Text)))}], {makes}.");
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
            if (picture is null)
            {
                _reader.Problem(p, $"Expected a picture listed in pictures.json, found '{ContentReader.Piece(path)}'.");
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
            if (!_catalog.Collections.TryGet(collectionName, out collection))
            {
                _reader.Problem(collectionNode, $"Expected a sprite collection listed in collections.json, found '{ContentReader.Piece(collectionName)}'.");
            }
            else if (!collection.Contains(spriteName))
            {
                _reader.Problem(spriteNode, $"Expected a sprite of collection '{ContentReader.Piece(collectionName)}', found '{ContentReader.Piece(spriteName)}'.");
                collection = null;
            }
            sprite = spriteName;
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

    private void Button(ContentNode c, ObjectPlan plan, bool enabled)
    {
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
        if (types.Count == 0)
        {
            _reader.Problem(classNode, $"Expected the name of a behaviour class of the game, found '{ContentReader.Piece(className)}'.");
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
            _reader.Problem(classNode, $"Expected behaviour class '{className}' to have a constructor without parameters, found none.");
            return;
        }
        bool enabled = Read(node, "enabled", n => _reader.Bool(n, "the behaviour's 'enabled'")) ?? true;
        var behaviour = new BehaviourPlan(type, enabled);
        plan.Behaviours.Add(behaviour);
        string? at = _reader.ObjectPath;
        // Fields are bound once every object is known, since a reference may point further down the file.
        _references.Add(() =>
        {
            _reader.ObjectPath = at;
            var binder = new FieldBinder(_reader, CheckPath, _catalog.Pictures);
            foreach (KeyValuePair<string, ContentNode> field in node.Properties)
            {
                if (field.Key is "class" or "enabled")
                {
                    continue;
                }
                MemberInfo? member = FieldBinder.FindMember(type, field.Key);
                if (member is null)
                {
                    _reader.Problem(field.Value, $"Expected a public field or settable property of '{className}', found '{ContentReader.Piece(field.Key)}'.");
                    continue;
                }
                if (binder.Bind(FieldBinder.TypeOf(member), field.Value, $"field '{field.Key}' of '{className}'") is { } value)
                {
                    behaviour.Fields.Add((member, value));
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
        List<Type> receivers = [.. _byPath[targetPath].ComponentTypes.Where(typeof(Behaviour).IsAssignableFrom).Distinct()];
        if (receivers.Exists(t => Messages.Answers(ContentCatalog.Members(t), operation)))
        {
            return;
        }
        string target = ContentReader.PathPiece(targetPath);
        _reader.Problem(node, receivers.Count == 0
            ? $"Expected {what} to be an operation of a behaviour of '{target}', found '{ContentReader.Piece(operation)}', and '{target}' has no behaviours."
            : $"Expected {what} to be an operation of a behaviour of '{target}' ({ContentReader.Quoted(receivers.Select(t => t.Name))}), found '{ContentReader.Piece(operation)}'.");
    }

    private bool CheckPath(ContentNode node, string path, Type? componentType)
    {
        if (!_byPath.TryGetValue(path, out ObjectPlan? target))
        {
            _reader.Problem(node, $"Expected the path of an object in scene '{ContentReader.Piece(_name)}', found '{ContentReader.PathPiece(path)}', which names none.");
            return false;
        }
        if (componentType is not null && !target.ComponentTypes.Any(componentType.IsAssignableFrom))
        {
            _reader.Problem(node, $"Expected an object with a '{componentType.Name}' at '{ContentReader.PathPiece(path)}', found none there.");
            return false;
        }
        return true;
    }

    private static T? Read<T>(ContentNode node, string key, Func<ContentNode, T?> read) where T : struct =>
        node[key] is { } value ? read(value) : null;

    private static string? Read(ContentNode node, string key, Func<ContentNode, string?> read) =>
        node[key] is { } value ? read(value) : null;
}
