namespace CleanAndCook.Game.cleaning;

/// <summary>Where and at which step counters readying a pouring object starts a pointer hint.</summary>
public sealed record PointerForm(PointerFormKind form, CountSet counts)
{
    public static PointerForm Default { get; } = new(PointerFormKind.objectToTarget, CountSet.every);
}
