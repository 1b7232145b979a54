using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace CleanAndCook.Game.Tests;

/// <summary>
/// Holds a built assembly of game code to the allowed list: it reads the assembly's metadata and tests everything it
/// names outside itself, where each is named (a base type or interface, a field's or method's signature, a local, an
/// instruction's operand, a generic argument, an attribute), and refuses every native call, unsafe code and what reaches
/// the machine's culture by the values a method passes (<see cref="CultureFlow"/>). Each type and member the assembly refers to is tested
/// at least once: what nothing names by a token is looked for in the attributes' values, where a typeof is only a text,
/// and told as the assembly's when none holds it, so nothing goes unread.
/// </summary>
internal sealed class GameApiGuard
{
    private readonly MetadataReader _md;
    private readonly PEReader _pe;
    private readonly AllowedApi _allowed;
    private readonly List<string> _problems = [];
    private readonly HashSet<string> _told = [];
    private readonly HashSet<EntityHandle> _tested = [];
    private readonly TypeNames _signatures;
    private readonly SignatureNames _names;
    private readonly CultureFlow _culture;
    // Each attribute's value with the game type or member that carries it: a type in a value is named by its text alone.
    private readonly List<(BlobHandle Value, string User, bool Compilers)> _attributeValues = [];
    // True while a signature of the game's own is read: a pointer there is its own unsafe code.
    private bool _ownSignature;
    private string _user = "";
    private bool _compilers;
    private bool _recordHash;

    private GameApiGuard(PEReader pe, AllowedApi allowed)
    {
        _pe = pe;
        _md = pe.GetMetadataReader();
        _allowed = allowed;
        _signatures = new TypeNames(this);
        _names = new SignatureNames(_md);
        _culture = new CultureFlow(_md);
    }

    /// <summary>One line for each game type or member that names what the list does not allow, and what it names.</summary>
    public static IReadOnlyList<string> Check(string assembly, AllowedApi allowed)
    {
        using var pe = new PEReader(File.OpenRead(assembly));
        var guard = new GameApiGuard(pe, allowed);
        guard.CheckAll();
        return guard._problems;
    }

    private void CheckAll()
    {
        _user = "The assembly";
        Attributes(_md.GetAssemblyDefinition().GetCustomAttributes());
        Attributes(_md.GetModuleDefinition().GetCustomAttributes());

        foreach (TypeDefinitionHandle handle in _md.TypeDefinitions)
        {
            TypeDefinition type = _md.GetTypeDefinition(handle);
            _user = UserName(handle, null);
            _compilers = CompilersType(handle);
            Use(type.BaseType);
            foreach (InterfaceImplementationHandle i in type.GetInterfaceImplementations())
            {
                Use(_md.GetInterfaceImplementation(i).Interface);
            }
            Attributes(type.GetCustomAttributes());
            GenericParameters(type.GetGenericParameters());
            foreach (MethodImplementationHandle m in type.GetMethodImplementations())
            {
                Use(_md.GetMethodImplementation(m).MethodDeclaration);
            }

            foreach (FieldDefinitionHandle f in type.GetFields())
            {
                FieldDefinition field = _md.GetFieldDefinition(f);
                _user = UserName(handle, _md.GetString(field.Name));
                OwnSignature(() => field.DecodeSignature(_signatures, null));
                Attributes(field.GetCustomAttributes());
            }
            foreach (PropertyDefinitionHandle p in type.GetProperties())
            {
                PropertyDefinition property = _md.GetPropertyDefinition(p);
                _user = UserName(handle, _md.GetString(property.Name));
                OwnSignature(() => property.DecodeSignature(_signatures, null));
                Attributes(property.GetCustomAttributes());
            }
            foreach (EventDefinitionHandle e in type.GetEvents())
            {
                EventDefinition @event = _md.GetEventDefinition(e);
                _user = UserName(handle, _md.GetString(@event.Name));
                Use(@event.Type);
                Attributes(@event.GetCustomAttributes());
            }
            bool compilersType = _compilers;
            foreach (MethodDefinitionHandle m in type.GetMethods())
            {
                MethodDefinition method = _md.GetMethodDefinition(m);
                _compilers = compilersType || CompilersWhole(type, method);
                _recordHash = RecordHash(type, method);
                Method(handle, m);
            }
        }

        // What nothing above named is still the assembly's to answer for.
        _user = "The assembly";
        _compilers = false;
        _recordHash = false;
        foreach (EntityHandle handle in _md.TypeReferences.Select(t => (EntityHandle)t).Concat(_md.MemberReferences.Select(m => (EntityHandle)m)).ToList())
        {
            if (_tested.Contains(handle))
            {
                continue;
            }
            // A type in an attribute's value (a typeof) is named there by its text: it is the carrier's.
            List<(BlobHandle Value, string User, bool Compilers)> carriers = handle.Kind == HandleKind.TypeReference
                ? [.. _attributeValues.Where(v => Names(v.Value, (TypeReferenceHandle)handle))]
                : [];
            foreach ((_, string user, bool compilers) in carriers)
            {
                (_user, _compilers) = (user, compilers);
                Use(handle);
            }
            (_user, _compilers) = ("The assembly", false);
            if (carriers.Count == 0)
            {
                Use(handle);
            }
        }
    }

    /// <summary>True when an attribute's value holds the type's name as a type is written there ("Outer+Inner, Assembly"), or its nested type's.</summary>
    private bool Names(BlobHandle value, TypeReferenceHandle type)
    {
        string name = SerializedName(type);
        BlobReader blob = _md.GetBlobReader(value);
        byte[] bytes = blob.ReadBytes(blob.Length);
        byte[] text = System.Text.Encoding.UTF8.GetBytes(name);
        for (int at = bytes.AsSpan().IndexOf(text); at >= 0; at = Next(bytes, text, at))
        {
            int end = at + text.Length;
            // The whole text (its length just before it), the name before the assembly's, or the outer of a nested type.
            if ((at > 0 && bytes[at - 1] == text.Length) || (end < bytes.Length && bytes[end] is (byte)',' or (byte)'+'))
            {
                return true;
            }
        }
        return false;
    }

    private static int Next(byte[] bytes, byte[] text, int at)
    {
        int next = bytes.AsSpan(at + 1).IndexOf(text);
        return next < 0 ? -1 : at + 1 + next;
    }

    private string SerializedName(TypeReferenceHandle handle)
    {
        TypeReference reference = _md.GetTypeReference(handle);
        string name = _md.GetString(reference.Name);
        if (reference.ResolutionScope.Kind == HandleKind.TypeReference)
        {
            return SerializedName((TypeReferenceHandle)reference.ResolutionScope) + "+" + name;
        }
        string ns = _md.GetString(reference.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    private void Method(TypeDefinitionHandle type, MethodDefinitionHandle handle)
    {
        MethodDefinition method = _md.GetMethodDefinition(handle);
        _user = UserName(type, _md.GetString(method.Name));
        OwnSignature(() => method.DecodeSignature(_signatures, null));
        Attributes(method.GetCustomAttributes());
        foreach (ParameterHandle p in method.GetParameters())
        {
            Attributes(_md.GetParameter(p).GetCustomAttributes());
        }
        GenericParameters(method.GetGenericParameters());

        MethodImport import = method.GetImport();
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || !import.Module.IsNil)
        {
            string entry = import.Name.IsNil ? _md.GetString(method.Name) : _md.GetString(import.Name);
            string library = import.Module.IsNil ? "" : _md.GetString(_md.GetModuleReference(import.Module).Name);
            Tell($"the native function '{entry}' of '{library}'", "the game calls no native code");
        }
        else if (method.RelativeVirtualAddress == 0 && (method.Attributes & MethodAttributes.Abstract) == 0
            && (method.ImplAttributes & MethodImplAttributes.CodeTypeMask) != MethodImplAttributes.Runtime)
        {
            // A body that is not in the assembly and not a delegate's is the runtime's or a native library's.
            Tell("a method whose body is outside the assembly", "the game calls no native code");
        }
        if (method.RelativeVirtualAddress == 0)
        {
            return;
        }

        MethodBodyBlock body = _pe.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
        {
            OwnSignature(() => _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_signatures, null));
        }
        foreach (ExceptionRegion region in body.ExceptionRegions)
        {
            Use(region.CatchType);
            if (region.Kind is ExceptionRegionKind.Catch or ExceptionRegionKind.Filter)
            {
                Tell("a catch of an exception", "an error ends its call and the engine tells it, and the text of one caught reads the process's stack and the build's files beside the game");
            }
        }
        List<CultureFlow.Instruction> code = CultureFlow.Decode(body, _user);
        int last = -1;
        foreach (CultureFlow.Instruction instruction in code)
        {
            int value = (ushort)instruction.Code.Value;
            // An address taken as a number (conv.u after ldloca, ldarga, ldflda, ldsflda or ldelema) is what & compiles to.
            if (value == 0xE0 && last is 0x12 or 0x0F or 0xFE0D or 0xFE0A or 0x7C or 0x7F or 0x8F)
            {
                Tell("the address of a variable (unsafe code)", SafeCode);
            }
            last = value;
            switch (instruction.Code.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    Use(MetadataTokens.EntityHandle(instruction.Token));
                    break;
                case OperandType.InlineSig:
                    _md.GetStandaloneSignature((StandaloneSignatureHandle)MetadataTokens.EntityHandle(instruction.Token)).DecodeMethodSignature(_signatures, null);
                    break;
            }
        }
        foreach ((string what, string why) in _culture.Find(_md.GetTypeDefinition(type), method, body, code, RecordText(_md.GetTypeDefinition(type), method)))
        {
            Tell(what, why);
        }
    }

    private const string SafeCode = "the game's code is safe code: it reads and writes no memory by its address";

    private void OwnSignature(Action decode)
    {
        _ownSignature = true;
        try
        {
            decode();
        }
        finally
        {
            _ownSignature = false;
        }
    }

    // Of any type, the game's own too: a hash of a text, a tuple or an object differs in each process.
    private const string HashCodes = "its values differ in each process: the game's random source is Host.Random, fixed per run";

    // The compiler's own types (<PrivateImplementationDetails>, <>z__ReadOnlyArray, <>f__AnonymousType0) are no game
    // code, and are at the top of the global namespace; a file-local type is the game's, named "<File>F1A2B__Name".
    private bool CompilersType(TypeDefinitionHandle handle)
    {
        TypeDefinition type = _md.GetTypeDefinition(handle);
        while (!type.GetDeclaringType().IsNil)
        {
            type = _md.GetTypeDefinition(type.GetDeclaringType());
        }
        string name = _md.GetString(type.Name);
        return type.Namespace.IsNil && name.StartsWith('<') && FileLocalName(name) is null;
    }

    // "<Uses>F1A2B__Sneak" is the file-local type Sneak of Uses.cs.
    private static string? FileLocalName(string name)
    {
        int end = name.IndexOf('>', StringComparison.Ordinal);
        string rest = end > 0 ? name[(end + 1)..] : "";
        int hex = rest.IndexOf("__", StringComparison.Ordinal);
        return name.StartsWith('<') && rest.StartsWith('F') && hex > 1 && rest[1..hex].All(char.IsAsciiHexDigitUpper) ? rest[(hex + 2)..] : null;
    }

    // Code the compiler writes whole, with none of the game's in it: the constructors of its own types (an iterator's asks
    // the thread it starts on) and an iterator's GetEnumerator.
    private bool CompilersWhole(TypeDefinition type, MethodDefinition method)
    {
        string name = _md.GetString(method.Name);
        string typeName = _md.GetString(type.Name);
        return typeName.StartsWith('<') && FileLocalName(typeName) is null
            && (name is ".ctor" or ".cctor" || name.EndsWith(".GetEnumerator", StringComparison.Ordinal));
    }

    // A record's text, which the compiler writes: the text of its members, refused where the record's text is used.
    private bool RecordText(TypeDefinition type, MethodDefinition method) =>
        _md.GetString(method.Name) is "PrintMembers" or "ToString" && IsCompilers(method.GetCustomAttributes())
        && CultureFlow.IsRecord(_md, type);

    // A record's GetHashCode, which the compiler writes: it hashes the fields with the runtime's comparers, a value the
    // game cannot ask for, since it may call no GetHashCode. What else it names is held to the list as any code is.
    private bool RecordHash(TypeDefinition type, MethodDefinition method) =>
        _md.GetString(method.Name) == "GetHashCode" && method.GetParameters().Count == 0 && IsCompilers(method.GetCustomAttributes())
        && CultureFlow.IsRecord(_md, type);

    private bool IsCompilers(CustomAttributeHandleCollection attributes) => attributes.Any(a =>
        _md.GetCustomAttribute(a).Constructor is { Kind: HandleKind.MemberReference } ctor
        && _md.GetMemberReference((MemberReferenceHandle)ctor).Parent is { Kind: HandleKind.TypeReference } parent
        && _md.GetString(_md.GetTypeReference((TypeReferenceHandle)parent).Name) == "CompilerGeneratedAttribute");

    private void GenericParameters(GenericParameterHandleCollection parameters)
    {
        foreach (GenericParameterHandle p in parameters)
        {
            GenericParameter parameter = _md.GetGenericParameter(p);
            foreach (GenericParameterConstraintHandle c in parameter.GetConstraints())
            {
                Use(_md.GetGenericParameterConstraint(c).Type);
            }
            Attributes(parameter.GetCustomAttributes());
        }
    }

    private void Attributes(CustomAttributeHandleCollection attributes)
    {
        foreach (CustomAttributeHandle a in attributes)
        {
            CustomAttribute attribute = _md.GetCustomAttribute(a);
            Use(attribute.Constructor);
            _attributeValues.Add((attribute.Value, _user, _compilers));
        }
    }

    /// <summary>Tests what a token names: a type, a member of one, a generic method's instance.</summary>
    private void Use(EntityHandle handle)
    {
        if (handle.IsNil)
        {
            return;
        }
        _tested.Add(handle);
        switch (handle.Kind)
        {
            case HandleKind.TypeReference:
                TypeReference reference = _md.GetTypeReference((TypeReferenceHandle)handle);
                if (reference.ResolutionScope.Kind != HandleKind.ModuleDefinition)
                {
                    (string ns, string name) = ExternalName((TypeReferenceHandle)handle);
                    Judge(ns, name, null);
                }
                break;
            case HandleKind.TypeSpecification:
                _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(_signatures, null);
                break;
            case HandleKind.MemberReference:
                Member((MemberReferenceHandle)handle);
                break;
            case HandleKind.MethodDefinition when !_recordHash && _md.GetString(_md.GetMethodDefinition((MethodDefinitionHandle)handle).Name) == "GetHashCode":
                Tell("its own GetHashCode", HashCodes);
                break;
            case HandleKind.MethodSpecification:
                MethodSpecification generic = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                if (IsActivator(generic.Method))
                {
                    // What new T() of a type parameter compiles to.
                    _tested.Add(generic.Method);
                    Tell("new T() of a type parameter (System.Activator.CreateInstance<T>)",
                        "it finds the type's constructor by reflection when it runs: the game makes an object by its own class's constructor, or by a Func<T> it is given");
                }
                else
                {
                    Use(generic.Method);
                }
                generic.DecodeSignature(_signatures, null);
                break;
        }
    }

    private bool IsActivator(EntityHandle method) =>
        method.Kind == HandleKind.MemberReference
        && _md.GetMemberReference((MemberReferenceHandle)method) is { Parent.Kind: HandleKind.TypeReference } member
        && _md.GetString(member.Name) == "CreateInstance"
        && ExternalName((TypeReferenceHandle)member.Parent) is ("System", "Activator");

    private void Member(MemberReferenceHandle handle)
    {
        MemberReference member = _md.GetMemberReference(handle);
        if (member.GetKind() == MemberReferenceKind.Method)
        {
            member.DecodeMethodSignature(_signatures, null);
        }
        else
        {
            member.DecodeFieldSignature(_signatures, null);
        }
        EntityHandle parent = member.Parent;
        if (parent.Kind == HandleKind.TypeSpecification)
        {
            Use(parent);
            parent = GenericDefinition((TypeSpecificationHandle)parent);
        }
        if (parent.Kind == HandleKind.TypeReference && _md.GetTypeReference((TypeReferenceHandle)parent).ResolutionScope.Kind != HandleKind.ModuleDefinition)
        {
            _tested.Add(parent);
            (string ns, string name) = ExternalName((TypeReferenceHandle)parent);
            string memberName = _md.GetString(member.Name);
            if (memberName == "GetHashCode" && !_recordHash)
            {
                Tell($"'{ns}.{name}.GetHashCode'", HashCodes);
            }
            else if (memberName != "GetHashCode")
            {
                IReadOnlyList<string>? parameters = member.GetKind() == MemberReferenceKind.Method ? member.DecodeMethodSignature(_names, null).ParameterTypes : null;
                Judge(ns, name, memberName, parameters);
            }
        }
        else if (parent.Kind is not (HandleKind.TypeDefinition or HandleKind.MethodDefinition or HandleKind.TypeSpecification))
        {
            Tell($"the member '{_md.GetString(member.Name)}' of a module", "the game calls only members of types");
        }
    }

    // A member of List<int> is a member of List`1 (the generic arguments are tested where the instance is read).
    private EntityHandle GenericDefinition(TypeSpecificationHandle generic)
    {
        BlobReader blob = _md.GetBlobReader(_md.GetTypeSpecification(generic).Signature);
        if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance)
        {
            return generic;
        }
        _ = blob.ReadSignatureTypeCode();
        return blob.ReadTypeHandle();
    }

    private (string Namespace, string Name) ExternalName(TypeReferenceHandle handle)
    {
        TypeReference reference = _md.GetTypeReference(handle);
        string name = _md.GetString(reference.Name);
        if (reference.ResolutionScope.Kind == HandleKind.TypeReference)
        {
            (string ns, string outer) = ExternalName((TypeReferenceHandle)reference.ResolutionScope);
            return (ns, outer + "." + name);
        }
        return (_md.GetString(reference.Namespace), name);
    }

    private void Judge(string ns, string type, string? member, IReadOnlyList<string>? parameters = null)
    {
        string? refusal = _allowed.Refusal(ns, type, member, parameters);
        if (refusal is not null)
        {
            string full = ns.Length == 0 ? type : ns + "." + type;
            Tell(member is null ? $"'{full}'" : $"'{full}.{member}'", refusal);
        }
    }

    private void Tell(string what, string why)
    {
        if (_compilers)
        {
            return;
        }
        string line = $"{_user} uses {what}, which the game may not: {why}.";
        if (_told.Add(line))
        {
            _problems.Add(line);
        }
    }

    /// <summary>A game type or member as its source names it: a lambda, iterator or closure by the member it is written in.</summary>
    private string UserName(TypeDefinitionHandle handle, string? member)
    {
        member = SourceName(member) ?? member;
        TypeDefinition type = _md.GetTypeDefinition(handle);
        while (_md.GetString(type.Name).StartsWith('<') && !type.GetDeclaringType().IsNil)
        {
            member = SourceName(_md.GetString(type.Name)) ?? member;
            handle = type.GetDeclaringType();
            type = _md.GetTypeDefinition(handle);
        }
        string name = _md.GetString(type.Name);
        name = FileLocalName(name) ?? name;
        for (TypeDefinitionHandle outer = type.GetDeclaringType(); !outer.IsNil; outer = _md.GetTypeDefinition(outer).GetDeclaringType())
        {
            string outerName = _md.GetString(_md.GetTypeDefinition(outer).Name);
            name = (FileLocalName(outerName) ?? outerName) + "." + name;
            type = _md.GetTypeDefinition(outer);
        }
        string ns = _md.GetString(type.Namespace);
        string full = ns.Length == 0 ? name : ns + "." + name;
        return member is null ? $"'{full}'" : $"'{full}.{member}'";
    }

    // "<Use>b__0_0" was written in Use; "<>c" says nothing of where.
    private static string? SourceName(string? generated)
    {
        if (generated is null || !generated.StartsWith('<'))
        {
            return null;
        }
        int end = generated.IndexOf('>', StringComparison.Ordinal);
        return end > 1 ? generated[1..end] : null;
    }

    /// <summary>Reads a signature for the types it names outside the assembly and tests each.</summary>
    private sealed class TypeNames(GameApiGuard guard) : ISignatureTypeProvider<bool, object?>
    {
        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            guard.Use(handle);
            return true;
        }

        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            guard.Use(handle);
            return true;
        }

        public bool GetFunctionPointerType(MethodSignature<bool> signature)
        {
            guard.Tell("a function pointer", "the game calls no native code");
            return true;
        }

        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;

        public bool GetPinnedType(bool elementType)
        {
            guard.Tell("a pinned variable (unsafe code)", SafeCode);
            return true;
        }

        public bool GetPointerType(bool elementType)
        {
            if (guard._ownSignature)
            {
                guard.Tell("a pointer (unsafe code)", SafeCode);
            }
            return true;
        }

        public bool GetByReferenceType(bool elementType) => true;

        public bool GetSZArrayType(bool elementType) => true;

        public bool GetArrayType(bool elementType, ArrayShape shape) => true;

        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;

        public bool GetGenericMethodParameter(object? genericContext, int index) => true;

        public bool GetGenericTypeParameter(object? genericContext, int index) => true;

        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;

        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => true;
    }
}
