using CleanAndCook.Game.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Tweens;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Moves;

/// <summary>
/// The moves of the pizza scene, the shopping scene and the recipe viewers, from what their screens show. Pizza: bake
/// on the stove, then each category in bar order with the first item of its dialog, a few taps of cheese on the
/// pizza, next; in the final stage the oven, eat and a few bites, then back. Shopping: wait for the pointer (the
/// general rules follow it), then next. Recipes: page up to the last page, then next.
/// </summary>
public sealed class FoodSceneMoves
{
    /// <summary>Toppings and bites the player leaves on the pizza.</summary>
    public const int Taps = 3;

    private const int Categories = 5;

    private readonly HashSet<int> _categoriesPressed = [];
    private Scene? _scene;
    private bool _stoveStarted;
    private bool _ovenStarted;

    /// <summary>Adds the moves of these scenes to <paramref name="moves"/>.</summary>
    public static SceneMoves AddTo(SceneMoves moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        var food = new FoodSceneMoves();
        return moves.Add("scene4", food.Pizza).Add("shoppingscript", food.Shopping).Add("scene2recipe", food.Recipe)
            .Add("scene3recipe", food.Recipe);
    }

    /// <summary>True for the scenes these moves play.</summary>
    public static bool Plays(string scene) => scene is "scene4" or "shoppingscript" or "scene2recipe" or "scene3recipe";

    /// <summary>True once the scene shown has played what it offers: bites on the pizza, the basket full, the last recipe page.</summary>
    public static bool Finished(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Frame > 0 && host.Scene.Name switch
        {
            "scene4" => Bites(host) >= Taps,
            "shoppingscript" => NextButton.Shown(host),
            "scene2recipe" or "scene3recipe" => OnLastPage(host),
            _ => false,
        };
    }

    // Pizza --------------------------------------------------------------------------------------------------------

    /// <summary>True the first time a scene is looked at: its start has not run yet, so what it shows is not what it will show.</summary>
    private bool Fresh(GameHost host)
    {
        if (host.Scene == _scene)
        {
            return false;
        }
        _scene = host.Scene;
        _categoriesPressed.Clear();
        _stoveStarted = false;
        _ovenStarted = false;
        return true;
    }

    private PlayerAction? Pizza(GameHost host)
    {
        if (Fresh(host))
        {
            return PlayerAction.Wait(0.05);
        }
        if (FirstItemShown(host) is { } item)
        {
            // A button still dropping in slips from under the finger before it lifts.
            return Sight.IsSliding(item) || !Sight.IsPressableButton(host, item)
                ? PlayerAction.Wait(0.1)
                : PlayerAction.Press(item);
        }
        if (!host.TryFind("Pizza", out SceneObject? pizza))
        {
            return PlayerAction.Missing("Pizza");
        }
        if (host.TryFind("scrollBar", out _))
        {
            if (!host.TryFind("Mainbg (1)", out SceneObject? table))
            {
                return PlayerAction.Missing("Mainbg (1)");
            }
            if (!Sight.IsShown(table))
            {
                // The stove bakes for a while; a press in the bar meanwhile would stop it.
                return _stoveStarted ? PlayerAction.Wait(0.5) : Press(host, nameof(Scene4.bakingScene), () => _stoveStarted = true);
            }
            for (int c = 1; c <= Categories; c++)
            {
                if (!_categoriesPressed.Contains(c))
                {
                    int chosen = c;
                    return Press(host, nameof(Scene4.btnSelection), () => _categoriesPressed.Add(chosen), itemno: c);
                }
            }
            if (Toppings(pizza) < Taps)
            {
                return PlayerAction.Press(pizza);
            }
            return NextButton.Pressable(host) is { } next ? PlayerAction.Press(next) : PlayerAction.Wait(0.5);
        }
        if (!_ovenStarted)
        {
            return Press(host, nameof(Scene4.bakePizza), () => _ovenStarted = true);
        }
        // The oven carries the pizza over to the table, where the eat button waits.
        if (host.TryFind("eat", out SceneObject? eat))
        {
            if (!host.TryFind("Main Camera", out SceneObject? camera))
            {
                return PlayerAction.Missing("Main Camera");
            }
            return Tween.Running(camera).Count == 0 && Reach.OffScreen(host, Sight.Center(eat)) is null ? Press(host, nameof(Scene4.eatBtn)) : PlayerAction.Wait(0.5);
        }
        return Bites(host) < Taps ? PlayerAction.Press(pizza) : Press(host, nameof(Scene4.backBtn));
    }

    /// <summary>The first item of the ingredient dialog that is open, shown whether or not a touch reaches it yet; null while none is open.</summary>
    private static SceneObject? FirstItemShown(GameHost host) =>
        Sight.FirstActive(host, static o => Sight.Sends(o, nameof(Scene4.onItemsPress), 1) && Sight.IsShownButton(o));

    private static int Toppings(SceneObject pizza) => pizza.Children.Count(c => c.Name.StartsWith("item", StringComparison.Ordinal));

    private static int Bites(GameHost host) => host.Scene.Roots.Count(o => o.Name == "mask(Clone)" && !o.IsDestroyed);

    // Shopping and recipes -----------------------------------------------------------------------------------------

    private PlayerAction? Shopping(GameHost host)
    {
        if (Fresh(host))
        {
            return PlayerAction.Wait(0.05);
        }
        if (!host.TryFind("Pointer", out SceneObject? pointer))
        {
            return PlayerAction.Missing("Pointer");
        }
        if (Sight.IsShown(pointer))
        {
            return null;
        }
        // While the girl walks in nothing can be taken yet; the back button must not tempt the player.
        return NextButton.Pressable(host) is { } next ? PlayerAction.Press(next) : PlayerAction.Wait(0.5);
    }

    private PlayerAction? Recipe(GameHost host)
    {
        if (Fresh(host))
        {
            return PlayerAction.Wait(0.05);
        }
        foreach (string page in (ReadOnlySpan<string>)[PageShown, PageCount])
        {
            if (!host.TryFind(page, out SceneObject? label))
            {
                return PlayerAction.Missing(page);
            }
            if (!label.Has<TextLabel>())
            {
                return PlayerAction.GiveUp($"'{label.Path}' shows no text to read the page from.");
            }
        }
        if (!OnLastPage(host))
        {
            return Press(host, nameof(RecipeViewer.up));
        }
        return NextButton.Pressable(host) is { } next ? PlayerAction.Press(next) : null;
    }

    private const string PageShown = "imagenumber";
    private const string PageCount = "totalcount";

    private static bool OnLastPage(GameHost host) =>
        Text(host, PageShown) is { } shown && Text(host, PageCount) is { } count && "/ " + shown == count;

    private static string? Text(GameHost host, string name) =>
        host.TryFind(name, out SceneObject? obj) && obj.TryGet(out TextLabel? label) ? label.Text : null;

    /// <summary>
    /// Presses the shown button whose press sends <paramref name="operation"/> (with <paramref name="itemno"/> when one is
    /// asked for), noting it with <paramref name="pressed"/>; null when none shows. The scenes' code looks these buttons up
    /// by no name: a child knows them by what they show and do.
    /// </summary>
    private static PlayerAction? Press(GameHost host, string operation, Action? pressed = null, int? itemno = null)
    {
        if (Sight.PressableSending(host, operation, itemno) is not { } button)
        {
            return null;
        }
        pressed?.Invoke();
        return PlayerAction.Press(button);
    }
}
