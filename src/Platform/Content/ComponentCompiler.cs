/*
 * Turns the component entries of one scene object into ComponentPlan entries on its ObjectPlan,
 * checking the values on the way and building no component yet. Components walks the known keys
 * and hands each entry to Component, which picks the method for that kind. Those methods check the
 * entry's keys, read its values with a default for what is missing or unreadable, and capture the
 * results in a lambda that makes the component when the plan is carried out. A bad value is
 * therefore told as a problem while the rest of the object is still planned. Some findings are
 * also left on the plan itself, such as the button, the animator states and the toolkit
 * collection.
 */
using System.Numerics;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using static CleanAndCook.Platform.Content.ContentReader;

namespace CleanAndCook.Platform.Content;

/// <summary>
/// Checks the components an object of a scene file gives (box, sphere, mesh, sprite, toolkit sprite, button, audio,
/// particle, animator, text) and adds what each makes to the object's plan. A button's target may lie anywhere in the
/// tree, so its check is handed back to the scene, which makes it once every object is known.
/// </summary>
/// <param name="reader">Reads values and tells their problems at the scene's current object.</param>
/// <param name="catalog">The pictures and sprite collections that sprites are checked against.</param>
/// <param name="buttonTarget">Checks, once the tree is known, a button's target path and the operation it sends there.</param>
internal sealed class ComponentCompiler(ContentReader reader, ContentCatalog catalog, Action<ContentNode, string, ContentNode?, string> buttonTarget)
{
    /// <summary>
    /// The order here is the order in which components enter the plan, whatever order the scene
    /// file writes them in. A key added here also needs its own case in Component, since the
    /// default there treats it as text.
    /// </summary>
    internal static readonly string[] ComponentKeys = ["box", "sphere", "mesh", "sprite", "tksprite", "button", "audio", "particle", "animator", "text"];

    private readonly ContentReader _reader = reader;
    private readonly ContentCatalog _catalog = catalog;
    private readonly Action<ContentNode, string, ContentNode?, string> _buttonTarget = buttonTarget;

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

    /// <summary>
    /// Goes by the known keys and not by what the node holds, so a key outside the list is passed
    /// over here without a word.
    /// </summary>
    public void Components(ContentNode node, ObjectPlan plan)
    {
        foreach (string key in ComponentKeys)
        {
            if (node[key] is not { } c)
            {
                continue;
            }
            // The short form, such as "text": "Hello", gives the label directly. It has no place
            // for 'enabled', so no wiring is planned and the label keeps the state it is made
            // with.
            if (key == "text" && c.Kind == ContentNodeKind.String)
            {
                string text = c.Text;
                plan.Components.Add(new ComponentPlan(typeof(TextLabel), () => new TextLabel { Text = text }));
                continue;
            }
            // An entry of the wrong kind adds nothing to the plan, and the loop goes on to the
            // object's other components.
            if (!_reader.IsObject(c, $"'{key}'"))
            {
                continue;
            }
            // Read here once for all kinds. A null result counts as on, so only a value read as
            // false switches the component off.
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
                // The value is read now and captured, so the lambda needs neither the node nor the
                // reader when it runs, and it can run more than once with the same result.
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
            // Reached by 'text' in its object form; the plain string form has been dealt with in
            // Components.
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
        // A refused size falls back to a box of one unit a side, so the object still gets a
        // collider and later checks can go on.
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
        // One 'particle' entry makes two components, the system and the renderer that carries its
        // sorting order. Both get the same switch, so 'enabled': false turns off the pair.
        Add(plan, () => new ParticleRenderer { SortingOrder = order }, enabled);
    }

    /// <summary>A number above 0, or null with a problem saying what a number of 0 or less would make.</summary>
    private float? Positive(ContentNode node, string what, string makes)
    {
        float? value = _reader.Float(node, what);
        // A null value compares as false here, so a number that could not be read is returned as
        // null without a second problem. A 0 or a -2 gets the problem below, and the caller's
        // default takes its place.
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
        // One axis is enough to refuse the whole vector: [1, 0, 2] fails on Y and gives null,
        // which makes the box [1, 1, 1]. An unread vector does not match the pattern and passes on
        // as null.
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
            // FirstUnlisted must come last, because asking it also records the name. Asked
            // earlier, it would use up the one report on a picture that was found or could not be
            // judged. The word before the path keeps pictures apart from collections of the same
            // name in that shared set.
            if (picture is null && _catalog.PicturesRead && _catalog.FirstUnlisted("picture " + path))
            {
                _reader.Problem(p, $"Expected a picture listed in pictures.json, found '{PrintableText.Piece(path)}'.");
            }
        }
        Color color = Read(c, "color", n => _reader.Color(n, "the sprite's 'color'")) ?? Color.White;
        int order = Read(c, "order", n => _reader.Int(n, "the sprite's 'order'")) ?? 0;
        // Added even when no picture was found, so the object keeps its renderer with the colour
        // and order given.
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
            // When the list was not read, or this collection only in part, a missing name proves
            // nothing, so no problem is told and the sprite is left unset.
            if (!_catalog.CollectionsRead || _catalog.CollectionsReadInPart.Contains(collectionName))
            {
                collection = null;
            }
            else if (!_catalog.Collections.TryGet(collectionName, out collection))
            {
                // Kept as an inner test on purpose of the flow: joined to the condition above, a
                // name already reported would go on to the Contains test with no collection to
                // ask.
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
                // Drops the collection that was found, so that the lambda below does not set a
                // sprite the collection lacks.
                collection = null;
            }
            sprite = spriteName;
            plan.ToolkitCollection = collection;
        }
        // The toolkit draws through the object's mesh renderer.
        if (!obj.Has("mesh"))
        {
            // Where the object has its own 'mesh', that entry has already been handled, as it
            // stands earlier in ComponentKeys. The renderer added here stays on even if the
            // toolkit sprite is switched off.
            Add(plan, () => new MeshRenderer(), enabled: true);
        }
        Add(plan, () =>
        {
            var made = new TkSprite { Color = color };
            if (collection is not null)
            {
                // A collection that is not null comes only from the branch that also stores the
                // sprite name, so the name is set here.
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
        else if (new[] { obj["box"], obj["sphere"] }.OfType<ContentNode>().Select(n => n["enabled"]).ToList() is var switches &&
            switches.TrueForAll(e => e?.Kind == ContentNodeKind.False))
        {
            // Told once every object is known, unless the code switches the collider on itself.
            plan.CollidersOff = switches[0];
        }
        Keys(c, "button", "target", "operation", "itemno");
        string? target = null;
        ContentNode? operationNode = c["operation"];
        string operation = operationNode is null ? "" : _reader.String(operationNode, "the button's 'operation'") ?? "";
        if (c["target"] is { } targetNode && _reader.String(targetNode, "the button's 'target' (an object path)") is string path)
        {
            // The operation's node goes along, null when the key is missing, so the check can tell
            // a missing operation from one written as an empty string.
            _buttonTarget(targetNode, path, operationNode, operation);
            target = path;
        }
        int itemno = Read(c, "itemno", n => _reader.Int(n, "the button's 'itemno'")) ?? 0;
        plan.Button = (operation, itemno, c);
        // Does not go through Add, because the target can be looked up only in the wiring step,
        // when every object exists. The switch is set there too, in both directions.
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
        // Stays true when 'states' is absent, so the plan then holds an empty list, meaning known
        // to have none. One unreadable entry among three makes the plan's list null, while the
        // animator still gets the two that were read.
        bool read = true;
        if (c["states"] is { } list)
        {
            read = _reader.IsArray(list, "the animator's 'states'");
            foreach (ContentNode s in read ? list.Items : [])
            {
                if (_reader.String(s, "an animator state") is string state)
                {
                    states.Add(state);
                }
                else
                {
                    read = false;
                }
            }
        }
        // States that could not be read are not known to be missing: their own problem is the one to mend.
        plan.AnimatorStates = read ? states : null;
        Add(plan, () =>
        {
            var animator = new Animator();
            // This is the same list the plan may hold as AnimatorStates, read when the animator is
            // made, so a later change to it would show up here.
            foreach (string s in states)
            {
                animator.AddState(s);
            }
            return animator;
        }, enabled);
    }

    /// <summary>
    /// The plan records the type the lambda returns, so a lambda must return the concrete component
    /// class. An enabled component gets no wiring at all; a disabled one is made first and switched
    /// off when it is wired.
    /// </summary>
    private static void Add<T>(ObjectPlan plan, Func<T> create, bool enabled) where T : Component =>
        plan.Components.Add(new ComponentPlan(typeof(T), create, enabled ? null : (c, _) => c.Enabled = false));

    /// <summary>
    /// Adds 'enabled' to the keys a component allows, since Components reads it for each kind: a
    /// sphere may have 'radius', 'center' and 'enabled'.
    /// </summary>
    private void Keys(ContentNode c, string component, params string[] keys) =>
        _reader.CheckKeys(c, $"'{component}'", [.. keys, "enabled"]);
}
