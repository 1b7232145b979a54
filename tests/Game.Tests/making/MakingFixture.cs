using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.making;

/// <summary>A making scene controller that is only its values, with its step reward at hand.</summary>
public sealed class ValuesOnly(MakingValues values) : MakingScene(values)
{
    public void Reward() => playParticle();
}

/// <summary>Values plus a special row at step 1 that readies nothing and leaves the pouring test off.</summary>
public sealed class HeldBackRow(MakingValues values) : MakingScene(values)
{
    public int RowsRun { get; private set; }

    protected override void StartSteps() => AddSpecialRow(1, () => RowsRun++, readies: false);
}

/// <summary>
/// A small making scene in code: three step objects "item0" to "item2" on the left, the drop target "bowl" on the
/// right, bowl items, the pointer, the next button, the reward and the click sound. Scene 1 of a build of two.
/// </summary>
internal static class MakingFixture
{
    public static readonly Vector3 Bowl = new(3, 0, 0);

    public static MakingValues Plain { get; } = new()
    {
        opening = Opening.firstObject,
        startAd = StartAd.none,
        stepReward = RewardTiming.whenNextReadied,
        rewardSound = RewardSound.spSound,
        bowlItem = BowlItemForm.shownAtLanding,
        back = 0,
        next = 0,
        pointerTable = [new(1, -3, -1, 3, 0), new(2, -3, 0, 3, 0)],
    };

    public static Vector3 ItemAt(int i) => new(-3, -1 + i, 0);

    public static GameHost Open(MakingValues values, Func<MakingValues, MakingScene>? controller = null)
    {
        GameHost host = Kit.Host(new MemoryPreferenceStore(), ("menu", _ => { }), ("making", scene => Populate(scene, values, controller)));
        host.LoadScene(1);
        host.Step();
        host.Step();
        return host;
    }

    private static void Populate(Scene scene, MakingValues values, Func<MakingValues, MakingScene>? controller)
    {
        SceneObject bowl = scene.CreateObject("bowl");
        bowl.LocalPosition = Bowl;
        bowl.Add<CleanAndCook.Platform.Collision.BoxCollider>();
        var items = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            items[i] = scene.Sprite("item" + i, ItemAt(i));
            items[i].Get<MeshRenderer>().SortingOrder = 10;
            scene.Sprite("bowlItem" + i, Bowl).Get<MeshRenderer>().Enabled = false;
        }
        SceneObject frame = scene.CreateObject("pointerframe");
        scene.CreateObject("Pointer", frame).Add<SpriteRenderer>().Enabled = false;
        SceneObject next = scene.CreateObject("next");
        next.Add<MeshRenderer>();
        next.Add<TkButton>();
        scene.CreateObject("sparkle").Add<ParticleSystem>();
        scene.CreateObject("saltParticle").Add<ParticleRenderer>().SortingOrder = 5;
        foreach (string sound in (string[])["spSound", "sound1", "sound2", "itempicksound"])
        {
            scene.Sound(sound);
        }
        SceneObject owner = scene.CreateObject("Scene1");
        owner.Add<AudioSource>();
        MakingScene made = controller?.Invoke(values) ?? new ValuesOnly(values);
        made.items = [.. items];
        owner.Add(made);
    }

    /// <summary>Presses step object <paramref name="i"/> and moves it onto the bowl: it lands while held.</summary>
    public static void Land(GameHost host, int i)
    {
        host.Press(host.Find("item" + i).Position);
        host.MoveTo(Bowl);
    }

    public static int Rewards(GameHost host) => host.Find("sparkle").Get<ParticleSystem>().PlayCount;
}
