using System.Globalization;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Game.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Moves;

/// <summary>
/// The moves of the machine scenes, the hot-dog scene and the bottle lines: machine buttons pressed when they become
/// pressable, packs tapped where the tap spot shows, the pulsing object taken into the bowl, a hot dog chosen once the
/// dialog is in view, the switch and the tap pressed while their markers show, and patience while a machine or a
/// line works on its own.
/// </summary>
public static class MachineMoves
{
    private static readonly string[] MachineScenes = ["scene65", "scene75", "lastscene"];
    private static readonly string[] BottleLines = ["bottleFillingg", "bottleFilling", "bottlecap"];

    /// <summary>Seconds a wait lasts while a machine or a line works.</summary>
    private const double Patience = 0.5;

    /// <summary>Adds the moves of these scenes to <paramref name="moves"/>.</summary>
    public static SceneMoves AddMachineMoves(this SceneMoves moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        foreach (string scene in MachineScenes)
        {
            moves.Add(scene, Pressing("btn1")).Add(scene, Pressing("btn2"))
                .Add(scene, UntilNext(TapPack))
                .Add(scene, UntilNext(TakePulsingToBowl))
                .Add(scene, UntilNext(WaitWhileMachineWorks));
        }
        moves.Add("makingScript", UntilNext(ChooseHotDog))
            .Add("makingScript", UntilNext(host => PressWhileMarked(host, nameof(makingScript.buttonOnoff), "switchpointer")))
            .Add("makingScript", UntilNext(host => PressWhileMarked(host, nameof(makingScript.enabletapButton), "Pointer (2)")))
            .Add("makingScript", Pressing("btn1")).Add("makingScript", Pressing("btn2"))
            .Add("makingScript", UntilNext(TakeFirstObject))
            .Add("makingScript", UntilNext(TakePulsingToBowl))
            .Add("makingScript", UntilNext(WaitWhileMachineWorks));
        foreach (string scene in BottleLines)
        {
            moves.Add(scene, Pressing("btn1")).Add(scene, Pressing("btn2")).Add(scene, UntilNext(WaitForTheLine));
        }
        return moves;
    }

    /// <summary>Once the next button shows, the scene is done: these moves leave the player to it.</summary>
    private static SceneMove UntilNext(SceneMove move) => host => NextButton.Shown(host) ? null : move(host);

    // A machine button out of reach is left alone, as any other: the stuck report names what lies out of reach.
    private static SceneMove Pressing(string button) =>
        UntilNext(host => host.TryFind(button, out SceneObject? obj) && Sight.IsPressableButton(host, obj) ? PlayerAction.Press(obj) : null);

    /// <summary>A shown tap spot ("point" and a number) marks where the pack under it is to be tapped.</summary>
    private static PlayerAction? TapPack(GameHost host)
    {
        for (int n = 1; n <= 4; n++)
        {
            if (host.TryFind("point" + n.ToString(CultureInfo.InvariantCulture), out SceneObject? spot) && Sight.IsShown(spot)
                && host.Scene.MainCamera is { } camera
                && host.HitTest(camera.WorldToScreen(spot.Position)) is { } pack && Sight.IsPressableButton(host, pack))
            {
                return PlayerAction.Press(pack);
            }
        }
        return null;
    }

    private static PlayerAction? TakePulsingToBowl(GameHost host)
    {
        if (!host.TryFind("bowl", out SceneObject? bowl))
        {
            return null;
        }
        foreach (SceneObject obj in SceneView.Look(host).Pulsing)
        {
            return PlayerAction.Drag(obj, Sight.Center(bowl));
        }
        return null;
    }

    /// <summary>
    /// The hot-dog scene's first object lies ready beside the bowl from the start, without a pulse: the shown object a
    /// finger can take, known by the drag the game put on it, not by a name its code never looks up.
    /// </summary>
    private static PlayerAction? TakeFirstObject(GameHost host) =>
        Sight.FirstActive(host, static o => o.Has<DragBehaviour>() && Sight.IsDraggable(o) && Sight.IsShown(o)) is { } first
            && host.TryFind("bowl", out SceneObject? bowl)
            ? PlayerAction.Drag(first, Sight.Center(bowl))
            : null;

    /// <summary>Waits for the hot-dog dialog to come into view, then chooses its first hot dog.</summary>
    private static PlayerAction? ChooseHotDog(GameHost host)
    {
        if (!host.TryFind("hotdog Diag", out SceneObject? dialog))
        {
            return null;
        }
        SceneObject? choice = dialog.Children.FirstOrDefault(c => !c.IsDestroyed && c.ActiveInHierarchy);
        if (choice is null)
        {
            return null;
        }
        return Sight.IsPressableButton(host, choice) ? PlayerAction.Press(choice) : PlayerAction.Wait(Patience);
    }

    // The switch and the tap are known by what their press does; the code looks only their markers up.
    private static PlayerAction? PressWhileMarked(GameHost host, string operation, string marker) =>
        host.TryFind(marker, out SceneObject? mark) && Sight.IsShown(mark) && Sight.PressableSending(host, operation) is { } obj
            ? PlayerAction.Press(obj)
            : null;

    /// <summary>While the machine's hand works and nothing else asks for the player, the player watches.</summary>
    private static PlayerAction? WaitWhileMachineWorks(GameHost host) =>
        host.TryFind("machineanim", out SceneObject? machine) && machine.TryGet(out Animator? hand) && hand.CurrentState == "handanimation"
            ? PlayerAction.Wait(Patience)
            : null;

    /// <summary>A bottle line moves on by itself between its presses; until its next button shows there is only watching.</summary>
    private static PlayerAction? WaitForTheLine(GameHost host) => PlayerAction.Wait(Patience);
}
