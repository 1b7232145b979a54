/*
 * Shows one scene object of a list at a time by switching active flags. The buttons move
 * currentElement by at most one, then displayItems sets the flags from that index, which itemClick
 * also uses to pick the item to turn.
 */
using System.Globalization;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core.carousel;

/// <summary>An item carousel: one item of the list shows at a time; previous and next step without wrapping.</summary>
public sealed class nav : Behaviour
{
    public List<SceneObject> items = [];
    private int currentElement;

    protected override void Start()
    {
        for (int i = 0; i < items.Count; i++)
        {
            // The current item is skipped, not activated, so it must already be active to show
            // before the first button press.
            if (i != currentElement)
            {
                items[i].SetActive(false);
            }
        }
    }

    public void prevBtn()
    {
        if (currentElement > 0)
        {
            currentElement--;
        }
        displayItems();
    }

    public void nextBtn()
    {
        // With three items the index stops at 2; with none the bound is -1, so it stays 0.
        if (currentElement < items.Count - 1)
        {
            currentElement++;
        }
        displayItems();
    }

    public void itemClick()
    {
        Log("on item click");
        // An empty carousel has no current item to turn.
        if (items.Count == 0)
        {
            return;
        }
        Tween.RotateTo(items[currentElement], x: -140.54f, islocal: true, easeType: EaseType.EaseOutBounce, time: 1f);
    }

    private void displayItems()
    {
        Log("Display items");
        Log("current element" + currentElement.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < items.Count; i++)
        {
            // Sets every flag from the index, so no step has to remember which item showed before.
            items[i].SetActive(i == currentElement);
        }
    }
}
