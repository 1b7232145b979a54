/*
 * Describes the actions of a settings row as immutable records that only carry data; nothing here
 * performs them. Tokens without arguments are made once and shared through static properties,
 * while those with arguments are built anew by a factory method. An interpreter tells tokens apart
 * by their nested type in Tokens and reads the arguments from its properties.
 */
namespace CleanAndCook.Game.cleaning;

/// <summary>One action token of a settings row; the controller interprets them in one place.</summary>
public abstract record Action
{
    /// <summary>
    /// Only types nested in this record can call this constructor, so a new kind of token belongs
    /// in Tokens, and its interpreter needs a case for it.
    /// </summary>
    private Action() { }

    /// <summary>
    /// Sharing one instance is harmless, because the token has no state to change.
    /// </summary>
    public static Action nextObject { get; } = new Tokens.NextObject();
    public static Action nextObjectSliding { get; } = new Tokens.NextObjectSliding();
    public static Action pouringOff { get; } = new Tokens.PouringOff();
    public static Action firstTool { get; } = new Tokens.FirstTool();
    public static Action nextTool { get; } = new Tokens.NextTool();
    public static Action germTestOn { get; } = new Tokens.GermTestOn();
    public static Action germTestOff { get; } = new Tokens.GermTestOff();
    public static Action finish { get; } = new Tokens.Finish();
    public static Action timedFinish { get; } = new Tokens.TimedFinish();
    public static Action completionCue { get; } = new Tokens.CompletionCue();
    public static Action boardStep { get; } = new Tokens.BoardStep();
    public static Action underBedBinStep { get; } = new Tokens.UnderBedBinStep();
    public static Action nothing { get; } = new Tokens.NoAction();

    public static Action binMove(string bin, Axis axis, float to, float time, Ease ease, float delay) =>
        new Tokens.BinMoveAction(new BinMove(bin, axis, to, time, ease, delay));

    /// <summary>
    /// The number is stored unchecked, so a step outside the list shows up only when the token is
    /// used.
    /// </summary>
    public static Action setCount(int k) => new Tokens.SetCount(k);

    public static Action slideX(float v) => new Tokens.SlideX(v);

    public static Action show(int n) => new Tokens.Show(n);

    /// <summary>Opens a close-up: <paramref name="obj"/> scales to 1, then <paramref name="completion"/> runs.</summary>
    public static Action openCloseUp(string obj, string completion, float time = 1.0f, float delay = 0.4f) =>
        new Tokens.OpenCloseUp(new ScaleMove(obj, 1f, time, delay, completion));

    /// <summary>Closes a close-up: <paramref name="obj"/> scales to 0, then <paramref name="completion"/> runs.</summary>
    public static Action closeCloseUp(string obj, string completion, float time = 1.6f, float delay = 4.0f) =>
        new Tokens.CloseCloseUp(new ScaleMove(obj, 0f, time, delay, completion));

    public static Action objectReveal(string obj) => new Tokens.ObjectReveal(obj);

    /// <summary>
    /// The name is plain text: a misspelt one still makes a valid token.
    /// </summary>
    public static Action specialStep(string name) => new Tokens.SpecialStep(name);

    /// <summary>The token types, apart from the factory members above so that names may repeat.</summary>
    public static class Tokens
    {
        /// <summary>
        /// With no properties, the type alone is the meaning, and record equality makes two
        /// instances of it equal.
        /// </summary>
        public sealed record NextObject : Action;
        public sealed record NextObjectSliding : Action;
        public sealed record PouringOff : Action;
        public sealed record FirstTool : Action;
        public sealed record NextTool : Action;
        public sealed record GermTestOn : Action;
        public sealed record GermTestOff : Action;
        public sealed record Finish : Action;
        public sealed record TimedFinish : Action;
        public sealed record CompletionCue : Action;
        public sealed record BoardStep : Action;
        public sealed record UnderBedBinStep : Action;
        public sealed record NoAction : Action;
        public sealed record BinMoveAction(BinMove Move) : Action;
        public sealed record SetCount(int K) : Action;
        public sealed record SlideX(float V) : Action;
        public sealed record Show(int N) : Action;
        /// <summary>
        /// Opening and closing carry the same payload type, yet equal moves still give unequal
        /// tokens, since record equality compares the type as well.
        /// </summary>
        public sealed record OpenCloseUp(ScaleMove Move) : Action;
        public sealed record CloseCloseUp(ScaleMove Move) : Action;
        public sealed record ObjectReveal(string Obj) : Action;
        public sealed record SpecialStep(string Name) : Action;
    }
}
