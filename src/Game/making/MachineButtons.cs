using System.Globalization;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.making;

/// <summary>
/// What the machine scenes and the bottle lines share beyond the making pattern: the machine fields, the hot-dog
/// choice and the two operations that make a named button pressable or not.
/// </summary>
public abstract class MachineButtons : MakingScene
{
    // What the lookups below need, declared beside them; every class below declares its own the same way.
    private static readonly NeededObject HotdogPicture = NeedTable<MachineButtons>.Object("hotdogspr", "when the scene sets `spriteSpr`: the hot-dog choice shows the chosen picture",
        static (_, facts) => facts.ListLength(nameof(spriteSpr)) > 0).Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject HotdogDialog = NeedTable<MachineButtons>.Object("hotdog Diag", "when the scene sets `spriteSpr`: the hot-dog choice closes its dialog",
        static (_, facts) => facts.ListLength(nameof(spriteSpr)) > 0).ActiveAsItOpens();
    private static readonly NeededObject Buttons = NeedTable<MachineButtons>.Family("each button the scene's code makes pressable or not by name", "always: \"btn1\", and \"btn2\" where the machine has a second button",
        static (s, _) => s.MachineButtonNames).Having(typeof(TkButton)).ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<MachineButtons>.Rows;

    public Picture[] spriteSpr = [];
    protected int tempSave;
    protected int tempNumber;
    protected int bottleNo = 1;
    protected int numberInc;

    protected MachineButtons(MakingValues values) : base(values) { }

    /// <summary>What the machine buttons look up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    /// <summary>The buttons the scene's code passes to <see cref="buttonenable"/> and <see cref="buttondisable"/>.</summary>
    private protected abstract IReadOnlyList<string> MachineButtonNames { get; }

    public void hotdogselection(int i)
    {
        // The dialog only carries choices it has pictures for; any other number is refused before anything changes.
        if (i < 1 || i > spriteSpr.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(i), i,
                string.Create(CultureInfo.InvariantCulture, $"Expected a hot-dog choice from 1 to {spriteSpr.Length}, found {i}."));
        }
        tempSave = i;
        playParticle();
        Find(HotdogPicture).Get<SpriteRenderer>().Sprite = spriteSpr[i - 1];
        Destroy(Find(HotdogDialog));
        GameManager.Instance.selectedHotdog = tempSave;
    }

    public void buttondisable(string str) => Find(Buttons, str).Get<TkButton>().Enabled = false;

    public void buttonenable(string str)
    {
        Log("enable button");
        Find(Buttons, str).Get<TkButton>().Enabled = true;
    }
}
