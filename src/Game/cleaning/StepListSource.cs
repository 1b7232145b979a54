namespace CleanAndCook.Game.cleaning;

/// <summary>Where the step list comes from: the scene's list, or the children of "loungescene" after its first.</summary>
public enum StepListSource
{
    sceneList,
    sceneRoot,
}
