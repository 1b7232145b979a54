using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Game.Tests;

/// <summary>Small scenes built in code for behaviour tests: a camera at z -10 over a 1280 by 720 screen, 10 units high.</summary>
internal static class Kit
{
    public static readonly SpriteCollection Sprites = new("test",
        ["plain", "1_03", "2_03", "3_03", "4_03", "5_03", "6_03", "7_03", "mix1_03", "mix2_03", "dough2_sc2_02", "dough3_sc2_02", "shape1"]);

    public static readonly GameSettings Settings = new()
    {
        AdApplicationId = "app-1",
        BannerUnitId = "banner-1",
        InterstitialUnitId = "inter-1",
        RewardedUnitId = "reward-1",
        PrivacyPolicyUrl = "https://example.org/privacy",
        RatingUrl = "https://example.org/rate",
    };

    public static GameHost Host(Action<Scene> populate) =>
        Host(new MemoryPreferenceStore(), ("fixture", populate));

    /// <summary>A build of the given scenes, numbered in order, each with the camera.</summary>
    public static GameHost Host(IPreferenceStore preferences, params (string Name, Action<Scene> Populate)[] scenes) =>
        new(new GameBuild("fixture", [.. scenes.Select(s => new SceneSource(s.Name, scene =>
        {
            SceneObject camera = scene.CreateObject("Main Camera");
            camera.LocalPosition = new Vector3(0, 0, -10);
            camera.Add<Camera>().OrthographicSize = 5;
            s.Populate(scene);
        }))]), new GameHostOptions { FailOnError = true, Preferences = preferences, Settings = Settings });

    /// <summary>An object with a unit box, a mesh and a toolkit sprite, as step objects and germs have.</summary>
    public static SceneObject Sprite(this Scene scene, string name, Vector3 at, SceneObject? parent = null)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.Add<BoxCollider>();
        o.Add<MeshRenderer>();
        o.Add<TkSprite>().SetSprite(Sprites, "plain");
        return o;
    }

    public static SceneObject Sound(this Scene scene, string name)
    {
        SceneObject o = scene.CreateObject(name);
        o.Add<AudioSource>();
        return o;
    }

    public static Vector2 Screen(this GameHost host, Vector3 world) => host.Scene.MainCamera!.WorldToScreen(world);

    public static void Press(this GameHost host, Vector3 world)
    {
        host.Input.Press(host.Screen(world));
        host.Step();
    }

    public static void MoveTo(this GameHost host, Vector3 world)
    {
        host.Input.MoveTo(host.Screen(world));
        host.Step();
    }

    public static void Release(this GameHost host)
    {
        host.Input.Release();
        host.Step();
    }

    /// <summary>Presses and releases over <paramref name="target"/>, as a tap on a button.</summary>
    public static void Tap(this GameHost host, SceneObject target)
    {
        host.Press(target.Position);
        host.Release();
    }

    /// <summary>Bytes allocated on this thread while the host runs <paramref name="seconds"/>, after half a second to settle.</summary>
    public static long AllocatedOver(this GameHost host, double seconds)
    {
        host.RunFor(0.5);
        return ThreadAllocations.Of(() => host.RunFor(seconds));
    }
}

/// <summary>Compares vectors within a tolerance.</summary>
internal sealed class Near(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    public int GetHashCode(Vector3 obj) => 0;
}
