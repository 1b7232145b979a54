/*
 * Finds instance methods on behaviours by name through reflection and runs them. Send offers the
 * operation to the behaviours of one object, and Deliver serves a single behaviour. Deliver takes
 * the candidates from a cache shared by all callers, picks one by parameter count and hands the
 * call to the receiver's host, where Call converts the argument and invokes it. A method that
 * returns a sequence of waits is passed on to the host's scheduler instead of ending with the
 * call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CleanAndCook.Platform;

/// <summary>Operations called by name, as buttons, tween completions and delayed calls do.</summary>
internal static class Messages
{
    /// <summary>
    /// Keyed by the receiver's runtime type and the operation name. An empty array is stored too,
    /// so a name that a type lacks is searched for just once.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>
    /// A destroyed or inactive target counts as having no receiver, so RequireReceiver logs for it
    /// as well. The Enabled flag is not checked here: a switched-off behaviour still receives.
    /// </summary>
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
                if (components[i] is Behaviour b && !b.IsDestroyed && Deliver(b, operation, hasArgument, argument))
                {
                    received = true;
                }
            }
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            host.Console.Log($"SendMessage {operation} has no receiver on '{target.Path}'!");
        }
    }

    /// <summary>Runs the operation on one behaviour; false when it has none of that name.</summary>
    public static bool Deliver(Behaviour receiver, string operation, bool hasArgument, object? argument)
    {
        MethodInfo[] methods = Cache.GetOrAdd((receiver.GetType(), operation), static key => Lookup(key.Item1, key.Item2));
        if (methods.Length == 0)
        {
            return false;
        }
        MethodInfo method = Pick(methods, hasArgument);
        receiver.Host.Run(receiver, operation, () => Call(receiver, method, operation, argument));
        return true;
    }

    private static void Call(Behaviour receiver, MethodInfo method, string operation, object? argument)
    {
        ParameterInfo[] parameters = method.GetParameters();
        object?[] args = parameters.Length == 0 ? [] : [Convert(argument, parameters[0].ParameterType, operation)];
        // DoNotWrapExceptions lets an exception from the operation surface as itself, not inside a
        // TargetInvocationException.
        object? result = method.Invoke(receiver, BindingFlags.DoNotWrapExceptions, null, args, null);
        // An operation that is a timed sequence starts on the receiver.
        switch (result)
        {
            case IEnumerable<Wait> steps:
                receiver.Host.Scheduler.Start(receiver, operation, steps.GetEnumerator());
                break;
            case IEnumerator<Wait> steps:
                receiver.Host.Scheduler.Start(receiver, operation, steps);
                break;
        }
    }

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
        // Text "12" becomes 12 for an int parameter, read the same under any system language.
        // Enums are not primitive, so an int sent to an enum parameter ends in the exception
        // below.
        if (argument is IConvertible && (type.IsPrimitive || type == typeof(string) || type == typeof(decimal)))
        {
            return System.Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new ArgumentException($"Operation '{operation}' takes a {type.Name}; the message carried a {argument.GetType().Name}.");
    }

    /// <summary>
    /// Without an exact match the first candidate is used: a message with no argument can reach a
    /// one-parameter method, which gets the default, and an argument sent to a parameterless method
    /// is dropped.
    /// </summary>
    private static MethodInfo Pick(MethodInfo[] methods, bool hasArgument)
    {
        int wanted = hasArgument ? 1 : 0;
        foreach (MethodInfo m in methods)
        {
            if (m.GetParameters().Length == wanted)
            {
                return m;
            }
        }
        return methods[0];
    }

    private static MethodInfo[] Lookup(Type type, string operation)
    {
        var found = new List<MethodInfo>();
        // Walks from the most derived class up, because GetMethods leaves out private methods of
        // base classes. Derived methods therefore come first, and Pick prefers them.
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Comparing base definitions keeps just the most derived override of a virtual
                // method; overloads and hidden methods stay as separate candidates.
                if (m.Name == operation && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition &&
                    !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    found.Add(m);
                }
            }
        }
        return [.. found];
    }
}
