/*
 * Each Update moves a stored alpha one step and writes it to the sprite over plain white, with
 * decAlpha choosing the direction until a limit flips it.
 */
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.core.effects;

/// <summary>Fades its toolkit sprite out and in by <see cref="speed"/> a frame, with one still frame at each turn.</summary>
public sealed class GlowEffect : Behaviour
{
    private float aplhaVal = 1f;
    private bool decAlpha = true;
    public float speed;

    protected override void Update()
    {
        if (decAlpha)
        {
            decreaseAlpha();
        }
        else
        {
            increaseAlpha();
        }
    }

    private void decreaseAlpha()
    {
        if (aplhaVal <= 0f)
        {
            decAlpha = false;
            return;
        }
        // The limit is tested before this step, so alpha can pass it: at speed 0.3 it goes from
        // 0.1 to -0.2 and turns on the next frame.
        aplhaVal -= speed;
        Object.Get<TkSprite>().Color = new Color(1f, 1f, 1f, aplhaVal);
    }

    private void increaseAlpha()
    {
        if (aplhaVal >= 1f)
        {
            decAlpha = true;
            return;
        }
        aplhaVal += speed;
        Object.Get<TkSprite>().Color = new Color(1f, 1f, 1f, aplhaVal);
    }
}
