using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using CleanAndCook.Platform.Files;
using static CleanAndCook.Platform.Content.ContentReader;

namespace CleanAndCook.Platform.Content;

/// <summary>
/// Expands one scene file's definitions into the objects they stand for: templates merged in, repeats copied with
/// their index put in, all under caps on what expansion may make (objects, depth, template chains, and the characters
/// and values it copies), so that a small file cannot take all memory. Once the scene passes a cap, the rest of it is
/// not expanded.
/// </summary>
internal sealed partial class SceneExpansion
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

    /// <summary>The keys of an object that say how it is copied rather than what it is.</summary>
    public static readonly string[] RepeatKeys = ["repeat", "from", "step", "index"];

    private readonly ContentReader _reader;
    private readonly ContentBudget _content;
    private readonly Dictionary<string, ContentNode> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    private readonly HashSet<string> _cycles = new(StringComparer.Ordinal);
    private int _definitions;
    private int _objects;
    private long _expanded;
    private bool _overCap;

    public SceneExpansion(ContentReader reader, ContentBudget content)
    {
        _reader = reader;
        _content = content;
    }

    /// <summary>True once the scene, or the whole content, is past a cap: nothing more is expanded.</summary>
    public bool IsOverCap => _overCap;

    /// <summary>Takes the scene's templates, by name, from its 'templates' object.</summary>
    public void AddTemplates(ContentNode templates)
    {
        foreach (KeyValuePair<string, ContentNode> t in templates.Properties)
        {
            _templates[t.Key] = t.Value;
        }
    }

    /// <summary>
    /// The templates that no object was made from so far, each as an object of its own made from it alone (named after
    /// it when it has no name), so that what is wrong in one is found whether or not a scene uses it.
    /// </summary>
    public IEnumerable<(string Name, ContentNode Node)> UnusedTemplates(string under)
    {
        foreach ((string name, ContentNode body) in _templates.Where(t => !_used.Contains(t.Key)).ToList())
        {
            if (_overCap)
            {
                yield break;
            }
            var own = new List<KeyValuePair<string, ContentNode>> { new("template", ContentNode.Scalar(ContentNodeKind.String, name, body.Where, body.Line)) };
            if (body.Kind != ContentNodeKind.Object || body["name"] is null)
            {
                own.Add(new("name", ContentNode.Scalar(ContentNodeKind.String, name, body.Where, body.Line)));
            }
            string at = under + "/" + (body["name"] is { Kind: ContentNodeKind.String } given ? given.Text : name);
            yield return (name, ResolveTemplates(ContentNode.Object(own, body.Where, body.Line), [], 1, at));
        }
    }

    /// <summary>True once an object names a template that 'templates' does not hold: the template it meant may look unused.</summary>
    public bool TemplateMistyped { get; private set; }

    /// <summary>The definitions that make no object for a problem of their own: a template not there, nesting past the deepest.</summary>
    private readonly HashSet<ContentNode> _unmade = new(ReferenceEqualityComparer.Instance);

    /// <summary>The definitions that made no object for a problem of their own: the parent's path and a pattern of the names they stand for.</summary>
    private readonly List<(string? Parent, Regex Name)> _refused = [];

    /// <summary>Has the names that the definition at <paramref name="at"/> stands for taken as refused for a problem of its own.</summary>
    public void Refuse(string? at)
    {
        if (at is null)
        {
            return;
        }
        int slash = at.LastIndexOf('/');
        string name = at[(slash + 1)..];
        // "litter{i}" stands for every name that "litter" and a number make.
        string pattern = "^" + string.Join(".*", NumberSlot().Split(name).Select(Regex.Escape)) + "$";
        _refused.Add((slash < 0 ? null : at[..slash], new Regex(pattern, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1))));
    }

    [GeneratedRegex(@"\{[^}]*\}", RegexOptions.CultureInvariant)]
    private static partial Regex NumberSlot();

    /// <summary>
    /// Has every object under <paramref name="parent"/> (the scene root for null) taken as one whose definition could not
    /// be read in full: a child that is no object, or a key that may have held its children, hides what it would make.
    /// </summary>
    public void RefuseUnder(string? parent) =>
        _refused.Add((parent, new Regex("", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1))));

    /// <summary>
    /// True when the object at <paramref name="path"/> lacks children, or more, that a definition refused for a problem of
    /// its own would have given it: what it lacks is not told besides.
    /// </summary>
    public bool IsPartial(string path) => _refused.Exists(r => r.Parent == path);

    /// <summary>True when <paramref name="path"/> lies at or below an object that a definition refused for a problem of its own would have made.</summary>
    public bool IsRefused(string path) => _refused.Exists(r =>
    {
        string rest = r.Parent is null ? path : path.StartsWith(r.Parent + "/", StringComparison.Ordinal) ? path[(r.Parent.Length + 1)..] : "";
        int end = rest.IndexOf('/', StringComparison.Ordinal);
        return rest.Length > 0 && r.Name.IsMatch(end < 0 ? rest : rest[..end]);
    });

    /// <summary>True when <paramref name="name"/> is one that a definition refused for a problem of its own would have made.</summary>
    public bool IsRefusedName(string name) => _refused.Exists(r => r.Name.IsMatch(name));

    /// <summary>The objects a root definition stands for, its templates merged in at every depth and its repeat expanded.</summary>
    public IEnumerable<ContentNode> Root(ContentNode node, string? at) => Repeat(ResolveTemplates(node, [], 1, at), at);

    /// <summary>
    /// Counts an object about to be made at <paramref name="path"/>; false (with a problem the first time) when it
    /// is past the most objects or the most characters and values a scene may hold.
    /// </summary>
    public bool Admit(ContentNode node, ContentNode nameNode, string path)
    {
        if (++_objects > MaxObjects)
        {
            _reader.ObjectPath = path;
            _reader.Problem(nameNode, $"Expected a scene of at most {MaxObjects} objects, found more: this object is past the cap, {MaxObjects} made before it.");
            _overCap = true;
            return false;
        }
        return Spend(Size(node, withChildren: false, MaxExpandedSize + 1L) + path.Length, node, path);
    }

    /// <summary>
    /// The path of the object a definition makes, for problems found before it is made: its parent's path and its
    /// own name as written ("SCENE GERMS/germ{i}"), or the parent's path when it has no name of its own.
    /// </summary>
    public static string? DefinitionPath(string? parentPath, ContentNode node) =>
        node.Kind == ContentNodeKind.Object && node["name"] is { Kind: ContentNodeKind.String } name
            ? (parentPath is null ? name.Text : parentPath + "/" + name.Text)
            : parentPath;

    /// <summary>
    /// Merges the object's template chain into it, and does the same for its children, at any depth (1 is a root);
    /// problems name the definition's path <paramref name="at"/>. A template's own body (<paramref name="templateBody"/>)
    /// is merged into the object, not counted as one more.
    /// </summary>
    private ContentNode ResolveTemplates(ContentNode node, IReadOnlyList<string> chain, int depth, string? at, bool templateBody = false)
    {
        if (node.Kind != ContentNodeKind.Object || _overCap)
        {
            return node;
        }
        _reader.ObjectPath = at;
        // Counted as resolved, copies of a template's children included: templates that double at every level stop here.
        if (!templateBody && ++_definitions > MaxObjects)
        {
            _reader.Problem(node, $"Expected a scene that expands to at most {MaxObjects} objects, found more: this object, with its templates put in, is past the cap, {MaxObjects} objects defined before it.");
            _overCap = true;
            return Without(node, "template", "children");
        }
        if (depth > MaxDepth || chain.Count >= MaxTemplateChain)
        {
            _reader.Problem(node, depth > MaxDepth
                ? $"Expected objects nested at most {MaxDepth} deep, found this one at depth {depth}."
                : $"Expected an object and its parents made from at most {MaxTemplateChain} templates, found more: {string.Join(" -> ", chain.Select(n => $"'{PrintableText.Piece(n)}'"))}.");
            // Made without its template and children, it would lack what they give: it is not made at all.
            ContentNode cut = Without(node, "template", "children");
            _unmade.Add(cut);
            return cut;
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
            // One cycle, whichever of its templates an object enters it by, is one problem.
            List<string> loop = [.. chain.SkipWhile(n => n != name)];
            if (_cycles.Add(string.Join('\n', loop.Order(StringComparer.Ordinal))))
            {
                _reader.Problem(templateNode, $"Expected templates that do not refer to themselves, found the cycle {string.Join(" -> ", loop.Append(name).Select(n => $"'{PrintableText.Piece(n)}'"))}.");
            }
            return own;
        }
        if (!_templates.TryGetValue(name, out ContentNode? body))
        {
            _reader.Problem(templateNode, _reader.NotOneOf("a template named in 'templates'", name, _templates.Keys));
            // Made without its template, the object would lack all the template gives: it is not made at all.
            TemplateMistyped = true;
            _unmade.Add(own);
            return own;
        }
        _used.Add(name);
        if (!_reader.IsObject(body, $"template '{PrintableText.Piece(name)}'"))
        {
            return own;
        }
        return Merge(ResolveTemplates(body, [.. chain, name], depth, at, templateBody: true), own, at);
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
            if (ComponentCompiler.ComponentKeys.Contains(p.Key) && value.Kind == ContentNodeKind.Object && merged[at].Value.Kind == ContentNodeKind.Object)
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
    public IEnumerable<ContentNode> Repeat(ContentNode node, string? at)
    {
        _reader.ObjectPath = at;
        if (_unmade.Contains(node))
        {
            Refuse(at);
            yield break;
        }
        if (node.Kind != ContentNodeKind.Object || node["repeat"] is not { } countNode)
        {
            TellStrayRepeatKeys(node);
            yield return node;
            yield break;
        }
        // A repeat whose numbers cannot be read makes nothing: what it would make is not reported besides.
        if (RepeatNumbers(node, countNode) is not (int count, int from, var step, string index))
        {
            Refuse(at);
            yield break;
        }
        ContentNode body = Without(node, RepeatKeys);
        if (count > 1 && body["name"] is { Kind: ContentNodeKind.String } nameNode && !nameNode.Text.Contains("{" + index + "}", StringComparison.Ordinal))
        {
            _reader.Problem(nameNode, $"Expected the name of a 'repeat' of {count} to hold its index '{{{PrintableText.Piece(index)}}}', so that each copy has a name of its own, found '{PrintableText.Piece(nameNode.Text)}'.");
            Refuse(at);
            yield break;
        }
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

    private void TellStrayRepeatKeys(ContentNode node)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            return;
        }
        foreach (string key in RepeatKeys.Skip(1))
        {
            if (node[key] is { } stray)
            {
                _reader.Problem(stray, $"Expected '{key}' only beside 'repeat', found it without one.");
            }
        }
    }

    /// <summary>A repeat's count, first number, step and index name, or null once a problem says why they cannot be used.</summary>
    private (int Count, int From, Vector3? Step, string Index)? RepeatNumbers(ContentNode node, ContentNode countNode)
    {
        int? count = _reader.Int(countNode, "'repeat'");
        int? from = node["from"] is { } fromNode ? _reader.Int(fromNode, "'from'") : 0;
        Vector3? step = Read(node, "step", n => _reader.Vector(n, "'step'"));
        string? index = node["index"] is { } indexNode ? _reader.String(indexNode, "'index'") : "i";
        if (count is null || from is null || index is null || node["step"] is not null && step is null)
        {
            return null;
        }
        if (count < 0)
        {
            _reader.Problem(countNode, $"Expected 'repeat' as a count of 0 or more, found '{count}'.");
            return null;
        }
        if (count > MaxObjects)
        {
            _reader.Problem(countNode, $"Expected a 'repeat' of at most {MaxObjects}, the most objects a scene may hold, found '{count}'.");
            return null;
        }
        if ((long)from + count - 1 > int.MaxValue)
        {
            _reader.Problem(node["from"], $"Expected a 'repeat' whose numbers end at most at {int.MaxValue}, found 'from' '{from}' and 'repeat' '{count}', which end at '{(long)from + count - 1}'.");
            return null;
        }
        return (count.Value, from.Value, step, index);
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
    /// Counts what expansion copies; false once the scene is past <see cref="MaxExpandedSize"/>, or the whole content
    /// past <see cref="ContentBudget.MaxExpandedSize"/>, which the first time is a problem at the object <paramref name="at"/>.
    /// </summary>
    private bool Spend(long amount, ContentNode at, string? objectPath)
    {
        if (_overCap)
        {
            return false;
        }
        _expanded += amount;
        bool sceneFits = _expanded <= MaxExpandedSize;
        if (sceneFits && _content.Spend(amount))
        {
            return true;
        }
        _reader.ObjectPath = objectPath;
        _reader.Problem(at, sceneFits
            ? $"Expected content whose scenes expand to at most {ContentBudget.MaxExpandedSize} characters and values in all, found more: this object is past the cap, and the scenes after it are not read."
            : $"Expected a scene that expands to at most {MaxExpandedSize} characters and values, found more: this object is past the cap.");
        _overCap = true;
        return false;
    }

    /// <summary>The values in <paramref name="node"/> and the characters of its texts, counted no further than <paramref name="limit"/>.</summary>
    public static long Size(ContentNode node, bool withChildren, long limit)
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

    public static ContentNode Without(ContentNode node, params string[] keys) =>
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
}
