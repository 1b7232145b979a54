using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Platform.Content;

/// <summary>A behaviour of an object, found by class name, with the fields the scene sets.</summary>
internal sealed class BehaviourPlan([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, bool enabled)
{
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    public Type Type { get; } = type;

    public bool Enabled { get; } = enabled;

    public List<(MemberInfo Member, ValuePlan Value)> Fields { get; } = [];

    /// <summary>The fields the scene sets to a value that is a problem of its own, which are not reported left out besides.</summary>
    public HashSet<string> Unbound { get; } = new(StringComparer.Ordinal);

    public Behaviour Create() => (Behaviour)Activator.CreateInstance(Type, nonPublic: true)!;

    public void SetFields(Behaviour behaviour, PopulateContext context)
    {
        foreach ((MemberInfo member, ValuePlan value) in Fields)
        {
            object? made = value.Make(context);
            if (member is FieldInfo field)
            {
                field.SetValue(behaviour, made);
            }
            else
            {
                ((PropertyInfo)member).SetValue(behaviour, made);
            }
        }
    }
}
