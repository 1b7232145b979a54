namespace CleanAndCook.Game.making;

/// <summary>Five objects into the bowl, with two packs opened by four taps each; the bottle machine runs beside the road.</summary>
public sealed class scene65 : PackScene
{
    public static readonly MakingValues Settings = PackSceneValues(
    [
        new(1, 2.66f, 1.71f, 0.43f, -0.23f),
        new(2, -3.36f, 0.02f, 0.43f, -0.23f),
        new(3, 2.66f, 1.71f, 0.43f, -0.23f),
        new(4, -3.36f, -1.54f, 0.43f, -0.23f),
        new(5, -2.79f, -0.84f, 3.2f, 0.86f),
        new(6, -1.16f, 1.35f, -0.19f, -1.79f),
    ]);

    public scene65() : base(Settings, PackValues.Soap)
    {
        OpenPackAt(2, "bowlItem0");
        OpenPackAt(4, "bowlItem2");
    }
}
