using System.Globalization;

namespace CleanAndCook.Game.Tests;

/// <summary>
/// The game's allowed list (src/Game/AllowedApi.txt): what the game's code may name outside its own assembly. A line
/// allows a namespace (<c>N:</c>, its own types, not those of the namespaces below it), a type (<c>T:</c>, with its
/// members and nested types) or one member (<c>M:</c>, a method, property, field or event by name, every overload); a
/// line that starts with <c>!</c> refuses what it names, with the reason after <c>;</c> (a refused namespace takes the namespaces below it too). The most specific line that names a use decides it, and
/// a use that no line names is refused. Names are metadata names (<c>List`1</c>, <c>#ctor</c>); a generic type named
/// without its arity stands for each. A refused member may name one overload by its parameters' types
/// (<c>!M:System.Text.StringBuilder.Append(System.Double)</c>), and <c>!C:</c> refuses the overloads of a member that
/// read or write in the machine's culture: those given no culture, format provider or string comparison that take no
/// parameter or take a text (a string, an object, a span of characters) first.
/// </summary>
internal sealed class AllowedApi
{
    private readonly HashSet<string> _namespaces = [];
    private readonly HashSet<string> _types = [];
    private readonly HashSet<string> _members = [];
    private readonly HashSet<string> _typesOfMembers = [];
    private readonly Dictionary<string, string> _refusedNamespaces = [];
    private readonly Dictionary<string, string> _refusedTypes = [];
    private readonly Dictionary<string, string> _refusedMembers = [];
    private readonly Dictionary<string, string> _cultureMembers = [];

    // What says which culture a call reads and writes in, when a parameter has its type.
    private static readonly HashSet<string> CultureGiven = ["System.IFormatProvider", "System.Globalization.CultureInfo", "System.StringComparison"];

    private static readonly HashSet<string> Texts = ["System.String", "System.Object", "System.ReadOnlySpan`1<System.Char>"];

    public static AllowedApi Load(string file)
    {
        var list = new AllowedApi();
        int number = 0;
        foreach (string raw in File.ReadLines(file))
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            bool refused = line.StartsWith('!');
            string[] parts = line.TrimStart('!').Split(';', 2);
            string name = parts[0].Trim();
            string? reason = parts.Length == 2 ? parts[1].Trim() : null;
            if (name.Length < 3 || name[1] != ':' || refused != (reason is { Length: > 0 }))
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture,
                    $"Expected 'N:', 'T:', 'M:' or '!C:' and a name, with '!' and a reason after ';' for a refusal, at line {number} of '{file}', found '{raw}'."));
            }
            list.Add(name[0], name[2..].Replace("#ctor", ".ctor", StringComparison.Ordinal), refused ? reason : null, $"line {number} of '{file}'");
        }
        return list;
    }

    private void Add(char kind, string name, string? refusal, string where)
    {
        switch (kind, refusal)
        {
            case ('N', null): _namespaces.Add(name); break;
            case ('T', null): _types.Add(name); break;
            case ('M', null): _members.Add(name); _typesOfMembers.Add(TypeOf(name)); break;
            case ('N', _): _refusedNamespaces[name] = refusal; break;
            case ('T', _): _refusedTypes[name] = refusal; break;
            case ('M', _): _refusedMembers[name] = refusal; break;
            case ('C', not null): _cultureMembers[name] = refusal; break;
            default: throw new FormatException($"Expected 'N:', 'T:' or 'M:' at {where}, found '{kind}:'.");
        }
    }

    // "System.Attribute..ctor" is a member of System.Attribute.
    private static string TypeOf(string member) =>
        member.EndsWith("..ctor", StringComparison.Ordinal) ? member[..^"..ctor".Length] : member[..member.LastIndexOf('.')];

    /// <summary>
    /// Why the game may not name the type <paramref name="ns"/>.<paramref name="type"/> (nested types after a dot), or its
    /// member <paramref name="member"/> when given, a method with the types of its <paramref name="parameters"/> when
    /// known; null when it may. The most specific line that names it decides.
    /// </summary>
    public string? Refusal(string ns, string type, string? member = null, IReadOnlyList<string>? parameters = null)
    {
        string full = ns.Length == 0 ? type : ns + "." + type;
        if (member is not null && parameters is not null)
        {
            foreach (string name in (string[])[full + "." + member, WithoutArity(full) + "." + member])
            {
                if (_refusedMembers.TryGetValue($"{name}({string.Join(',', parameters)})", out string? overload))
                {
                    return overload;
                }
                if (_cultureMembers.TryGetValue(name, out string? culture) && !parameters.Any(CultureGiven.Contains)
                    && (parameters.Count == 0 || Texts.Contains(parameters[0])))
                {
                    return culture;
                }
            }
        }
        foreach (string name in member is null ? [] : Names(member).SelectMany(n => (string[])[full + "." + n, WithoutArity(full) + "." + n]))
        {
            if (_refusedMembers.TryGetValue(name, out string? why))
            {
                return why;
            }
            if (_members.Contains(name))
            {
                return null;
            }
        }
        for (string? t = full; t is not null && t.Length > ns.Length; t = Outer(t))
        {
            foreach (string name in (string[])[t, WithoutArity(t)])
            {
                if (_refusedTypes.TryGetValue(name, out string? why))
                {
                    return why;
                }
                if (_types.Contains(name))
                {
                    return null;
                }
            }
        }
        if (member is null && (_typesOfMembers.Contains(full) || _typesOfMembers.Contains(WithoutArity(full))))
        {
            return null;
        }
        for (string? n = ns; n is { Length: > 0 }; n = Outer(n))
        {
            if (n == ns && _namespaces.Contains(n))
            {
                return null;
            }
            if (_refusedNamespaces.TryGetValue(n, out string? why))
            {
                return why;
            }
        }
        return "the allowed list (src/Game/AllowedApi.txt) does not name it";
    }

    // "T:System.Func" names Func`1, Func`2 and the rest.
    private static string WithoutArity(string type)
    {
        int tick = type.LastIndexOf('`');
        return tick > type.LastIndexOf('.') ? type[..tick] : type;
    }

    private static string? Outer(string name)
    {
        int dot = name.LastIndexOf('.');
        return dot < 0 ? null : name[..dot];
    }

    // A property's or event's accessors go by its name as well as their own.
    private static IEnumerable<string> Names(string member)
    {
        yield return member;
        foreach (string prefix in (string[])["get_", "set_", "add_", "remove_"])
        {
            if (member.StartsWith(prefix, StringComparison.Ordinal))
            {
                yield return member[prefix.Length..];
            }
        }
    }
}
