using CleanAndCook.Game.core;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Game.making;

/// <summary>Five objects into the bowl one after another; the fifth shows the next button. The bottle machine runs beside the road.</summary>
public sealed class scene75 : PackScene
{
    public static readonly MakingValues Settings = PackSceneValues(
    [
        new(1, -3.39f, 1.3f, 0.72f, 0.46f),
        new(2, -3.52f, 0.12f, 0.72f, 0.46f),
        new(3, -3.52f, -0.66f, 0.72f, 0.46f),
        new(4, -3.52f, -1.42f, 0.72f, 0.46f),
        new(5, -3.52f, -2.23f, 0.72f, 0.46f),
        new(6, -1.16f, 1.35f, -0.19f, -1.79f),
    ]);

    public scene75() : base(Settings, PackValues.Second) { }

    protected override void Landed(SceneObject obj)
    {
        bowlMaterials(Find(Names.Of("bowlItem", count)));
        if (count == 4)
        {
            ShowNext();
            PointerFlag(false);
            playParticle();
            return;
        }
        StartSequence(updateNextTool(0f));
    }
}
