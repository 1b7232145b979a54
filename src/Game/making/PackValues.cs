using CleanAndCook.Game.core;


namespace CleanAndCook.Game.making;

/// <summary>How one scene's packs open: whether the first tap hides the pack's partner, and the sprite a tap shows.</summary>
public sealed record PackValues(bool firstTapHidesPartner, string spriteStem, int spriteOffset, string spriteSuffix)
{
    /// <summary>"pack11" to "pack14".</summary>
    public static readonly PackValues Soap = new(true, "pack1", 0, "");

    /// <summary>"pack2_03" to "pack5_03"; the partner stays until the pack opens.</summary>
    public static readonly PackValues Second = new(false, "pack", 1, "_03");

    /// <summary>The sprite the pack shows after tap <paramref name="tap"/> (from 1).</summary>
    public string SpriteAfter(int tap) => Names.Of(spriteStem, tap + spriteOffset, spriteSuffix);
}
