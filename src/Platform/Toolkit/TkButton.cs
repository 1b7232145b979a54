using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Toolkit;

/// <summary>
/// A toolkit button: pressed and released over its own collider while enabled, it sends <see cref="Operation"/> to
/// <see cref="Target"/>, with <see cref="Itemno"/> as the argument when it is not 0 and without one when it is 0.
/// The target must answer; a target that does not is reported on the console.
/// </summary>
public sealed class TkButton : Behaviour
{
    private bool _pressed;

    /// <summary>The object the operation is sent to; null sends nothing.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>The operation sent at the release; empty sends nothing.</summary>
    public string Operation { get; set; } = "";

    /// <summary>The button's number, sent as the argument when it is not 0.</summary>
    public int Itemno { get; set; }

    protected override void OnPress() => _pressed = true;

    protected override void OnRelease()
    {
        bool pressed = _pressed;
        _pressed = false;
        // A finger that slides off the button before it lifts cancels the press.
        if (!pressed || !IsUnderFinger() || Target is not { } target)
        {
            return;
        }
        if (Itemno != 0)
        {
            target.SendMessage(Operation, Itemno, SendMessageOptions.RequireReceiver);
        }
        else
        {
            target.SendMessage(Operation, SendMessageOptions.RequireReceiver);
        }
    }

    protected override void OnDisable() => _pressed = false;

    private bool IsUnderFinger()
    {
        Vector3 world = Host.Input.WorldPosition();
        var point = new Vector2(world.X, world.Y);
        foreach (Component c in Object.ComponentList)
        {
            if (c is Collider collider && collider.Bounds.ContainsXY(point))
            {
                return true;
            }
        }
        return false;
    }
}
