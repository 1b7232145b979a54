using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace CleanAndCook.Platform.Content;

/// <summary>A checked value of content, made into the value a field receives when a scene is populated.</summary>
internal abstract class ValuePlan
{
    public abstract object? Make(PopulateContext context);
}

/// <summary>A number, text, flag, vector, colour or enum value, the same in every populate.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public override object? Make(PopulateContext context) => value;
}

/// <summary>An object of the scene, by path from the root.</summary>
internal sealed class ObjectReference(string path) : ValuePlan
{
    public string Path => path;

    public override object? Make(PopulateContext context) => context.Object(path);
}

/// <summary>The first component of a type on an object of the scene.</summary>
internal sealed class ComponentReference(string path, Type type) : ValuePlan
{
    public override object? Make(PopulateContext context) => context.Component(path, type);
}

/// <summary>A fresh list or array of values; each populate gets its own, since the game changes lists.</summary>
internal sealed class ListValue(Type collectionType, IReadOnlyList<ValuePlan> items) : ValuePlan
{
    private readonly Type _collectionType = collectionType;

    public int Count => items.Count;

    public IReadOnlyList<ValuePlan> Items => items;

    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = "The only other collection is List<T>, whose constructor the DynamicDependency keeps.")]
    public override object? Make(PopulateContext context)
    {
        if (_collectionType.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(_collectionType, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i].Make(context), i);
            }
            return array;
        }
        var list = (IList)Activator.CreateInstance(_collectionType)!;
        foreach (ValuePlan item in items)
        {
            list.Add(item.Make(context));
        }
        return list;
    }
}
