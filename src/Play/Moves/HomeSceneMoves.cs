using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Player;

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
        if (host.TryFind("next", out SceneObject? next) && Sight.IsPressableButton(host, next))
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
        for (int i = 1; i <= 3; i++)
        {
            if (host.TryFind("stovedentgerm" + i.ToString(CultureInfo.InvariantCulture), out SceneObject? dent) && Sight.IsShown(dent) &&
                host.TryFind("bowl" + (20 + i).ToString(CultureInfo.InvariantCulture), out SceneObject? target))
            {
                return target;
            }
        }
        return null;
    }

    private static SceneObject? Pulsing(GameHost host) =>
        Sight.ActiveObjects(host).FirstOrDefault(o => Sight.IsDraggable(o) && Sight.IsPulsing(o));
}
