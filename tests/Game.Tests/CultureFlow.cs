using System.Collections.Immutable;
using System.Globalization;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace CleanAndCook.Game.Tests;

/// <summary>
/// Finds where the machine's culture reaches a game method's text or order by what it gives the calls it may make: it
/// follows what the instructions put on the stack and in locals (each value's type, whether it is
/// CultureInfo.InvariantCulture, a constant) along every branch, and judges each call by what reaches it there:
/// a culture or format provider that may be anything but the invariant culture (null picks the machine's); a string
/// comparison that is not a constant ordinal or invariant one; a value whose text is written in the culture (a number,
/// a vector, an object or a type parameter that may be one, a tuple or record holding one) written by .NET's text
/// makers or an interpolated string with no culture given (given one, what is not IFormattable is still written by its
/// own ToString), or by its own ToString; and texts (or objects, or a type parameter) ordered by the default comparer,
/// given no comparer.
/// </summary>
internal sealed class CultureFlow
{
    public const string Culture = "it writes or reads its text in the culture of the machine it runs on: the game's text is the same on every machine (give CultureInfo.InvariantCulture, or StringComparison.Ordinal)";

    public const string Order = "it orders texts as the culture of the machine it runs on does: the game's order is the same on every machine (give StringComparer.Ordinal)";

    private static readonly Dictionary<int, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => (int)(ushort)op.Value);

    // Types whose text is written in the culture: numbers, vectors, and what may hold one.
    private static readonly HashSet<string> Written = ["System.SByte", "System.Byte", "System.Int16", "System.UInt16", "System.Int32", "System.UInt32",
        "System.Int64", "System.UInt64", "System.IntPtr", "System.UIntPtr", "System.Single", "System.Double", "System.Decimal", "System.Half",
        "System.Int128", "System.UInt128", "System.Object", "System.ValueType", "System.IFormattable", "System.ISpanFormattable"];

    // Types that hold others and write or order them as their own.
    private static readonly string[] Holders = ["System.Nullable`1", "System.ValueTuple`", "System.Tuple`", "System.Collections.Generic.KeyValuePair`2"];

    // .NET's types that make text of the values they are given.
    private static readonly HashSet<string> TextMakers = ["System.String", "System.Text.StringBuilder", "System.Convert"];

    private static readonly HashSet<string> Providers = ["System.IFormatProvider", "System.Globalization.CultureInfo"];

    private static readonly HashSet<string> Comparers = ["System.Collections.IComparer", "System.Collections.Generic.IComparer`1", "System.Comparison`1", "System.StringComparer"];

    // What orders its elements by their default comparer, and which generic argument (of the type or the method) is the key.
    private static readonly HashSet<string> Ordering = ["Sort", "BinarySearch", "Order", "OrderDescending", "OrderBy", "OrderByDescending", "ThenBy",
        "ThenByDescending", "Min", "Max", "MinBy", "MaxBy"];

    private static readonly Dictionary<string, int> OrderedTypes = new(StringComparer.Ordinal)
    {
        ["System.Collections.Generic.SortedSet`1"] = 0,
        ["System.Collections.Generic.SortedDictionary`2"] = 0,
        ["System.Collections.Generic.SortedList`2"] = 0,
        ["System.Collections.Generic.PriorityQueue`2"] = 1,
        ["System.Collections.Generic.Comparer`1"] = 0,
        ["System.Collections.Generic.List`1"] = 0,
        ["System.IComparable`1"] = 0,
    };

    // No generic arguments known: each type parameter stands for itself, "!0" of the type, "!!0" of the method.
    private static readonly SignatureNames.Arguments Unbound = new([], []);

    private readonly MetadataReader _md;
    private readonly SignatureNames _names;
    // The assembly's records by name, and whether each one's text, which the compiler writes, writes a value in the culture.
    private readonly Dictionary<string, TypeDefinition> _records = [];
    private readonly Dictionary<string, bool> _recordWritten = [];
    private bool _recordText;
    private ImmutableArray<string> _localTypes = [];
    private List<(string What, string Why)> _found = [];

    public CultureFlow(MetadataReader md)
    {
        _md = md;
        _names = new SignatureNames(md);
        foreach (TypeDefinitionHandle handle in md.TypeDefinitions)
        {
            TypeDefinition type = md.GetTypeDefinition(handle);
            if (IsRecord(md, type))
            {
                _records[_names.GetTypeFromDefinition(md, type, 0)] = type;
            }
        }
    }

    /// <summary>Whether <paramref name="type"/> is a record, which the compiler gives a clone method.</summary>
    public static bool IsRecord(MetadataReader md, TypeDefinition type) =>
        type.GetMethods().Any(m => md.GetString(md.GetMethodDefinition(m).Name) == "<Clone>$");

    /// <summary>
    /// What in <paramref name="body"/> of <paramref name="method"/> reads or writes in the culture, and why;
    /// <paramref name="recordText"/> says the body is a record's own text, which the compiler writes: a record's text
    /// is refused where it is used.
    /// </summary>
    public IReadOnlyList<(string What, string Why)> Find(TypeDefinition type, MethodDefinition method, MethodBodyBlock body, List<Instruction> code, bool recordText)
    {
        (_found, _recordText, _handlerWithoutCulture) = ([], recordText, false);
        Run(type, method, body, code);
        return _found;
    }

    private bool RecordWritten(string name, HashSet<string> seen)
    {
        if (!_records.TryGetValue(Outer(name), out TypeDefinition record))
        {
            return false;
        }
        if (!_recordWritten.TryGetValue(name, out bool written))
        {
            written = record.GetFields().Select(_md.GetFieldDefinition)
                .Where(f => (f.Attributes & System.Reflection.FieldAttributes.Static) == 0)
                .Any(f => IsWritten(f.DecodeSignature(_names, Unbound), seen));
            _recordWritten[name] = written;
        }
        return written;
    }

    private readonly record struct Value(string? Type, bool Invariant = false, int? Constant = null)
    {
        public static Value Merge(Value a, Value b) =>
            new(a.Type == b.Type ? a.Type : null, a.Invariant && b.Invariant, a.Constant == b.Constant ? a.Constant : null);
    }

    private sealed record State(ImmutableArray<Value> Stack, ImmutableArray<Value> Locals)
    {
        public State? Merge(State other)
        {
            if (other.Stack.Length != Stack.Length)
            {
                return null;
            }
            var merged = new State([.. Stack.Zip(other.Stack, Value.Merge)], [.. Locals.Zip(other.Locals, Value.Merge)]);
            return merged.Stack.SequenceEqual(Stack) && merged.Locals.SequenceEqual(Locals) ? null : merged;
        }
    }

    /// <summary>One instruction of a body: its token, its number (a constant or a slot) and where it may jump.</summary>
    public readonly record struct Instruction(int Offset, OpCode Code, int Token, long Number, int[] Targets);

    private void Run(TypeDefinition type, MethodDefinition method, MethodBodyBlock body, List<Instruction> code)
    {
        MethodSignature<string> signature = method.DecodeSignature(_names, Unbound);
        List<string> arguments = [];
        if (signature.Header.IsInstance)
        {
            arguments.Add(DefinitionName(type));
        }
        arguments.AddRange(signature.ParameterTypes);
        ImmutableArray<string> localTypes = body.LocalSignature.IsNil ? [] : _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_names, Unbound);
        _localTypes = localTypes;
        ImmutableArray<Value> fresh = [.. localTypes.Select(t => new Value(t))];

        var index = code.Select((ins, i) => (ins.Offset, i)).ToDictionary(p => p.Offset, p => p.i);
        var states = new State?[code.Count];
        var work = new Stack<int>();
        void Reach(int at, State state)
        {
            if (!index.TryGetValue(at, out int i))
            {
                return;
            }
            State? next = states[i] is { } known ? known.Merge(state) : state;
            if (next is not null)
            {
                states[i] = next;
                work.Push(i);
            }
        }
        Reach(0, new State([], fresh));
        foreach (ExceptionRegion region in body.ExceptionRegions)
        {
            ImmutableArray<Value> caught = region.Kind is ExceptionRegionKind.Catch or ExceptionRegionKind.Filter ? [new Value("System.Exception")] : [];
            Reach(region.HandlerOffset, new State(caught, fresh));
            if (region.Kind == ExceptionRegionKind.Filter)
            {
                Reach(region.FilterOffset, new State(caught, fresh));
            }
        }
        while (work.Count > 0)
        {
            int i = work.Pop();
            foreach ((int target, State state) in Step(code, i, states[i]!, arguments, report: false))
            {
                Reach(target, state);
            }
        }
        // Judged once every branch has joined: a value is what it is on all the roads to the call.
        for (int i = 0; i < code.Count; i++)
        {
            if (states[i] is { } state)
            {
                _ = Step(code, i, state, arguments, report: true).ToList();
            }
        }
    }

    /// <summary>The instructions of <paramref name="body"/>, the body of <paramref name="of"/>, in order.</summary>
    public static List<Instruction> Decode(MethodBodyBlock body, string of)
    {
        var code = new List<Instruction>();
        BlobReader il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            int offset = il.Offset;
            int value = il.ReadByte();
            if (value == 0xFE)
            {
                value = 0xFE00 | il.ReadByte();
            }
            if (!OpCodesByValue.TryGetValue(value, out OpCode op))
            {
                throw new InvalidOperationException($"Expected an instruction at byte {offset} of {of}, found the unknown code {value:X2}.");
            }
            int token = 0;
            long number = 0;
            int[] targets = [];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok or OperandType.InlineSig or OperandType.InlineString:
                    token = il.ReadInt32();
                    break;
                case OperandType.ShortInlineBrTarget:
                    sbyte near = il.ReadSByte();
                    targets = [il.Offset + near];
                    break;
                case OperandType.InlineBrTarget:
                    int far = il.ReadInt32();
                    targets = [il.Offset + far];
                    break;
                case OperandType.InlineSwitch:
                    int count = il.ReadInt32();
                    int[] jumps = [.. Enumerable.Range(0, count).Select(_ => il.ReadInt32())];
                    targets = [.. jumps.Select(j => il.Offset + j)];
                    break;
                case OperandType.ShortInlineI:
                    number = op == OpCodes.Ldc_I4_S ? il.ReadSByte() : il.ReadByte();
                    break;
                case OperandType.ShortInlineVar:
                    number = il.ReadByte();
                    break;
                case OperandType.InlineVar:
                    number = il.ReadUInt16();
                    break;
                case OperandType.InlineI:
                    number = il.ReadInt32();
                    break;
                case OperandType.InlineI8:
                    number = il.ReadInt64();
                    break;
                case OperandType.ShortInlineR:
                    il.Offset += 4;
                    break;
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
            }
            code.Add(new Instruction(offset, op, token, number, targets));
        }
        return code;
    }

    // The interpolated string handler last made, and whether it was given a culture: it is written to before the next.
    private bool _handlerWithoutCulture;

    /// <summary>What instruction <paramref name="i"/> leaves, on each road on from it.</summary>
    private IEnumerable<(int Target, State State)> Step(List<Instruction> code, int i, State state, List<string> arguments, bool report)
    {
        Instruction ins = code[i];
        OpCode op = ins.Code;
        var stack = state.Stack.ToBuilder();
        var locals = state.Locals.ToBuilder();
        string? constrained = i > 0 && code[i - 1].Code == OpCodes.Constrained ? TypeName(MetadataTokens.EntityHandle(code[i - 1].Token), Unbound) : null;
        int next = i + 1 < code.Count ? code[i + 1].Offset : -1;

        Value Pop()
        {
            Value top = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            return top;
        }
        void Push(Value v) => stack.Add(v);

        string name = op.Name!;
        // ldarg.1 names its slot in its name, ldarg.s after it.
        int slot = op.OperandType == OperandType.InlineNone ? name[^1] - '0' : (int)ins.Number;
        if (name.StartsWith("ldarga", StringComparison.Ordinal))
        {
            Push(new Value(null));
        }
        else if (name.StartsWith("ldarg", StringComparison.Ordinal))
        {
            Push(new Value(slot < arguments.Count ? arguments[slot] : null));
        }
        else if (name.StartsWith("ldloca", StringComparison.Ordinal))
        {
            // The address of a local: it may be written through, so it is only its type from here on.
            locals[slot] = new Value(locals[slot].Type);
            Push(new Value(null));
        }
        else if (name.StartsWith("ldloc", StringComparison.Ordinal))
        {
            Push(locals[slot]);
        }
        else if (name.StartsWith("stloc", StringComparison.Ordinal))
        {
            // A local keeps its own type: a true is stored as the number 1.
            locals[slot] = Pop() with { Type = _localTypes[slot] };
        }
        else if (name.StartsWith("ldc.i4", StringComparison.Ordinal))
        {
            int n = name switch
            {
                "ldc.i4.m1" or "ldc.i4.M1" => -1,
                "ldc.i4" or "ldc.i4.s" => (int)ins.Number,
                _ => name[^1] - '0',
            };
            Push(new Value("System.Int32", Constant: n));
        }
        else if (op == OpCodes.Ldc_I8)
        {
            Push(new Value("System.Int64"));
        }
        else if (op == OpCodes.Ldc_R4)
        {
            Push(new Value("System.Single"));
        }
        else if (op == OpCodes.Ldc_R8)
        {
            Push(new Value("System.Double"));
        }
        else if (op == OpCodes.Ldstr)
        {
            Push(new Value("System.String"));
        }
        else if (op == OpCodes.Ldnull)
        {
            Push(new Value("null"));
        }
        else if (op == OpCodes.Dup)
        {
            Push(stack[^1]);
        }
        else if (op == OpCodes.Box || op == OpCodes.Unbox_Any || op == OpCodes.Ldobj || op == OpCodes.Castclass || op == OpCodes.Isinst)
        {
            Value was = Pop();
            Push(new Value(TypeName(MetadataTokens.EntityHandle(ins.Token), Unbound), was.Invariant && (op == OpCodes.Castclass || op == OpCodes.Isinst)));
        }
        else if (op == OpCodes.Ldfld || op == OpCodes.Ldsfld)
        {
            if (op == OpCodes.Ldfld)
            {
                Pop();
            }
            Push(new Value(FieldType(MetadataTokens.EntityHandle(ins.Token), Unbound)));
        }
        else if (op == OpCodes.Newarr)
        {
            Pop();
            Push(new Value(TypeName(MetadataTokens.EntityHandle(ins.Token), Unbound) + "[]"));
        }
        else if (op == OpCodes.Ldelem_Ref || op == OpCodes.Ldelem)
        {
            Pop();
            Value array = Pop();
            Push(new Value(op == OpCodes.Ldelem ? TypeName(MetadataTokens.EntityHandle(ins.Token), Unbound)
                : array.Type is { } t && t.EndsWith("[]", StringComparison.Ordinal) ? t[..^2] : null));
        }
        else if (op == OpCodes.Call || op == OpCodes.Callvirt || op == OpCodes.Newobj)
        {
            Callee callee = Callee.Of(this, MetadataTokens.EntityHandle(ins.Token), Unbound);
            int count = callee.Parameters.Count + (callee.HasThis && op != OpCodes.Newobj ? 1 : 0);
            Value[] given = [.. stack.Skip(stack.Count - count)];
            stack.RemoveRange(stack.Count - count, count);
            if (report)
            {
                Judge(callee, given, constrained);
            }
            if (op == OpCodes.Newobj)
            {
                Push(new Value(callee.Type));
            }
            else if (callee.Returns != "System.Void")
            {
                Push(new Value(callee.Returns, callee.Type == "System.Globalization.CultureInfo" && callee.Name == "get_InvariantCulture"));
            }
        }
        else if (op == OpCodes.Calli)
        {
            MethodSignature<string> sig = _md.GetStandaloneSignature((StandaloneSignatureHandle)MetadataTokens.EntityHandle(ins.Token)).DecodeMethodSignature(_names, Unbound);
            stack.RemoveRange(stack.Count - sig.ParameterTypes.Length - 1 - (sig.Header.IsInstance ? 1 : 0), sig.ParameterTypes.Length + 1 + (sig.Header.IsInstance ? 1 : 0));
            if (sig.ReturnType != "System.Void")
            {
                Push(new Value(sig.ReturnType));
            }
        }
        else if (op == OpCodes.Ret || op == OpCodes.Throw || op == OpCodes.Rethrow || op == OpCodes.Endfinally || op == OpCodes.Endfilter || op == OpCodes.Jmp)
        {
            yield break;
        }
        else if (op == OpCodes.Leave || op == OpCodes.Leave_S)
        {
            yield return (ins.Targets[0], new State([], locals.ToImmutable()));
            yield break;
        }
        else
        {
            int pops = Count(op.StackBehaviourPop);
            stack.RemoveRange(stack.Count - pops, pops);
            for (int p = Count(op.StackBehaviourPush); p > 0; p--)
            {
                Push(new Value(null));
            }
        }

        var after = new State(stack.ToImmutable(), locals.ToImmutable());
        foreach (int target in ins.Targets)
        {
            yield return (target, after);
        }
        if (op != OpCodes.Br && op != OpCodes.Br_S && next >= 0)
        {
            yield return (next, after);
        }
    }

    // "Popi_popi" takes two values, "Pop0" none.
    private static int Count(StackBehaviour behaviour)
    {
        string name = behaviour.ToString();
        return name.EndsWith('0') ? 0 : name.Split('_').Length;
    }

    private void Judge(Callee callee, Value[] given, string? constrained)
    {
        int first = given.Length - callee.Parameters.Count;
        string full = $"'{Outer(callee.Type)}.{callee.Name}'";
        bool providerGiven = false;
        bool comparerGiven = false;
        for (int p = 0; p < callee.Parameters.Count; p++)
        {
            string parameter = callee.Parameters[p];
            Value value = given[first + p];
            if (Providers.Contains(parameter))
            {
                providerGiven = true;
                if (!value.Invariant)
                {
                    Found($"{full} given a format provider or culture other than CultureInfo.InvariantCulture", Culture);
                }
            }
            if (parameter == "System.StringComparison" && value.Constant is not (>= 2 and <= 5))
            {
                Found($"{full} given a string comparison other than an ordinal or invariant one", Culture);
            }
            comparerGiven |= Comparers.Contains(Outer(callee.Declared[p]));
        }
        if (callee.Type.EndsWith("InterpolatedStringHandler", StringComparison.Ordinal) && callee.Name == ".ctor")
        {
            _handlerWithoutCulture = !providerGiven;
        }

        // A value the text makers write: given as an object, a type parameter, or many of them. Given a culture, they
        // still write what is not IFormattable (a tuple, a record) by its own ToString, which takes none. The engine's
        // console line writes what is IFormattable in the invariant culture.
        bool handler = callee.Name == "AppendFormatted";
        bool cultureGiven = handler ? callee.Type.StartsWith("CleanAndCook.", StringComparison.Ordinal) || !_handlerWithoutCulture : providerGiven;
        if (_recordText)
        {
            return;
        }
        if (handler || (TextMakers.Contains(Outer(callee.Type)) && callee.Name is not ("Equals" or "ReferenceEquals")))
        {
            for (int p = 0; p < callee.Parameters.Count; p++)
            {
                string declared = callee.Declared[p];
                string? written = declared is "System.Object" or "System.IFormattable" ? Known(given[first + p].Type) ?? declared
                    : IsTypeParameter(declared) ? callee.Parameters[p]
                    : Many(declared) ? Element(callee.Parameters[p]) : null;
                if (written is null || !IsWritten(written))
                {
                    continue;
                }
                string writes = handler ? $"an interpolated string that writes {Shown(written)}" : $"{full} to write {Shown(written)}";
                if (!cultureGiven)
                {
                    Found($"{writes} with no culture given", Culture);
                }
                else if (!FormatsInCulture(written))
                {
                    Found($"{writes} by its own ToString, which takes no culture", Culture);
                }
            }
        }

        // A value's own text.
        if (callee.Name == "ToString" && !providerGiven)
        {
            string? receiver = constrained ?? (callee.Type == "System.Object" || callee.Type.StartsWith("System.IFormattable", StringComparison.Ordinal) ? Known(given[0].Type) : callee.Type);
            if (receiver is not null && IsWritten(receiver) && receiver != "System.String")
            {
                Found($"the ToString of {Shown(receiver)} with no culture given", Culture);
            }
        }

        // An order by the default comparer.
        if (!comparerGiven && (Ordering.Contains(callee.Name) || callee.Name is ".ctor" or "get_Default" or "CompareTo"))
        {
            string? key = OrderKey(callee, given);
            if (key is not null && IsOrderedByCulture(key))
            {
                Found($"{full} to order {Shown(key)} by its default comparer", Order);
            }
        }
    }

    private static string? OrderKey(Callee callee, Value[] given)
    {
        string outer = Outer(callee.Type);
        if (callee.Parameters.FirstOrDefault(p => Outer(p) == "System.Func`2") is { } selector && Ordering.Contains(callee.Name))
        {
            return Arguments(selector)[1];
        }
        if (callee.MethodArguments.Count > 0 && Ordering.Contains(callee.Name))
        {
            // Array.Sort<TKey, TValue> orders by its keys; OrderBy<TSource, TKey> and the rest by their last.
            return outer is "System.Array" or "System.MemoryExtensions" ? callee.MethodArguments[0] : callee.MethodArguments[^1];
        }
        if (OrderedTypes.TryGetValue(outer, out int argument) && (callee.Name is ".ctor" or "get_Default" or "CompareTo" || (outer.EndsWith("List`1", StringComparison.Ordinal) && Ordering.Contains(callee.Name))))
        {
            if (outer == "System.Collections.Generic.List`1" && callee.Name == ".ctor")
            {
                return null;
            }
            return Arguments(callee.Type) is { Count: > 0 } args && argument < args.Count ? args[argument] : null;
        }
        if (outer == "System.Array" && Ordering.Contains(callee.Name) && given.Length > 0)
        {
            return Known(given[0].Type) is { } array && array.EndsWith("[]", StringComparison.Ordinal) ? array[..^2] : "System.Object";
        }
        if (outer == "System.IComparable" && callee.Name == "CompareTo")
        {
            return Known(given[0].Type) ?? "System.Object";
        }
        return null;
    }

    private void Found(string what, string why) => _found.Add((what, why));

    private static string Shown(string type) => IsTypeParameter(type) ? "a value of a type parameter" : $"a '{type}'";

    private static string? Known(string? type) => type is null or "null" ? null : type;

    private static bool IsTypeParameter(string type) => type.StartsWith('!');

    // Many values in one parameter: an array, a span or a sequence of them.
    private static bool Many(string declared) => declared.EndsWith("[]", StringComparison.Ordinal)
        || Outer(declared) is "System.ReadOnlySpan`1" or "System.Span`1" or "System.Collections.Generic.IEnumerable`1";

    private static string Element(string many) =>
        many.EndsWith("[]", StringComparison.Ordinal) ? many[..^2] : Arguments(many) is { Count: 1 } args ? args[0] : many;

    /// <summary>True when the type's text is written in the culture: a number, a vector, what may be one, or what holds one.</summary>
    private bool IsWritten(string type) => IsWritten(type, []);

    private bool IsWritten(string type, HashSet<string> seen)
    {
        string outer = Outer(type);
        if (IsTypeParameter(type) || Written.Contains(outer) || outer.StartsWith("System.Numerics.", StringComparison.Ordinal))
        {
            return true;
        }
        if (Holders.Any(h => outer.StartsWith(h, StringComparison.Ordinal)))
        {
            return Arguments(type).Any(a => IsWritten(a, seen));
        }
        return seen.Add(type) && RecordWritten(type, seen);
    }

    /// <summary>
    /// True when a value of the type written in a culture given is written in it: it is IFormattable, or may be (an
    /// object, a type parameter), or it is a nullable one.
    /// </summary>
    private static bool FormatsInCulture(string type)
    {
        string outer = Outer(type);
        return IsTypeParameter(type) || outer is "System.Numerics.Vector2" or "System.Numerics.Vector3" or "System.Numerics.Vector4" or "System.Numerics.BigInteger" or "System.Numerics.Complex"
            || (Written.Contains(outer) && outer != "System.ValueType")
            || (outer == "System.Nullable`1" && Arguments(type).All(FormatsInCulture));
    }

    /// <summary>True when the default comparer of the type orders by the culture: a text, or what may be or hold one.</summary>
    private static bool IsOrderedByCulture(string type)
    {
        string outer = Outer(type);
        if (IsTypeParameter(type) || outer is "System.String" or "System.Object" or "System.IComparable" || (outer == "System.IComparable`1" && Arguments(type).Any(IsOrderedByCulture)))
        {
            return true;
        }
        return Holders.Any(h => outer.StartsWith(h, StringComparison.Ordinal)) && Arguments(type).Any(IsOrderedByCulture);
    }

    // "List`1<System.String>" is a List`1.
    private static string Outer(string type)
    {
        int open = type.IndexOf('<', StringComparison.Ordinal);
        return open < 0 ? type : type[..open];
    }

    private static List<string> Arguments(string type)
    {
        int open = type.IndexOf('<', StringComparison.Ordinal);
        var args = new List<string>();
        if (open < 0 || !type.EndsWith('>'))
        {
            return args;
        }
        int depth = 0;
        int start = open + 1;
        for (int i = start; i < type.Length - 1; i++)
        {
            depth += type[i] == '<' ? 1 : type[i] == '>' ? -1 : 0;
            if (type[i] == ',' && depth == 0)
            {
                args.Add(type[start..i]);
                start = i + 1;
            }
        }
        args.Add(type[start..^1]);
        return args;
    }

    private string TypeName(EntityHandle handle, SignatureNames.Arguments context) => handle.Kind switch
    {
        HandleKind.TypeReference => _names.GetTypeFromReference(_md, (TypeReferenceHandle)handle, 0),
        HandleKind.TypeDefinition => _names.GetTypeFromDefinition(_md, (TypeDefinitionHandle)handle, 0),
        HandleKind.TypeSpecification => _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(_names, context),
        _ => "?",
    };

    private string DefinitionName(TypeDefinition type)
    {
        string name = _names.GetTypeFromDefinition(_md, type, 0);
        ImmutableArray<string> parameters = [.. type.GetGenericParameters().Select((_, i) => "!" + i.ToString(CultureInfo.InvariantCulture))];
        return parameters.IsEmpty ? name : $"{name}<{string.Join(',', parameters)}>";
    }

    private string? FieldType(EntityHandle handle, SignatureNames.Arguments context)
    {
        switch (handle.Kind)
        {
            case HandleKind.FieldDefinition:
                return _md.GetFieldDefinition((FieldDefinitionHandle)handle).DecodeSignature(_names, context);
            case HandleKind.MemberReference:
                MemberReference member = _md.GetMemberReference((MemberReferenceHandle)handle);
                return member.DecodeFieldSignature(_names, WithParent(member.Parent, context));
            default:
                return null;
        }
    }

    // The generic arguments of a member's parent stand for its type parameters.
    private SignatureNames.Arguments WithParent(EntityHandle parent, SignatureNames.Arguments context) =>
        parent.Kind == HandleKind.TypeSpecification ? context with { Type = [.. Arguments(TypeName(parent, context))] } : context;

    /// <summary>A method called: its type (with its generic arguments), name, parameters as declared and as instantiated, and result.</summary>
    private sealed record Callee(string Type, string Name, bool HasThis, IReadOnlyList<string> Declared, IReadOnlyList<string> Parameters, string Returns, IReadOnlyList<string> MethodArguments)
    {
        public static Callee Of(CultureFlow flow, EntityHandle handle, SignatureNames.Arguments context)
        {
            MetadataReader md = flow._md;
            IReadOnlyList<string> methodArguments = [];
            if (handle.Kind == HandleKind.MethodSpecification)
            {
                MethodSpecification spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                methodArguments = spec.DecodeSignature(flow._names, context);
                handle = spec.Method;
            }
            string type;
            string name;
            MethodSignature<string> declared;
            MethodSignature<string> instantiated;
            if (handle.Kind == HandleKind.MemberReference)
            {
                MemberReference member = md.GetMemberReference((MemberReferenceHandle)handle);
                type = flow.TypeName(member.Parent, context);
                name = md.GetString(member.Name);
                declared = member.DecodeMethodSignature(flow._names, Unbound);
                instantiated = member.DecodeMethodSignature(flow._names, flow.WithParent(member.Parent, context) with { Method = [.. methodArguments] });
            }
            else
            {
                MethodDefinition method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                type = flow.DefinitionName(md.GetTypeDefinition(method.GetDeclaringType()));
                name = md.GetString(method.Name);
                declared = method.DecodeSignature(flow._names, Unbound);
                instantiated = method.DecodeSignature(flow._names, context with { Method = [.. methodArguments] });
            }
            return new Callee(type, name, declared.Header.IsInstance, declared.ParameterTypes, instantiated.ParameterTypes, instantiated.ReturnType, methodArguments);
        }
    }
}
