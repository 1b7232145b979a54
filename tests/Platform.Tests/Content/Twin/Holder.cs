using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Platform.Tests.Content.Twin;

/// <summary>A second behaviour class named like <see cref="Content.Holder"/>, in another namespace.</summary>
public sealed class Holder : Behaviour
{
}
