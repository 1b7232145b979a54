using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Game.core.effects;

/// <summary>Turns its object by <see cref="speed"/> degrees about z every frame while enabled.</summary>
public sealed class rotateSomething : Behaviour
{
    public float speed;

    protected override void Update() => Object.RotateZ(speed);
}
