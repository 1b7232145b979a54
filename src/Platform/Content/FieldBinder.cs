using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Content;

/// <summary>Finds the fields a scene sets on a behaviour and checks each value against the field's type.</summary>
internal sealed class FieldBinder
{
    private readonly ContentReader _reader;
    private readonly Func<ContentNode, string, Type?, bool> _checkPath;
    private readonly PictureLibrary _pictures;
    private readonly bool _picturesRead;
    private readonly Func<string, bool> _firstUnlisted;

    /// <param name="reader">Where problems go.</param>
    /// <param name="checkPath">Checks that a path names an object of the scene (with a component of the type, when given).</param>
    /// <param name="pictures">The pictures a picture field can name by path.</param>
    /// <param name="picturesRead">False when pictures.json could not be read, so that no picture is reported missing for it.</param>
    /// <param name="firstUnlisted">False for a picture already reported missing elsewhere, which is not reported again.</param>
    public FieldBinder(ContentReader reader, Func<ContentNode, string, Type?, bool> checkPath, PictureLibrary? pictures = null, bool picturesRead = true,
        Func<string, bool>? firstUnlisted = null)
    {
        _firstUnlisted = firstUnlisted ?? (_ => true);
        _reader = reader;
        _checkPath = checkPath;
        _pictures = pictures ?? new PictureLibrary();
        _picturesRead = picturesRead;
    }

    /// <summary>A public instance field, or public settable property, declared by the behaviour's own classes.</summary>
    public static MemberInfo? FindMember(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] Type type, string name) =>
        (SettableMembers.TryGetValue(type, out Dictionary<string, MemberInfo>? members) ? members : SettableMembers.GetOrAdd(type, MembersOf(type)))
            .GetValueOrDefault(name);

    // Asked of the type once, not once a key: the runtime keeps what it is asked by every name, a file's 100,000 too.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> SettableMembers = new();

    private static Dictionary<string, MemberInfo> MembersOf(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] Type type)
    {
        var members = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        for (Type? t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            // A class's own member hides its base's; at one level a field comes before a property, as it is looked up.
            foreach (FieldInfo field in t.GetFields(flags).Where(f => f is { IsInitOnly: false, IsLiteral: false }))
            {
                members.TryAdd(field.Name, field);
            }
            foreach (PropertyInfo property in t.GetProperties(flags).Where(p => p is { SetMethod.IsPublic: true } && p.GetIndexParameters().Length == 0))
            {
                members.TryAdd(property.Name, property);
            }
        }
        return members;
    }

    public static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    /// <summary>The value for a field of type <paramref name="type"/>, or null (with problems added) when it does not fit.</summary>
    public ValuePlan? Bind(Type type, ContentNode node, string what)
    {
        // A field left empty meets the behaviour as a missing object, list or text when it plays; an empty field
        // is left out of the content, and one the content names it must fill.
        if (node.Kind == ContentNodeKind.Null)
        {
            _reader.Problem(node, $"Expected {what} to be given a value, found 'null'; leave the field out when the scene has nothing for it.");
            return null;
        }
        if (ElementType(type) is Type element)
        {
            return BindList(type, element, node, what);
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            return BindReference(type, node, what);
        }
        if (type == typeof(Picture))
        {
            return BindPicture(node, what);
        }
        if (type.IsEnum)
        {
            return BindEnum(type, node, what);
        }
        object? value = Scalar(type, node, what, out bool known);
        if (!known)
        {
            _reader.Problem(node, $"Expected {what} to have a type that content can set, found the type '{type.Name}'.");
            return null;
        }
        return value is null ? null : new ConstantValue(value);
    }

    /// <summary>A list or array of <paramref name="element"/>, every element bound; null when one does not fit.</summary>
    private ListValue? BindList(Type type, Type element, ContentNode node, string what)
    {
        if (!_reader.IsArray(node, what))
        {
            return null;
        }
        var items = new List<ValuePlan>();
        bool ok = true;
        for (int i = 0; i < node.Items.Count; i++)
        {
            ValuePlan? item = Bind(element, node.Items[i], $"element {i} of {what}");
            ok &= item is not null;
            if (item is not null)
            {
                items.Add(item);
            }
        }
        return ok ? new ListValue(type, items) : null;
    }

    /// <summary>An object, or a component of <paramref name="type"/> on one, by its path in the scene.</summary>
    private ValuePlan? BindReference(Type type, ContentNode node, string what)
    {
        string? path = _reader.String(node, $"{what} (an object path)");
        if (path is null)
        {
            return null;
        }
        if (type == typeof(SceneObject))
        {
            return _checkPath(node, path, null) ? new ObjectReference(path) : null;
        }
        return _checkPath(node, path, type) ? new ComponentReference(path, type) : null;
    }

    /// <summary>A picture of pictures.json, by its path.</summary>
    private ConstantValue? BindPicture(ContentNode node, string what)
    {
        string? path = _reader.String(node, $"{what} (a picture path)");
        if (path is null)
        {
            return null;
        }
        if (_pictures.Load(path) is not { } picture)
        {
            if (_picturesRead && _firstUnlisted("picture " + path))
            {
                _reader.Problem(node, $"Expected {what} to be a picture listed in pictures.json, found '{PrintableText.Piece(path)}'.");
            }
            return null;
        }
        return new ConstantValue(picture);
    }

    /// <summary>A value of the enum <paramref name="type"/>, by its name.</summary>
    private ConstantValue? BindEnum(Type type, ContentNode node, string what)
    {
        string? name = _reader.String(node, what);
        if (name is null)
        {
            return null;
        }
        if (!Enum.GetNames(type).Contains(name, StringComparer.Ordinal))
        {
            _reader.Problem(node, $"Expected {what} as one of {ContentReader.Quoted(Enum.GetNames(type))}, found '{PrintableText.Piece(name)}'{_reader.NearEnding(name, Enum.GetNames(type))}");
            return null;
        }
        return new ConstantValue(Enum.Parse(type, name));
    }

    private object? Scalar(Type type, ContentNode node, string what, out bool known)
    {
        known = true;
        if (type == typeof(int))
        {
            return _reader.Int(node, what);
        }
        if (type == typeof(float))
        {
            return _reader.Float(node, what);
        }
        if (type == typeof(double))
        {
            return _reader.Double(node, what);
        }
        if (type == typeof(bool))
        {
            return _reader.Bool(node, what);
        }
        if (type == typeof(string))
        {
            return _reader.String(node, what);
        }
        if (type == typeof(Vector3))
        {
            return _reader.Vector(node, what);
        }
        if (type == typeof(Color))
        {
            return _reader.Color(node, what);
        }
        known = false;
        return null;
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return type.GetElementType();
        }
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }
}
