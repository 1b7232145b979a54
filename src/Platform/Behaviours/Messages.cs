/*
 * Runs an operation on behaviours by its name, through reflection. Send offers the message to each
 * live behaviour of an active object; Deliver looks up the candidates for one behaviour, lets Pick
 * choose by whether an argument came, and has Call convert the argument and invoke. A result that
 * is a timed sequence is handed to the scheduler. Lookups are kept in one static cache, keyed by
 * the behaviour's concrete type and the name.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Platform.Behaviours;

/// <summary>Operations called by name, as buttons, tween completions and delayed calls do.</summary>
internal static class Messages
{
    /// <summary>
    /// An empty array is cached too, so a name that a type lacks is searched by reflection only
    /// once.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();

    /// <summary>A receiving operation with its one parameter's type looked up once (null: it takes none).</summary>
    private sealed record Receiver(MethodInfo Method, Type? Parameter);

    public static void Send(SceneObject target, string operation, bool hasArgument, object? argument, SendMessageOptions options)
    {
        if (string.IsNullOrEmpty(operation))
        {
            return;
        }
        GameHost host = target.Host;
        bool received = false;
        if (!target.IsDestroyed && target.ActiveInHierarchy)
        {
            IReadOnlyList<Component> components = target.Components;
            for (int i = 0; i < components.Count; i++)
            {
                // Destruction is tested at each step because an earlier receiver may destroy a
                // later one. Enabled is not tested, so a disabled behaviour still receives.
                if (components[i] is Behaviour b && !b.IsDestroyed && Deliver(b, operation, hasArgument, argument))
                {
                    received = true;
                }
            }
        }
        // An inactive or destroyed target was skipped above, so it counts as having no receiver.
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            host.Console.Log($"SendMessage {operation} has no receiver on '{target.Path}'!");
        }
    }

    /// <summary>True when a behaviour of type <paramref name="type"/> has an operation that a message of that name runs.</summary>
    public static bool Answers([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string operation) =>
        Receivers(type, operation).Length > 0;

    /// <summary>Runs the operation on one behaviour; false when it has none of that name.</summary>
    public static bool Deliver(Behaviour receiver, string operation, bool hasArgument, object? argument)
    {
        Receiver[] methods = Receivers(receiver.GetType(), operation);
        if (methods.Length == 0)
        {
            return false;
        }
        Receiver method = Pick(methods, hasArgument);
        try
        {
            Call(receiver, method, operation, argument);
        }
#pragma warning disable CA1031 // a receiver's failure is the game's, logged as an engine does
        catch (Exception e)
#pragma warning restore CA1031
        {
            receiver.Host.ReportError(receiver, operation, e);
        }
        // An operation that threw still counts as received, so Send writes no missing-receiver
        // line for it.
        return true;
    }

    private static Receiver[] Receivers([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string operation) =>
        Cache.TryGetValue((type, operation), out Receiver[]? methods) ? methods : Cache.GetOrAdd((type, operation), Lookup(type, operation));

    private static void Call(Behaviour receiver, Receiver method, string operation, object? argument)
    {
        object?[]? args = method.Parameter is { } type ? [Convert(argument, type, operation)] : null;
        // DoNotWrapExceptions lets Deliver catch the operation's own exception, not a
        // TargetInvocationException around it.
        object? result = method.Method.Invoke(receiver, BindingFlags.DoNotWrapExceptions, null, args, null);
        // An operation that is a timed sequence starts on the receiver.
        switch (result)
        {
            // Tested before IEnumerator because an iterator's object can implement both, and one
            // returned as IEnumerable must be stepped through GetEnumerator.
            case IEnumerable<Wait> steps:
                receiver.Host.Scheduler.Start(receiver, operation, steps.GetEnumerator());
                break;
            case IEnumerator<Wait> steps:
                receiver.Host.Scheduler.Start(receiver, operation, steps);
                break;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only value types get here, whose default Activator makes without a constructor.")]
    private static object? Convert(object? argument, Type type, string operation)
    {
        // A message without argument passes the parameter's default (0 for a number).
        if (argument is null)
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        if (type.IsInstanceOfType(argument))
        {
            return argument;
        }
        // The text "3" becomes 3 for an int parameter, and 2.5f becomes 2, as halves round to
        // even. Unreadable text or overflow throws, which Deliver reports.
        if (argument is IConvertible && (type.IsPrimitive || type == typeof(string) || type == typeof(decimal)))
        {
            return System.Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new ArgumentException($"Operation '{operation}' takes a {type.Name}; the message carried a {argument.GetType().Name}.");
    }

    /// <summary>
    /// Without an exact fit the first candidate runs: a lone one-parameter operation sent no
    /// argument gets its default, and a parameterless one drops the argument.
    /// </summary>
    private static Receiver Pick(Receiver[] methods, bool hasArgument)
    {
        foreach (Receiver m in methods)
        {
            if ((m.Parameter is not null) == hasArgument)
            {
                return m;
            }
        }
        return methods[0];
    }

    // All: private operations of base classes count, and only All carries over to a base class.
    private static Receiver[] Lookup([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string operation)
    {
        var found = new List<MethodInfo>();
        // Walks from the concrete type upwards, so derived operations come first in Pick's order;
        // stopping before Behaviour leaves its empty hooks out.
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // An override and the method it overrides share a base definition, so only the
                // most derived is kept. Overloads with none and one parameter both stay.
                if (m.Name == operation && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition &&
                    !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    found.Add(m);
                }
            }
        }
        return [.. found.Select(m => new Receiver(m, m.GetParameters() is [var p] ? p.ParameterType : null))];
    }
}
