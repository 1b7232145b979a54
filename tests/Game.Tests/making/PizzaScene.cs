using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Game.Tests.making;

/// <summary>The pizza scene driven by touches: category and item buttons, taps on the pizza.</summary>
internal static class PizzaScene
{
    /// <summary>The scene alone, started.</summary>
    public static GameHost Open(IPreferenceStore? preferences = null)
    {
        GameHost host = TestGame.Open("scene4", preferences);
        host.Step();
        return host;
    }

    /// <summary>Presses category button <paramref name="i"/> and lets its dialog drop in.</summary>
    public static void Category(GameHost host, int i)
    {
        host.Tap(host.Find(i == 6 ? "sideorderBtn" : "category" + i));
        host.RunFor(0.5);
    }

    /// <summary>Presses the item button <paramref name="name"/> of the open dialog ("bun2", "cheese1").</summary>
    public static void Item(GameHost host, string name) => host.Tap(host.Find(name));

    /// <summary>A point on the pizza's box near its lower left corner, where no dialog covers it.</summary>
    public static Vector3 OnPizza(GameHost host)
    {
        Bounds box = host.Find("Pizza").Get<BoxCollider>().Bounds;
        return new Vector3(box.Min.X + 0.3f, box.Min.Y + 0.3f, 0f);
    }

    /// <summary>Taps the world point <paramref name="at"/>: a touch down and up again.</summary>
    public static void TapAt(GameHost host, Vector3 at)
    {
        host.Press(at);
        host.Release();
    }

    /// <summary>The top-level object <paramref name="name"/>, active or not.</summary>
    public static SceneObject Root(GameHost host, string name) => host.Scene.Roots.Single(o => o.Name == name);

    /// <summary>The toppings placed so far, in the order placed.</summary>
    public static List<SceneObject> Toppings(GameHost host) =>
        [.. host.Find("Pizza").Children.Where(c => c.Name.StartsWith("item", StringComparison.Ordinal))];

    /// <summary>The bite marks left so far.</summary>
    public static List<SceneObject> Bites(GameHost host) =>
        [.. host.Scene.Roots.Where(o => o.Name == "mask(Clone)" && !o.IsDestroyed)];
}
