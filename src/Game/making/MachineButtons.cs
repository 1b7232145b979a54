using CleanAndCook.Game.core;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.making;

/// <summary>
/// What the machine scenes and the bottle lines share beyond the making pattern: the machine fields, the hot-dog
/// choice and the two operations that make a named button pressable or not.
/// </summary>
public abstract class MachineButtons : MakingScene
{
    public Picture[] spriteSpr = [];
    protected int tempSave;
    protected int tempNumber;
    protected int bottleNo = 1;
    protected int numberInc;

    protected MachineButtons(MakingValues values) : base(values) { }

    public void hotdogselection(int i)
    {
        // The dialog only carries choices it has pictures for; any other number is refused before anything changes.
        if (i < 1 || i > spriteSpr.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(i), i,
                $"Expected a hot-dog choice from 1 to {spriteSpr.Length}, found {i}.");
        }
        tempSave = i;
        playParticle();
        Find("hotdogspr").Get<SpriteRenderer>().Sprite = spriteSpr[i - 1];
        Destroy(Find("hotdog Diag"));
        GameManager.Instance.selectedHotdog = tempSave;
    }

    public void buttondisable(string str) => Find(str).Get<TkButton>().Enabled = false;

    public void buttonenable(string str)
    {
        Log("enable button");
        Find(str).Get<TkButton>().Enabled = true;
    }
}
