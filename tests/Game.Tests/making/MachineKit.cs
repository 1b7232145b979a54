using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.Tests.making;

/// <summary>Looks and touches for the machine scenes and the bottle lines, by object name.</summary>
internal static class MachineKit
{
    /// <summary>Opens the scene and runs its first frame, in which it starts.</summary>
    public static GameHost Open(string scene)
    {
        GameHost host = TestGame.Open(scene);
        host.Step();
        return host;
    }

    /// <summary>A tap on the named button: press, then release in the next frame, when the button sends.</summary>
    public static void Tap(this GameHost host, string name) => Kit.Tap(host, host.Find(name));

    public static bool Pressable(this GameHost host, string name) => host.Find(name).Get<TkButton>().Enabled;

    /// <summary>The named object's sprite renderer is on.</summary>
    public static bool SpriteOn(this GameHost host, string name) => host.Find(name).Get<SpriteRenderer>().Enabled;

    public static bool MeshOn(this GameHost host, string name) => host.Find(name).Get<MeshRenderer>().Enabled;

    public static bool Playing(this GameHost host, string name) => host.Find(name).Get<ParticleSystem>().IsPlaying;

    public static bool NextShown(this GameHost host) => host.Pressable("next") && host.MeshOn("next");

    public static int Rewards(this GameHost host) => host.Find("sparkle").Get<ParticleSystem>().PlayCount;

    public static int EnableLines(this GameHost host) => host.Console.Lines.Count(l => l == "enable button");

    /// <summary>The pointer hint shows and glides from (<paramref name="startx"/>, <paramref name="starty"/>) towards (<paramref name="endX"/>, <paramref name="endy"/>), in its parent's coordinates.</summary>
    public static void AssertPointerGlides(this GameHost host, float startx, float starty, float endX, float endy)
    {
        SceneObject pointer = host.Find("Pointer");
        Assert.True(pointer.Get<SpriteRenderer>().Enabled, "the pointer hint is hidden");
        TweenInfo glide = Assert.Single(Tween.Running(pointer));
        Assert.Equal(new Vector3(startx, starty, 10), glide.From, new Near());
        Assert.Equal(new Vector3(endX, endy, 10), glide.To, new Near());
    }
}
