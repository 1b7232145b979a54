using System.Numerics;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Input;

/// <summary>
/// One finger on the screen, in screen pixels. Touches given between frames are taken by the next frame: moves as
/// they come, and at most one press or lift per frame, so a press and its lift never fall in the same frame.
/// </summary>
public sealed class TouchInput
{
    private readonly GameHost _host;
    private readonly Queue<(Kind Kind, Vector2 At)> _pending = new();
    private readonly List<Behaviour> _pressed = [];
    private bool _down;
    private bool _movedThisFrame;

    internal TouchInput(GameHost host) => _host = host;

    private enum Kind
    {
        Press,
        Move,
        Release,
    }

    /// <summary>Where the finger is (or was last), in screen pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>1 while a touch lasts, including its lift frame; else 0.</summary>
    public int TouchCount { get; private set; }

    public TouchPhase Phase { get; private set; }

    /// <summary>True only in the frame of a press.</summary>
    public bool PressedThisFrame => Phase == TouchPhase.Began;

    public bool IsDown => _down;

    /// <summary>
    /// True in the frame a touch begins: as on a phone, a touch that begins is also reported as the primary mouse
    /// button pressed in that frame, for the behaviours that poll the mouse.
    /// </summary>
    public bool PrimaryButtonPressedThisFrame => Phase == TouchPhase.Began;

    /// <summary>The object the current press hit, or null.</summary>
    public SceneObject? PressedObject { get; private set; }

    /// <summary>Puts the finger down at <paramref name="screen"/>; taken by the next frame.</summary>
    public void Press(Vector2 screen) => _pending.Enqueue((Kind.Press, screen));

    public void MoveTo(Vector2 screen) => _pending.Enqueue((Kind.Move, screen));

    /// <summary>Lifts the finger where it is; taken by the next frame.</summary>
    public void Release() => _pending.Enqueue((Kind.Release, Position));

    /// <summary>The touch position in world coordinates of the main camera (z: the camera's plus <paramref name="depth"/>).</summary>
    public Vector3 WorldPosition(float depth = 0f) =>
        _host.Scene.MainCamera is { } camera ? camera.ScreenToWorld(Position, depth) : new Vector3(Position, depth);

    internal void Frame()
    {
        if (Phase == TouchPhase.Ended)
        {
            TouchCount = 0;
        }
        Phase = _down ? TouchPhase.Stationary : TouchPhase.None;
        _movedThisFrame = false;
        bool phaseTaken = false;
        while (_pending.Count > 0)
        {
            (Kind kind, Vector2 at) = _pending.Peek();
            if (kind != Kind.Move && phaseTaken)
            {
                break;
            }
            _pending.Dequeue();
            switch (kind)
            {
                case Kind.Move:
                    _movedThisFrame |= Position != at;
                    Position = at;
                    break;
                case Kind.Press when !_down:
                    Position = at;
                    phaseTaken = true;
                    BeginPress();
                    break;
                case Kind.Release when _down:
                    phaseTaken = true;
                    EndPress();
                    break;
                default:
                    break;
            }
        }
        if (phaseTaken)
        {
            return;
        }
        if (_down)
        {
            if (_movedThisFrame)
            {
                Phase = TouchPhase.Moved;
            }
            DragStep();
        }
    }

    private void BeginPress()
    {
        _down = true;
        TouchCount = 1;
        Phase = TouchPhase.Began;
        _pressed.Clear();
        PressedObject = _host.HitTest(Position);
        if (PressedObject is null)
        {
            return;
        }
        foreach (Component c in PressedObject.ComponentList)
        {
            if (c is Behaviour b && b.IsActiveAndEnabled)
            {
                _pressed.Add(b);
            }
        }
        for (int i = 0; i < _pressed.Count; i++)
        {
            Behaviour b = _pressed[i];
            if (b.IsActiveAndEnabled)
            {
                _host.CallHook(b, Hook.Press);
            }
        }
    }

    private void DragStep()
    {
        for (int i = 0; i < _pressed.Count; i++)
        {
            Behaviour b = _pressed[i];
            // A press ends silently for a behaviour destroyed or switched off since.
            if (!b.IsActiveAndEnabled)
            {
                _pressed.RemoveAt(i--);
                continue;
            }
            _host.CallHook(b, Hook.Drag);
        }
    }

    private void EndPress()
    {
        _down = false;
        Phase = TouchPhase.Ended;
        for (int i = 0; i < _pressed.Count; i++)
        {
            Behaviour b = _pressed[i];
            if (b.IsActiveAndEnabled)
            {
                _host.CallHook(b, Hook.Release);
            }
        }
        _pressed.Clear();
        PressedObject = null;
    }

    internal void Reset()
    {
        _pressed.Clear();
        PressedObject = null;
    }
}
