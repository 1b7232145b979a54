using CleanAndCook.Platform.Behaviours;

namespace CleanAndCook.Game.core.effects;

/// <summary>Switches its effect object off again one second after each switching on.</summary>
public sealed class particleCoding : Behaviour
{
    protected override void OnEnable() => Invoke(nameof(hideP), 1f);

    private void hideP() => Object.SetActive(false);
}
