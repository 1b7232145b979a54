namespace CleanAndCook.Game.core;

/// <summary>Rows of the tables of needed objects that hold fixed names.</summary>
internal static class Needed
{
    /// <summary>A row of <paramref name="names"/>, needed whenever <paramref name="needed"/> holds for the scene.</summary>
    public static NeededObject<TScene> Whenever<TScene>(string name, string when, Func<TScene, bool> needed, params string[] names) =>
        new(name, when, (scene, _) => needed(scene) ? names : []);
}
