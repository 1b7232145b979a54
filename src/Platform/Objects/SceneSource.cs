namespace CleanAndCook.Platform.Objects;

/// <summary>A scene of a build: its name and what fills a new, empty scene with its objects.</summary>
public sealed class SceneSource
{
    private readonly Action<Scene> _populate;

    public SceneSource(string name, Action<Scene> populate)
    {
        Name = name;
        _populate = populate;
    }

    public string Name { get; }

    internal void Populate(Scene scene) => _populate(scene);

    public override string ToString() => Name;
}
