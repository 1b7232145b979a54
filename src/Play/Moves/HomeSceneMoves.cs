using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Moves;

/// <summary>What the home scenes with their own steps need beyond the general moves.</summary>
public static class HomeSceneMoves
{
    /// <summary>Adds the rules of the bathroom and the kitchen to <paramref name="moves"/>.</summary>
    public static SceneMoves AddTo(SceneMoves moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        // The toilet flushes for a long while with nothing to touch: wait for it rather than press back.
        moves.Add("bathroom", host => IsFlushing(host) ? PlayerAction.Wait(0.5) : null);
        // Once the stove is open no pointer shows: a pulsing object goes onto the first dent still showing.
        moves.Add("exampleclean", host => NextDent(host) is { } dent && Pulsing(host) is { } held
            ? PlayerAction.Drag(held, Sight.Center(dent))
            : null);
        return moves;
    }

    private static bool IsFlushing(GameHost host)
    {
        if (NextButton.Shown(host))
        {
            return false;
        }
        bool flushShows = host.TryFind("flushparticle", out SceneObject? flush) && flush.ChildCount > 0 && flush.Child(0).ActiveSelf;
        return flushShows || !host.TryFind("insidetoilet", out _);
    }

    private static SceneObject? NextDent(GameHost host)
    {
        if (!host.TryFind("stovescenebg", out SceneObject? stove) || stove.LocalScale.X < 1f)
        {
            return null;
        }
        for (int i = 0; i < Dents.Length; i++)
        {
            if (host.TryFind(Dents[i], out SceneObject? dent) && Sight.IsShown(dent) && host.TryFind(DentBowls[i], out SceneObject? target))
            {
                return target;
            }
        }
        return null;
    }

    // Each dent with the bowl that covers it, the first first.
    private static readonly string[] Dents = ["stovedentgerm1", "stovedentgerm2", "stovedentgerm3"];
    private static readonly string[] DentBowls = ["bowl21", "bowl22", "bowl23"];

    private static SceneObject? Pulsing(GameHost host) =>
        Sight.FirstActive(host, static o => Sight.IsDraggable(o) && Sight.IsPulsing(o));
}
