/*
 * Turns metadata signatures into text: the metadata decoder calls these methods for each part of a
 * signature, and the string returned for an inner type is passed in to build the outer one. Names
 * are read through the reader given to the constructor, so handles must belong to that reader. The
 * generic context travels with each decode as an argument, and no state is kept between calls.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Reflection.Metadata;

namespace CleanAndCook.Game.Tests;

/// <summary>
/// Names the types of a signature as the allowed list names them (<c>System.Collections.Generic.List`1&lt;System.String&gt;</c>,
/// a nested type after a dot, a reference with <c>&amp;</c>), with what its type parameters stand for where they are known.
/// </summary>
internal sealed class SignatureNames(MetadataReader md) : ISignatureTypeProvider<string, SignatureNames.Arguments?>
{
    /// <summary>What a signature's type parameters stand for: the parent's and the method's generic arguments, as far as known.</summary>
    public sealed record Arguments(ImmutableArray<string> Type, ImmutableArray<string> Method);

    /// <summary>
    /// A nested type's resolution scope is its enclosing type, so the recursion walks outwards and
    /// only the outermost type adds its namespace: `Inner` in `N.Outer` becomes `N.Outer.Inner`.
    /// The assembly the type comes from is not part of the name.
    /// </summary>
    public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
    {
        TypeReference reference = md.GetTypeReference(handle);
        string name = md.GetString(reference.Name);
        if (reference.ResolutionScope.Kind == HandleKind.TypeReference)
        {
            return GetTypeFromReference(reader, (TypeReferenceHandle)reference.ResolutionScope, rawTypeKind) + "." + name;
        }
        string ns = md.GetString(reference.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) =>
        GetTypeFromDefinition(reader, md.GetTypeDefinition(handle), rawTypeKind);

    /// <summary>
    /// A nested definition goes back through the handle overload for its declaring type, which
    /// yields the same form as for a reference.
    /// </summary>
    public string GetTypeFromDefinition(MetadataReader reader, TypeDefinition type, byte rawTypeKind)
    {
        if (!type.GetDeclaringType().IsNil)
        {
            return GetTypeFromDefinition(reader, type.GetDeclaringType(), rawTypeKind) + "." + md.GetString(type.Name);
        }
        string ns = md.GetString(type.Namespace);
        return ns.Length == 0 ? md.GetString(type.Name) : ns + "." + md.GetString(type.Name);
    }

    /// <summary>
    /// A specification has a signature of its own; passing the context on lets type parameters
    /// inside it resolve too.
    /// </summary>
    public string GetTypeFromSpecification(MetadataReader reader, Arguments? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
        md.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    /// <summary>
    /// The switch binds tighter than the plus, so the prefix goes before each arm's result: `Int32`
    /// gives `System.Int32`.
    /// </summary>
    public string GetPrimitiveType(PrimitiveTypeCode typeCode) => "System." + typeCode switch
    {
        PrimitiveTypeCode.IntPtr => "IntPtr",
        PrimitiveTypeCode.UIntPtr => "UIntPtr",
        _ => typeCode.ToString(),
    };

    /// <summary>
    /// No space follows the comma, so two arguments read `&lt;System.String,System.Int32&gt;`.
    /// </summary>
    public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => $"{genericType}<{string.Join(',', typeArguments)}>";

    public string GetSZArrayType(string elementType) => elementType + "[]";

    /// <summary>
    /// Rank 2 gives `[,]`. Sizes and lower bounds are dropped.
    /// </summary>
    public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[" + new string(',', shape.Rank - 1) + "]";

    public string GetByReferenceType(string elementType) => elementType + "&";

    public string GetPointerType(string elementType) => elementType + "*";

    public string GetPinnedType(string elementType) => elementType;

    /// <summary>
    /// Custom modifiers are dropped, so an init-only setter's return type reads as plain
    /// `System.Void`.
    /// </summary>
    public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

    public string GetFunctionPointerType(MethodSignature<string> signature) => "method";

    /// <summary>
    /// With only `System.String` known, index 0 gives that name and index 1 falls back to `!!1`.
    /// The array may be empty but not default, whose length cannot be read.
    /// </summary>
    public string GetGenericMethodParameter(Arguments? genericContext, int index) =>
        genericContext is not null && index < genericContext.Method.Length ? genericContext.Method[index] : "!!" + index.ToString(CultureInfo.InvariantCulture);

    public string GetGenericTypeParameter(Arguments? genericContext, int index) =>
        genericContext is not null && index < genericContext.Type.Length ? genericContext.Type[index] : "!" + index.ToString(CultureInfo.InvariantCulture);
}
