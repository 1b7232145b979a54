using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Tweens;
using static CleanAndCook.Game.cleaning.RowAction;

namespace CleanAndCook.Game.cleaning.school;

/// <summary>The playground: twenty pieces of litter and one tool; then the car drives off and the grass goes.</summary>
public sealed class playground : CleaningScene
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Car = NeedTable<playground>.Always("car", "the car, which drives off once the first group is clean").ActiveAsItOpens();
    private static readonly NeededObject Grass = NeedTable<playground>.Always("grass", "hidden once the car has driven off").Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<playground>.Rows;

    public static readonly SettingsRecord Settings = ListForm.Standard("play",
        new BinMove("dustbin", Axis.x, 30.69f, 1.0f, EaseType.Linear, 0.2f)) with
    {
        landingSwitch =
        [
            new(17, binMove("dustbin", Axis.x, 22.06f, 1.2f, EaseType.Linear, 0.2f), nextObject),
            new(20, pouringOff, germTestOn, firstTool),
        ],
        endOfGroupSwitch = [new(1, germTestOff, special<playground>(static s => s.driveOff()))],
        toolSlideTable = [30f],
    };

    public playground() : base(Settings) { }

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    private void driveOff() => Tween.MoveTo(Find(Car), x: -6.63f, time: 4f, easeType: EaseType.Linear,
        delay: 1f, islocal: true, onComplete: nameof(showgrass), oncompletetarget: Object);

    // Started by name as the car's tween completion.
    private IEnumerable<Wait> showgrass()
    {
        Find(Grass).Get<MeshRenderer>().Enabled = false;
        yield return Wait.Seconds(1f);
        finishScene();
    }
}
