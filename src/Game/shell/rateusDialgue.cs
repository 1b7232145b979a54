using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Game.shell;

/// <summary>The rate dialog of the main menu: swaps the dialog group for the menu group and back.</summary>
public sealed class rateusDialgue : Behaviour, IShellBehaviour
{
    public SceneObject? rateusBg;
    public SceneObject? mainmenu;

    public void showDialgue()
    {
        rateusBg!.SetActive(true);
        mainmenu!.SetActive(false);
    }

    public void yesbtn()
    {
        Host.Device.OpenUrl(Host.Settings.RatingUrl);
        laterbtn();
    }

    public void laterbtn()
    {
        rateusBg!.SetActive(false);
        mainmenu!.SetActive(true);
    }
}
