namespace CleanAndCook.Platform.Behaviours;

/// <summary>
/// Marks an operation that opens the scene of the number a button sends it (its item number) plus
/// <see cref="Offset"/>, so that the loader can tell a button numbered past its build's scenes before it is ever pressed.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class OpensSceneAttribute : Attribute
{
    /// <summary>What the operation adds to the number it is sent to get the scene number it opens.</summary>
    public int Offset { get; init; }
}
