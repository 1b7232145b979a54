namespace CleanAndCook.Platform.Toolkit;

/// <summary>
/// A toolkit button: pressed and released over its collider while enabled, it sends <see cref="Operation"/> to
/// <see cref="Target"/>, with <see cref="Itemno"/> as the argument when it is not 0.
/// </summary>
public sealed class TkButton : Behaviour
{
    public SceneObject? Target { get; set; }

    public string Operation { get; set; } = "";

    public int Itemno { get; set; }
}
