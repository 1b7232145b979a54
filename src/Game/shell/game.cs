using CleanAndCook.Game.core.ads;
using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Game.shell;

/// <summary>The main menu: starts the ads every time it opens; play opens the area selection.</summary>
public sealed class game : Behaviour, IShellBehaviour
{
    protected override void Start()
    {
        adsManager.Instance.intializeAllAds();
        adsManager.Instance.visibleAdmob();
    }

    public void playbutton(int n)
    {
        _ = n;
        LoadScene(1);
    }

    public void privacyPolicy(int n)
    {
        _ = n;
        Host.Device.OpenUrl(Host.Settings.PrivacyPolicyUrl);
    }
}
