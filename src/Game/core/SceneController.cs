using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core;

/// <summary>
/// What the cleaning and the making scene patterns do alike, written once for both: the pointer hint, the pulse,
/// removing a drag, the next button, the thank-you dialog and the germ test with its own burst threshold. What the
/// germ test looks up every frame is kept by the engine while no lookup could answer otherwise.
/// </summary>
public abstract class SceneController : Behaviour
{
    private readonly KeptLookup<SceneObject> _germGroup = new();
    private readonly KeptChildren<BoxCollider> _germBoxes = new();
    private readonly KeptChildren<TkSprite> _germSprites = new();
    private readonly KeptChildren<BoxCollider> _tip = new();
    private readonly KeptLookup<AudioSource> _scrub = new();

    /// <summary>The name of the germ group the current tool cleans.</summary>
    protected string germstring = "";

    /// <summary>The local x and y the pulse swings out to.</summary>
    protected virtual float PulseScale => 1.1f;

    /// <summary>The tool the germ test rubs with: its first child's box is the tip.</summary>
    protected abstract SceneObject RubbingTool { get; }

    // The pointer hint -----------------------------------------------------------------------------------------

    /// <summary>Shows the pointer hint gliding from local (<paramref name="startx"/>, <paramref name="starty"/>) to (<paramref name="endX"/>, <paramref name="endy"/>), over and over.</summary>
    public void CallPointer(float startx, float starty, float endX, float endy)
    {
        SceneObject pointer = Find("Pointer");
        Tween.Stop(pointer);
        pointer.Get<SpriteRenderer>().Enabled = true;
        pointer.LocalPosition = new Vector3(startx, starty, 10f);
        Tween.MoveTo(pointer, x: endX, y: endy, islocal: true, easeType: EaseType.Linear, time: 1.2f, delay: 0.4f,
            loopType: LoopType.Loop, onComplete: "", oncompletetarget: Object);
    }

    /// <summary>Shows the glide of a pointer table row; with no row the pointer's glide stops where it is.</summary>
    protected void ShowPointerRow(PointerRow? row)
    {
        if (row is null)
        {
            Tween.Stop(Find("Pointer"));
            return;
        }
        CallPointer(row.startx, row.starty, row.endX, row.endy);
    }

    /// <summary>Shows or hides the pointer hint; its glide goes on unseen.</summary>
    public void PointerFlag(bool y) => Find("Pointer").Get<SpriteRenderer>().Enabled = y;

    // Step objects ---------------------------------------------------------------------------------------------

    /// <summary>The pulse: a ping-pong scale out to <see cref="PulseScale"/> and back; an object that pulses already is left as it is.</summary>
    protected void blinking(SceneObject obj1)
    {
        if (Tween.IsRunning(obj1, TweenKind.Scale, LoopType.PingPong))
        {
            return;
        }
        Tween.ScaleTo(obj1, x: PulseScale, y: PulseScale, time: 0.4f, easeType: EaseType.Linear, loopType: LoopType.PingPong);
    }

    /// <summary>Destroys the drag behaviour and the box of a step object that has landed.</summary>
    protected void removeDrag(SceneObject obj)
    {
        if (obj.TryGet(out DragBehaviour? drag))
        {
            Destroy(drag);
        }
        if (obj.TryGet(out BoxCollider? box))
        {
            Destroy(box);
        }
    }

    // The next button and the thank-you dialog -----------------------------------------------------------------

    protected void HideNext() => NextButton.Hide(Find("next"));

    protected void ShowNext() => NextButton.Show(Find("next"));

    /// <summary>The thank-you dialog of a finished scene, shown for 5 seconds.</summary>
    protected IEnumerable<Wait> showdiag()
    {
        Find("thankyou").Get<MeshRenderer>().Enabled = true;
        yield return Wait.Seconds(5f);
        Find("thankyou").Get<MeshRenderer>().Enabled = false;
    }

    // The germ test --------------------------------------------------------------------------------------------

    /// <summary>
    /// One frame of the germ test: each germ of the group named <see cref="germstring"/> under the tip of
    /// <see cref="RubbingTool"/> fades by <paramref name="fadeStep"/>, or bursts once its alpha is no more than
    /// <paramref name="burstAt"/>, and the scrubbing sound plays.
    /// </summary>
    protected void GermTest(float fadeStep, float burstAt)
    {
        // The group's boxes are read with one check while nothing in it has changed, and once the tip is read the
        // germs whose boxes miss it are passed by the engine; a destroyed or switched-off germ's box is none and never
        // overlaps. The group and the tip's box are read once a frame, and again after a burst: a group end inside
        // the loop may ready the next tool and its group.
        SceneObject group = _germGroup.Find(Host, germstring);
        int count = _germBounds.Of(group);
        Bounds tip = default;
        bool tipRead = false;
        for (int i = 0; i < count; i++)
        {
            if (tipRead && (i = _germBounds.Next(tip, i)) == count)
            {
                break;
            }
            BoxCollider? box = _germBounds[i];
            if (box is null && group.Child(i).IsDestroyed)
            {
                continue;
            }
            if (!tipRead)
            {
                tip = _tip.Of(RubbingTool, 0).Bounds;
                tipRead = true;
            }
            // A germ without a box throws here, as its lookup does.
            if (tip.Intersects(box is not null ? _germBounds.Box(i) : _germBoxes.Of(group, i).Bounds))
            {
                SceneObject germ = group.Child(i);
                decreaseAlpha(germ, _germSprites.Of(group, i), fadeStep, burstAt);
                if (germ.IsDestroyed)
                {
                    group = _germGroup.Find(Host, germstring);
                    tipRead = false;
                }
                count = _germBounds.Of(group);
            }
        }
    }

    private readonly KeptBoxes<BoxCollider> _germBounds = new();

    private void decreaseAlpha(SceneObject obj, TkSprite sprite, float fadeStep, float burstAt)
    {
        float a = sprite.Color.A;
        if (a > burstAt)
        {
            sprite.Color = new Color(1f, 1f, 1f, a - fadeStep);
        }
        else
        {
            Burst(obj);
        }
        AudioSource scrub = _scrub.Find(Host, "dustremove");
        if (!scrub.IsPlaying)
        {
            scrub.Play();
        }
    }

    /// <summary>A germ of the germ test has faded to its burst threshold: what the scene does with it.</summary>
    protected virtual void Burst(SceneObject germ) { }
}
