using System.Globalization;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.making;

/// <summary>
/// Shows the pages of a recipe one at a time with a page counter; up and down page with wrap-around. The two viewers
/// differ only in the advertisement they ask for when they open.
/// </summary>
public abstract class RecipeViewer : Behaviour, IRequiresObjects
{
    // What the lookups below need, declared beside them.
    private static readonly NeededObject PageNumber = NeedTable<RecipeViewer>.Always("imagenumber", "the page counter's number, set at every page").Shaped(Label).ActiveAsItOpens();
    private static readonly NeededObject PageCount = NeedTable<RecipeViewer>.Always("totalcount", "the page counter's number of pages, set as the viewer opens").Shaped(Label).ActiveAsItOpens();

    public SceneObject[] objs = [];

    private static readonly NeededObject Pages = NeedTable<RecipeViewer>.List(nameof(objs), "always: the pages, of which the first shows as the viewer opens", static (_, _) => 1);
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<RecipeViewer>.Rows;

    private static ObjectShape Label => new() { Components = [typeof(TextLabel)] };
    private int count;

    /// <summary>What the recipe viewers look up by name and when; the table in content/README.md is this list.</summary>
    public static IReadOnlyList<NeededObject> NeededObjects => Declared;

    IEnumerable<string> IRequiresObjects.RequiredObjects(SceneFacts scene) => Declared.SelectMany(n => n.Names(this, scene));

    IEnumerable<KeyValuePair<string, ObjectShape>> IRequiresObjects.RequiredShapes(SceneFacts scene) => NeededObject.Shapes(Declared, this, scene);

    IEnumerable<string> IRequiresObjects.RequiredActive(SceneFacts scene) => NeededObject.ActiveAsItOpens(Declared, this, scene);

    IEnumerable<ListNeed> IRequiresObjects.RequiredLists(SceneFacts scene) => NeededObject.Lists(Declared, this, scene);

    /// <summary>The lookups of the viewers go through a row of needed objects.</summary>
    [Obsolete("Look the name up through a row of needed objects, declared beside the lookup, so the loader checks it.", error: true)]
    protected new SceneObject Find(string name) => base.Find(name);

    /// <summary>The advertisement asked for when the viewer opens.</summary>
    protected abstract void startAd();

    protected override void Start()
    {
        foreach (SceneObject page in objs)
        {
            page.SetActive(false);
        }
        objs[0].SetActive(true);
        PageNumber.Find(Host).Get<TextLabel>().Text = "1";
        PageCount.Find(Host).Get<TextLabel>().Text = "/ " + objs.Length.ToString(CultureInfo.InvariantCulture);
        startAd();
    }

    public void up()
    {
        if (count < objs.Length - 1)
        {
            count += 1;
            PageNumber.Find(Host).Get<TextLabel>().Text = (count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            count = 0;
            PageNumber.Find(Host).Get<TextLabel>().Text = "1";
        }
        showPage();
    }

    public void down()
    {
        if (count <= 0)
        {
            count = objs.Length - 1;
            PageNumber.Find(Host).Get<TextLabel>().Text = objs.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            count -= 1;
            PageNumber.Find(Host).Get<TextLabel>().Text = (count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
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
