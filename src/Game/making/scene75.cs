using CleanAndCook.Game.core;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Game.making;

/// <summary>Five objects into the bowl one after another; the fifth shows the next button. The bottle machine runs beside the road.</summary>
public sealed class scene75 : PackScene
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject BowlItems = NeedTable<scene75>.Numbered("\"bowlItem\" + n", "for every step n of the step list from 0: what its landing puts in the bowl",
        n => Names.Of("bowlItem", n), static (_, facts) => Enumerable.Range(0, facts.ListLength(nameof(items)) ?? 0)).ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<scene75>.Rows;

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

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => base.OwnNeededObjects.Concat(Declared);

    protected override void Landed(SceneObject obj)
    {
        bowlMaterials(Find(BowlItems, count));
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
