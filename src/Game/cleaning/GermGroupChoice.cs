namespace CleanAndCook.Game.cleaning;

/// <summary>How a readied tool finds its germ group: by its number under "SCENE GERMS", or from the germ group table.</summary>
public enum GermGroupChoice
{
    byPosition,
    byTable,
}
