using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Game.shell;

/// <summary>Keeps the background sound's object alive across scenes; a second one that a later scene brings removes itself.</summary>
public sealed class BgSoundController : Behaviour, IShellBehaviour
{
    /// <summary>The kept instance of this run, or null before the first one wakes.</summary>
    public static BgSoundController? Instance => GameHost.Current.Singleton(() => new Slot()).Kept;

    protected override void Awake()
    {
        Slot slot = Host.Singleton(() => new Slot());
        if (slot.Kept is not null && slot.Kept != this)
        {
            Destroy(Object);
            return;
        }
        slot.Kept = this;
        Host.Keep(Object);
    }

    private sealed class Slot
    {
        public BgSoundController? Kept { get; set; }
    }
}
