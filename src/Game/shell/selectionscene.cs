using System.Globalization;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.shell;

/// <summary>An area selection, of every build that has one: ticks the areas whose completion keys are stored; area button i opens scene i + 1.</summary>
public sealed class selectionscene : Behaviour, IShellBehaviour, IRequiresObjects
{
    // Each completion key and the number of the tick it shows.
    private static readonly (string Key, int Tick)[] Ticks =
        [("bedroom", 1), ("elevator", 2), ("lobby", 3), ("swimming", 4), ("reception", 5)];

    // A tick is looked up only once its key is stored, so every one is checked, whatever has been stored.
    private static readonly NeededObject TickMarks = NeedTable<selectionscene>.Numbered("\"tick\" + n", "for every tick n of the table of ticks, 1 to 5: shown once its area's completion key is stored",
        n => Names.Of("tick", n), static (_, _) => Ticks.Select(t => t.Tick)).Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<selectionscene>.Rows;

    /// <summary>What the area selection looks up by name; the table in content/README.md is this list.</summary>
    public static IReadOnlyList<NeededObject> NeededObjects => Declared;

    IEnumerable<string> IRequiresObjects.RequiredObjects(SceneFacts scene) => Declared.SelectMany(n => n.Names(this, scene));

    IEnumerable<KeyValuePair<string, ObjectShape>> IRequiresObjects.RequiredShapes(SceneFacts scene) => NeededObject.Shapes(Declared, this, scene);

    IEnumerable<string> IRequiresObjects.RequiredActive(SceneFacts scene) => NeededObject.ActiveAsItOpens(Declared, this, scene);

    /// <summary>The lookups of the selection go through a row of needed objects.</summary>
    [Obsolete("Look the name up through a row of needed objects, declared beside the lookup, so the loader checks it.", error: true)]
    private new SceneObject Find(string name) => base.Find(name);

    protected override void Start()
    {
        checkTickFunc();
        adsManager.Instance.showAdmobIntertitial();
    }

    private void checkTickFunc()
    {
        foreach ((string key, int tick) in Ticks)
        {
            if (Host.Preferences.GetInt(key) == 1)
            {
                TickMarks.Find(Host, tick).Get<MeshRenderer>().Enabled = true;
            }
        }
        Log("value" + Host.Preferences.GetInt("bathroom").ToString(CultureInfo.InvariantCulture));
    }

    [OpensScene(Offset = 1)]
    public void selectionbutton(int i) => LoadScene(i + 1);

    public void backBtn()
    {
        LoadScene(0);
        adsManager.Instance.showAdmobIntertitial();
    }

    public void nextBtn() => LoadScene(3);
}
