using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Play.Demo;

/// <summary>Lets the player carry its object: it follows the finger at the offset it was taken at and goes back when let go.</summary>
public sealed class DemoDrag : Behaviour
{
    private Vector3 _start;
    private Vector3 _offset;

    protected override void OnPress()
    {
        _start = Object.Position;
        _offset = Object.Position - Host.Input.WorldPosition();
        Tween.Pause(Object);
    }

    protected override void OnDrag() => Object.Position = Host.Input.WorldPosition() + _offset;

    protected override void OnRelease()
    {
        Object.Position = _start;
        Tween.Resume(Object);
    }
}
