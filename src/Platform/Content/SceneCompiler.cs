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
    private readonly SceneNeedsCheck _needs;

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
        _needs = new SceneNeedsCheck(name, _reader, _byPath, _missingPaths, _expansion.IsRefusedName);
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
            _needs.Check(roots);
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
                _ = Object(expanded, TemplatesPath, []);
            }
        }
        _checkingTemplates = false;
    }

    /// <summary>What problems in a template that no object uses name as the parent of its object.</summary>
    private const string TemplatesPath = "templates";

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
        if (!_reader.IsObject(node, "a scene object") || ObjectName(node) is not (string name, ContentNode nameNode))
        {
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
        ObjectPlan plan = Placed(node, name, path);
        plan.ActiveNode = node["active"];
        if (!_checkingTemplates)
        {
            _byPath[path] = plan;
        }
        Components(node, plan);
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
                if (Object(expanded, plan.Path, names) is { } childPlan)
                {
                    plan.Children.Add(childPlan);
                }
            }
        }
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
            Component(key, c, node, plan, enabled);
        }
    }

    /// <summary>Checks the component given under <paramref name="key"/> and adds what it makes to the object's plan.</summary>
    private void Component(string key, ContentNode c, ContentNode node, ObjectPlan plan, bool enabled)
    {
        switch (key)
        {
            case "box":
                Box(c, plan, enabled);
                break;
            case "sphere":
                Sphere(c, plan, enabled);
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
                Audio(c, plan, enabled);
                break;
            case "particle":
                Particle(c, plan, enabled);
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

    private void Box(ContentNode c, ObjectPlan plan, bool enabled)
    {
        Keys(c, "box", "size", "center");
        Vector3 size = Read(c, "size", n => PositiveVector(n, "the box's 'size'", "which no touch or overlap can meet")) ?? Vector3.One;
        Vector3 center = Read(c, "center", n => _reader.Vector(n, "the box's 'center'")) ?? Vector3.Zero;
        Add(plan, () => new BoxCollider { Size = size, Center = center }, enabled);
    }

    private void Sphere(ContentNode c, ObjectPlan plan, bool enabled)
    {
        Keys(c, "sphere", "radius", "center");
        float radius = Read(c, "radius", n => Positive(n, "the sphere's 'radius'", "which no touch or overlap can meet")) ?? 0.5f;
        Vector3 center = Read(c, "center", n => _reader.Vector(n, "the sphere's 'center'")) ?? Vector3.Zero;
        Add(plan, () => new SphereCollider { Radius = radius, Center = center }, enabled);
    }

    private void Audio(ContentNode c, ObjectPlan plan, bool enabled)
    {
        Keys(c, "audio", "length", "loop", "playAtStart");
        float length = Read(c, "length", n => Positive(n, "the audio's 'length'", "which makes a sound that is over as it starts")) ?? 1f;
        bool loop = Read(c, "loop", n => _reader.Bool(n, "the audio's 'loop'")) ?? false;
        bool playAtStart = Read(c, "playAtStart", n => _reader.Bool(n, "the audio's 'playAtStart'")) ?? false;
        Add(plan, () => new AudioSource { ClipLength = length, Loop = loop, PlayAtStart = playAtStart }, enabled);
    }

    private void Particle(ContentNode c, ObjectPlan plan, bool enabled)
    {
        Keys(c, "particle", "duration", "loop", "order");
        float duration = Read(c, "duration", n => Positive(n, "the particle's 'duration'", "which makes an effect that is over as it starts")) ?? 1f;
        bool loop = Read(c, "loop", n => _reader.Bool(n, "the particle's 'loop'")) ?? false;
        int order = Read(c, "order", n => _reader.Int(n, "the particle's 'order'")) ?? 0;
        Add(plan, () => new ParticleSystem { Duration = duration, Loop = loop }, enabled);
        Add(plan, () => new ParticleRenderer { SortingOrder = order }, enabled);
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
        plan.Button = (operation, itemno, c);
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
        plan.AnimatorStates = states;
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
        if (BehaviourType(classNode, plan) is not (Type type, string className))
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
    private (Type Type, string Name)? BehaviourType(ContentNode classNode, ObjectPlan plan)
    {
        string? className = _reader.String(classNode, "the behaviour's 'class'");
        if (className is null)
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
            _reader.Problem(classNode, $"Expected the name of a behaviour class of the game, found '{PrintableText.Piece(className)}'.");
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
        return (type, className);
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
            if (binder.Bind(FieldBinder.TypeOf(member), field.Value, $"field '{field.Key}' of '{className}'") is { } value)
            {
                behaviour.Fields.Add((member, value));
            }
            else
            {
                behaviour.Unbound.Add(member.Name);
            }
        }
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
