using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Content;

/// <summary>An engine component of an object: how to make it and, once every object exists, how to wire it.</summary>
internal sealed class ComponentPlan(Type type, Func<Component> create, Action<Component, PopulateContext>? wire = null)
{
    public Type Type { get; } = type;

    public Component Create() => create();

    public void Wire(Component component, PopulateContext context) => wire?.Invoke(component, context);
}
