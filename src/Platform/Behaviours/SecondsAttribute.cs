namespace CleanAndCook.Platform.Behaviours;

/// <summary>
/// Marks a field that the code passes on as a time in game seconds (a tween's time, say), which cannot be below 0: the
/// loader refuses a scene that sets it so, at its line, before the code would throw on it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class SecondsAttribute : Attribute;
