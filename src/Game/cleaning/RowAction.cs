/*
 * Turns the steps of a settings row into plain data. Rows are written with the lower-case factory
 * members, which return token records from Tokens; a Row keeps its tokens in order, and
 * SettingsRecord.Lookup hands them back by key to be run. Building a token has no effect on the
 * scene. A token carries just its arguments, except Special, which carries a delegate to a scene's
 * own method.
 */
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.cleaning;

/// <summary>One action token of a settings row; the controller interprets them in one place.</summary>
public abstract record RowAction
{
    /// <summary>
    /// Private, so the records nested in Tokens can call it while an ordinary subclass elsewhere
    /// cannot; a new kind of action belongs in Tokens with a factory member here.
    /// </summary>
    private RowAction() { }

    /// <summary>
    /// Tokens without arguments hold no state, so one shared instance serves all rows.
    /// </summary>
    public static RowAction nextObject { get; } = new Tokens.NextObject();
    public static RowAction nextObjectSliding { get; } = new Tokens.NextObjectSliding();
    public static RowAction pouringOff { get; } = new Tokens.PouringOff();
    public static RowAction firstTool { get; } = new Tokens.FirstTool();
    public static RowAction nextTool { get; } = new Tokens.NextTool();
    public static RowAction germTestOn { get; } = new Tokens.GermTestOn();
    public static RowAction germTestOff { get; } = new Tokens.GermTestOff();
    public static RowAction finish { get; } = new Tokens.Finish();
    public static RowAction timedFinish { get; } = new Tokens.TimedFinish();
    public static RowAction completionCue { get; } = new Tokens.CompletionCue();
    /// <summary>
    /// Differs from leaving the row out: a landing counter without a row runs next object, whereas
    /// a row holding this token is found by Lookup.
    /// </summary>
    public static RowAction nothing { get; } = new Tokens.NoAction();

    /// <summary>
    /// Takes the arguments in the order of the BinMove constructor and wraps them.
    /// </summary>
    public static RowAction binMove(string bin, Axis axis, float to, float time, EaseType ease, float delay) =>
        new Tokens.BinMoveAction(new BinMove(bin, axis, to, time, ease, delay));

    /// <summary>
    /// Order matters within a row: the bathroom's fourth group end runs setCount(7) before
    /// nextObject, so the counter is already 7 when the next object is asked for.
    /// </summary>
    public static RowAction setCount(int k) => new Tokens.SetCount(k);

    public static RowAction slideX(float v) => new Tokens.SlideX(v);

    public static RowAction show(int n) => new Tokens.Show(n);

    /// <summary>Opens a close-up: <paramref name="obj"/> scales to 1, then <paramref name="completion"/> runs.</summary>
    public static RowAction openCloseUp(string obj, string completion, float time = 1.0f, float delay = 0.4f) =>
        new Tokens.OpenCloseUp(new ScaleMove(obj, 1f, time, delay, completion));

    /// <summary>Closes a close-up: <paramref name="obj"/> scales to 0, then <paramref name="completion"/> runs.</summary>
    public static RowAction closeCloseUp(string obj, string completion, float time = 1.6f, float delay = 4.0f) =>
        new Tokens.CloseCloseUp(new ScaleMove(obj, 0f, time, delay, completion));

    public static RowAction objectReveal(string obj) => new Tokens.ObjectReveal(obj);

    /// <summary>Writes <paramref name="line"/> to the console.</summary>
    public static RowAction log(string line) => new Tokens.Log(line);

    /// <summary>A step of the scene <typeparamref name="TScene"/>'s own, named by its operation.</summary>
    public static RowAction special<TScene>(Action<TScene> step) where TScene : CleaningScene =>
        new Tokens.Special(typeof(TScene), scene => step((TScene)scene));

    /// <summary>The token types, apart from the factory members above so that names may repeat.</summary>
    public static class Tokens
    {
        /// <summary>
        /// Argumentless tokens differ by type alone, which record equality also compares.
        /// </summary>
        public sealed record NextObject : RowAction;
        public sealed record NextObjectSliding : RowAction;
        public sealed record PouringOff : RowAction;
        public sealed record FirstTool : RowAction;
        public sealed record NextTool : RowAction;
        public sealed record GermTestOn : RowAction;
        public sealed record GermTestOff : RowAction;
        public sealed record Finish : RowAction;
        public sealed record TimedFinish : RowAction;
        public sealed record CompletionCue : RowAction;
        public sealed record NoAction : RowAction;
        public sealed record BinMoveAction(BinMove Move) : RowAction;
        public sealed record SetCount(int K) : RowAction;
        public sealed record SlideX(float V) : RowAction;
        public sealed record Show(int N) : RowAction;
        public sealed record OpenCloseUp(ScaleMove Move) : RowAction;
        public sealed record CloseCloseUp(ScaleMove Move) : RowAction;
        public sealed record ObjectReveal(string Obj) : RowAction;
        public sealed record Log(string Line) : RowAction;
        /// <summary>
        /// Scene holds the type that Run casts to; running the token on another kind of scene
        /// throws InvalidCastException.
        /// </summary>
        public sealed record Special(Type Scene, Action<CleaningScene> Run) : RowAction;
    }
}
