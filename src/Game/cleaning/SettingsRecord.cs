using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;

namespace CleanAndCook.Game.cleaning;

/// <summary>
/// One cleaning scene's row: everything that makes its road differ from another's. The defaults are the list form
/// that most scenes keep.
/// </summary>
public sealed record SettingsRecord
{
    public required string completionKey { get; init; }

    public StartAd startAd { get; init; }

    public StepListSource stepListSource { get; init; }

    public RenameTargets renameTargets { get; init; }

    /// <summary>The cleaning pattern plays <see cref="Opening.firstObject"/> and <see cref="Opening.firstButton"/>.</summary>
    public Opening opening { get; init; }

    public BinMove? startBinMove { get; init; }

    public bool resetAtStart { get; init; } = true;

    /// <summary>Rows by the step counter after a landing; a counter without a row runs next object.</summary>
    public IReadOnlyList<Row> landingSwitch { get; init; } = [];

    /// <summary>Rows by the step counter of the object that has just landed, run in place of the after-landing sequence.</summary>
    public IReadOnlyList<Row> specialLandings { get; init; } = [];

    /// <summary>Rows by tool number; a number without a row does nothing.</summary>
    public IReadOnlyList<Row> endOfGroupSwitch { get; init; } = [];

    /// <summary>Rows by shape button number; a number without a row does nothing.</summary>
    public IReadOnlyList<Row> buttonTable { get; init; } = [];

    /// <summary>Local x a readied tool slides to, by tool number from 1.</summary>
    public IReadOnlyList<float> toolSlideTable { get; init; } = [];

    public string toolParticleName { get; init; } = "empty";

    public GermGroupChoice germGroupChoice { get; init; }

    public IReadOnlyList<GermGroupRow> germGroupTable { get; init; } = [];

    /// <summary>Null: a pouring object writes its own name.</summary>
    public PouringNames? pouringNameTable { get; init; }

    public IReadOnlyList<PointerRow> pointerTable { get; init; } = [];

    public PointerForm pointerForm { get; init; } = PointerForm.Default;

    /// <summary>Rows by the step counter at which a pouring object is readied: bin moves and slide x.</summary>
    public IReadOnlyList<Row> readyingSwitch { get; init; } = [];

    public GermMarker germMarker { get; init; }

    public float fadeStep { get; init; } = 0.009f;

    public float vanishThreshold { get; init; } = 0.01f;

    public EmptyGroup emptyGroup { get; init; }

    public RewardPicture rewardPicture { get; init; }

    public DragKind dragBehaviour { get; init; }

    public SharedToolState sharedToolState { get; init; }

    public bool binReaction { get; init; } = true;

    public bool stepBoxOn { get; init; } = true;

    public CountSet bowlItemRule { get; init; } = CountSet.every;

    public bool frameLog { get; init; }

    /// <summary>Whether the after-landing sequence logs "counter bowl1" and, for a bowl item found, "counter bowl".</summary>
    public bool bowlItemLog { get; init; } = true;

    /// <summary>Step counters at which "obj true" and the bowl item's name are logged before it shows.</summary>
    public CountSet bowlItemNote { get; init; } = CountSet.none;

    /// <summary>Rows by step counter, run in place of showing a bowl item that was found.</summary>
    public IReadOnlyList<Row> bowlItemSwitch { get; init; } = [];

    /// <summary>The stem of the console line that names a readied tool's germ group; null: no line.</summary>
    public string? toolGroupLog { get; init; } = "germs string";

    /// <summary>Whether a burst logs "gersm counter" and its group's child count, the bursting germ still counted.</summary>
    public bool burstCountLog { get; init; }

    /// <summary>False: a sliding object's pointer hint starts at once, and the slide calls nothing when it ends.</summary>
    public bool pointerWaitsForSlide { get; init; } = true;

    /// <summary>The actions of the row keyed <paramref name="key"/>, or null when there is none.</summary>
    public static IReadOnlyList<RowAction>? Lookup(IReadOnlyList<Row> rows, int key)
    {
        // By index: asked at every landing and burst, where an enumerator would be an allocation.
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].key == key)
            {
                return rows[i].actions;
            }
        }
        return null;
    }
}
