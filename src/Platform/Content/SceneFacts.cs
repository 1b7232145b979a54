namespace CleanAndCook.Platform.Content;

/// <summary>What the loader knows of a behaviour as its scene sets it, for <see cref="IRequiresObjects"/> to ask.</summary>
public sealed class SceneFacts
{
    private readonly IReadOnlyDictionary<string, int> _listLengths;

    internal SceneFacts(IReadOnlyDictionary<string, int> listLengths) => _listLengths = listLengths;

    /// <summary>How many elements the scene gives the behaviour's list field <paramref name="field"/>; null when it gives the field none.</summary>
    public int? ListLength(string field) => _listLengths.TryGetValue(field, out int length) ? length : null;
}
