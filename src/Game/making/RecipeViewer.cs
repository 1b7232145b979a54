using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.making;

/// <summary>
/// Shows the pages of a recipe one at a time with a page counter; up and down page with wrap-around. The two viewers
/// differ only in the advertisement they ask for when they open.
/// </summary>
public abstract class RecipeViewer : Behaviour
{
    public SceneObject[] objs = [];
    private int count;

    /// <summary>The advertisement asked for when the viewer opens.</summary>
    protected abstract void startAd();

    protected override void Start()
    {
        foreach (SceneObject page in objs)
        {
            page.SetActive(false);
        }
        objs[0].SetActive(true);
        Find("imagenumber").Get<TextLabel>().Text = "1";
        Find("totalcount").Get<TextLabel>().Text = "/ " + objs.Length;
        startAd();
    }

    public void up()
    {
        if (count < objs.Length - 1)
        {
            count += 1;
            Find("imagenumber").Get<TextLabel>().Text = (count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            count = 0;
            Find("imagenumber").Get<TextLabel>().Text = "1";
        }
        showPage();
    }

    public void down()
    {
        if (count <= 0)
        {
            count = objs.Length - 1;
            Find("imagenumber").Get<TextLabel>().Text = objs.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            count -= 1;
            Find("imagenumber").Get<TextLabel>().Text = (count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        showPage();
    }

    public void previous(int n)
    {
        _ = n;
        LoadScene(0);
    }

    public void next(int n)
    {
        _ = n;
        LoadScene(2);
    }

    private void showPage()
    {
        for (int i = 0; i < objs.Length; i++)
        {
            objs[i].SetActive(i == count);
        }
    }
}
