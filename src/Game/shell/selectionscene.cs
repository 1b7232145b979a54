using CleanAndCook.Game.core;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.shell;

/// <summary>The area selection: ticks the finished hotel areas; area button i opens scene i + 1.</summary>
public sealed class selectionscene : Behaviour, IShellBehaviour
{
    private static readonly (string Key, string Tick)[] Ticks =
        [("bedroom", "tick1"), ("elevator", "tick2"), ("lobby", "tick3"), ("swimming", "tick4"), ("reception", "tick5")];

    protected override void Start()
    {
        checkTickFunc();
        adsManager.Instance.showAdmobIntertitial();
    }

    private void checkTickFunc()
    {
        foreach ((string key, string tick) in Ticks)
        {
            if (Host.Preferences.GetInt(key) == 1)
            {
                Find(tick).Get<MeshRenderer>().Enabled = true;
            }
        }
        Log("value" + Host.Preferences.GetInt("bathroom"));
    }

    public void selectionbutton(int i) => LoadScene(i + 1);

    public void backBtn()
    {
        LoadScene(0);
        adsManager.Instance.showAdmobIntertitial();
    }

    public void nextBtn() => LoadScene(3);
}
