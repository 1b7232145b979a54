/*
 * Drives a small scene from a step counter that Update checks on each call. Start readies the cup
 * and loops the pointer from it to the bowl; once cup and bowl overlap, the cup is retired and the
 * sponge readied, and Rub then runs until no stain is left. Ready and Put bracket an object's
 * turn, with DemoDrag moving it in between. The object fields must be set before Start.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Play.Demo;

/// <summary>
/// A two-step scene to show the runner at work before the game's own scenes exist: carry the cup into the bowl as the
/// pointer shows, then rub the stains away with the sponge's tip; the finish stores the completion flag.
/// </summary>
public sealed class DemoKitchen : Behaviour
{
    /// <summary>
    /// Alpha lost per Update under the tip: a stain starting at 1 lasts about 50 touching updates.
    /// </summary>
    private const float FadeStep = 0.02f;

    public SceneObject? Cup;
    public SceneObject? Bowl;
    public SceneObject? Sponge;
    public SceneObject? Pointer;
    public SceneObject? Stains;
    public string CompletionKey = "demo";

    /// <summary>
    /// 0 before Start, 1 carrying the cup, 2 rubbing, 3 finished, when Update does nothing.
    /// </summary>
    private int _step;

    protected override void Start()
    {
        Ready(Cup!);
        Pointer!.Get<SpriteRenderer>().Enabled = true;
        Pointer.Position = Cup!.Position;
        Tween.MoveTo(Pointer, Tween.Args("x", Bowl!.Position.X, "y", Bowl.Position.Y, "easeType", "linear", "time", 1.2f,
            "delay", 0.4f, "loopType", "loop"));
        _step = 1;
    }

    protected override void Update()
    {
        // Overlap alone counts, so the cup goes in while still held.
        if (_step == 1 && Cup!.Get<BoxCollider>().Overlaps(Bowl!.Get<BoxCollider>()))
        {
            Pointer!.Get<SpriteRenderer>().Enabled = false;
            Put(Cup);
            Cup.SetActive(false);
            Log("the cup is in the bowl");
            Ready(Sponge!);
            // Put has destroyed the cup's collider, so the step must advance before another Update
            // asks for it.
            _step = 2;
        }
        else if (_step == 2)
        {
            Rub();
        }
    }

    private void Rub()
    {
        BoxCollider tip = Sponge!.Child(0).Get<BoxCollider>();
        int left = 0;
        foreach (SceneObject stain in Stains!.Children)
        {
            if (stain.IsDestroyed)
            {
                continue;
            }
            TkSprite sprite = stain.Get<TkSprite>();
            if (tip.Overlaps(stain.Get<BoxCollider>()))
            {
                sprite.Color = sprite.Color.WithAlpha(sprite.Color.A - FadeStep);
            }
            if (sprite.Color.A <= 0.01f)
            {
                Destroy(stain);
                continue;
            }
            left++;
        }
        // Also true when there were no stains at all.
        if (left == 0)
        {
            Put(Sponge);
            Sponge.SetActive(false);
            Host.Preferences.SetInt(CompletionKey, 1);
            Host.Preferences.Save();
            Log("the kitchen is clean");
            _step = 3;
        }
    }

    private static void Ready(SceneObject obj)
    {
        obj.Get<BoxCollider>().Enabled = true;
        obj.Add<DemoDrag>();
        Tween.ScaleTo(obj, Tween.Args("x", 1.1f, "y", 1.1f, "time", 0.4f, "easeType", "linear", "loopType", "pingPong"));
    }

    /// <summary>
    /// The collider is destroyed, not disabled, so Ready cannot be used on the object again.
    /// </summary>
    private void Put(SceneObject obj)
    {
        Tween.Stop(obj);
        obj.Destroy<DemoDrag>();
        Destroy(obj.Get<BoxCollider>());
    }
}
