using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Bench;

/// <summary>
/// The busiest steady frame of each cleaning form in the hotel lobby, against the least work such a frame must do:
/// rubbing a germ with a held tool, a held litter item on its way to a bowl, and the finish playing. All run in one
/// process, with warm-up and measured iterations fixed, so that the ratios hold from one run to the next.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[WarmupCount(Runs.FrameWarmups)]
[IterationCount(Runs.Iterations)]
public class Frames
{
    private GameHost _rubbing = null!;
    private GameHost _pouring = null!;
    private GameHost _finish = null!;
    private TkSprite _rubbed = null!;
    private Color _rubbedColor;
    private readonly Vector2[] _rubPoints = new Vector2[2];
    private readonly Vector2[] _pourPoints = new Vector2[2];
    private int _frame;
    private Floor _floor = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rubbing = Lobby.AtFirstTool();
        SceneObject tool = _rubbing.Find("tool1");
        SceneObject group = _rubbing.Find("SCENE GERMS").Child(0);
        SceneObject germ = group.Child(0);
        Camera camera = _rubbing.Scene.MainCamera!;
        Vector3 grip = tool.Position;
        Vector3 onGerm = grip + (germ.Get<BoxCollider>().Bounds.Center - tool.Child(0).Get<BoxCollider>().Bounds.Center);
        _rubbing.Input.Press(camera.WorldToScreen(grip));
        _rubbing.Step();
        _rubbing.Input.MoveTo(camera.WorldToScreen(onGerm));
        _rubbing.Step();
        _rubbed = germ.Get<TkSprite>();
        _rubbedColor = _rubbed.Color;
        _rubPoints[0] = camera.WorldToScreen(onGerm + new Vector3(0.05f, 0f, 0f));
        _rubPoints[1] = camera.WorldToScreen(onGerm - new Vector3(0.05f, 0f, 0f));
        Rubbing();
        Lobby.Check(_rubbing, _rubbed.Color.A < 1f, "a germ fading under the tip");
        float fadeStep = _rubbedColor.A - _rubbed.Color.A;
        _floor = new Floor(_rubbing, camera, grip - camera.ScreenToWorld(camera.WorldToScreen(grip)), tool, group, _rubPoints, _rubbedColor.A, fadeStep);
        Lobby.Check(_rubbing, _floor.Run(0) > 0 && _floor.Run(1) > 0 && _floor.Faded == _rubbed.Color.A, "the least work's tip on a germ, fading it as the frame does");

        _pouring = Lobby.Open();
        SceneObject litter = _pouring.Find("litter1");
        Vector3 held = litter.Position + new Vector3(0f, 2f, 0f);
        _pouring.Input.Press(camera.WorldToScreen(litter.Position));
        _pouring.Step();
        _pourPoints[0] = _pouring.Scene.MainCamera!.WorldToScreen(held);
        _pourPoints[1] = _pouring.Scene.MainCamera!.WorldToScreen(held + new Vector3(0.1f, 0f, 0f));
        HeldPouringObject();
        Lobby.Check(_pouring, _pouring.Input.PressedObject == litter, "a litter item held");

        _finish = Lobby.AtFinish();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rubbing.Dispose();
        _pouring.Dispose();
        _finish.Dispose();
    }

    /// <summary>What the rubbing frame cannot do without, done directly on numbers taken from the lobby.</summary>
    [Benchmark(Baseline = true)]
    public int LeastWork() => _floor.Run(++_frame & 1);

    [Benchmark]
    public void Rubbing()
    {
        // The finger goes to and fro over the germ; its opacity is put back so that it never bursts.
        _rubbing.Input.MoveTo(_rubPoints[++_frame & 1]);
        _rubbed.Color = _rubbedColor;
        _rubbing.Step();
    }

    [Benchmark]
    public void HeldPouringObject()
    {
        _pouring.Input.MoveTo(_pourPoints[++_frame & 1]);
        _pouring.Step();
    }

    [Benchmark]
    public void FinishPlaying() => _finish.Step();

    /// <summary>
    /// The work of a rubbing frame that no engine can leave out: the two behaviour calls the host makes (the
    /// controller's per-frame call, the held tool's drag step), the finger's point taken to the tool's local position,
    /// the tool's world translation (nothing else of it changed) and its tip's whole world matrix, the tip's box, its
    /// tests against the boxes of the group's germs (they stand still), the fade of each germ under it (its alpha read,
    /// held against the burst threshold and written less the step), and the eases and write-back of the tweens that
    /// run (the held tool's own is paused).
    /// </summary>
    private sealed class Floor
    {
        private readonly Vector3 _screenToWorld;
        private readonly float _unitsPerPixel;
        private readonly Vector3 _offset;
        private readonly Vector2[] _points;
        private readonly Matrix4x4 _parentWorld;
        private readonly Matrix4x4 _parentInverse;
        private Matrix4x4 _toolWorld;
        private Vector3 _toolLocal;
        private readonly Matrix4x4 _tipLocal;
        private readonly Vector3 _tipCenter;
        private readonly Vector3 _tipHalf;
        private readonly Bounds[] _germs;
        private readonly float[] _alphas;
        private readonly float _fadeStep;
        private float _faded = float.NaN;
        private readonly Vector3[] _from;
        private readonly Vector3[] _to;
        private readonly EaseType[] _eases;
        private readonly float[] _perFrame;
        private readonly float[] _progress;
        private readonly Vector3[] _values;
        private readonly Call _update = new Counter();
        private readonly Call _drag = new Counter();

        public Floor(GameHost host, Camera camera, Vector3 offset, SceneObject tool, SceneObject group, Vector2[] points, float alpha, float fadeStep)
        {
            // The camera's screen-to-world map is a scale and a shift.
            _screenToWorld = camera.ScreenToWorld(Vector2.Zero);
            _unitsPerPixel = camera.ScreenToWorld(Vector2.One).X - _screenToWorld.X;
            _offset = offset;
            _points = points;
            _parentWorld = tool.Parent!.WorldMatrix;
            Matrix4x4.Invert(_parentWorld, out _parentInverse);
            _toolWorld = tool.WorldMatrix;
            SceneObject tip = tool.Child(0);
            _tipLocal = tip.LocalMatrix;
            BoxCollider tipBox = tip.Get<BoxCollider>();
            _tipCenter = tipBox.Center;
            _tipHalf = tipBox.Size * 0.5f;
            _germs = [.. group.Children.Select(g => g.Get<BoxCollider>().Bounds)];
            // As the rubbing frame has them: the germ's alpha put back each frame, so that it never bursts.
            _alphas = [.. _germs.Select(_ => alpha)];
            _fadeStep = fadeStep;
            List<TweenInfo> tweens = [.. host.Scene.AllObjects().Concat(host.Kept.AllObjects())
                .Where(o => o.ActiveInHierarchy).SelectMany(Tween.Running).Where(t => !t.IsPaused)];
            _from = [.. tweens.Select(t => t.From)];
            _to = [.. tweens.Select(t => t.To)];
            _eases = [.. tweens.Select(t => t.EaseType)];
            _perFrame = [.. tweens.Select(t => host.FrameTime / t.Duration)];
            _progress = new float[tweens.Count];
            _values = new Vector3[tweens.Count];
        }

        /// <summary>The alpha the last germ under the tip faded to.</summary>
        public float Faded => _faded;

        /// <summary>One frame with the finger at point <paramref name="point"/>; the number of germs under the tip.</summary>
        public int Run(int point)
        {
            _update.Update();
            _drag.Update();
            Vector2 screen = _points[point];
            Vector3 world = new Vector3(_screenToWorld.X + (screen.X * _unitsPerPixel), _screenToWorld.Y + (screen.Y * _unitsPerPixel), _screenToWorld.Z) + _offset;
            _toolLocal = Vector3.Transform(world, _parentInverse);
            _toolWorld.Translation = Vector3.Transform(_toolLocal, _parentWorld);
            Matrix4x4 tipWorld = _tipLocal * _toolWorld;
            Vector3 c = Vector3.Transform(_tipCenter, tipWorld);
            Matrix4x4 w = tipWorld;
            var extents = new Vector3(
                (MathF.Abs(w.M11) * _tipHalf.X) + (MathF.Abs(w.M21) * _tipHalf.Y) + (MathF.Abs(w.M31) * _tipHalf.Z),
                (MathF.Abs(w.M12) * _tipHalf.X) + (MathF.Abs(w.M22) * _tipHalf.Y) + (MathF.Abs(w.M32) * _tipHalf.Z),
                (MathF.Abs(w.M13) * _tipHalf.X) + (MathF.Abs(w.M23) * _tipHalf.Y) + (MathF.Abs(w.M33) * _tipHalf.Z));
            var tip = new Bounds(c - extents, c + extents);
            int hits = 0;
            for (int i = 0; i < _germs.Length; i++)
            {
                if (tip.Intersects(_germs[i]))
                {
                    hits++;
                    float a = _alphas[i];
                    _faded = a > 0f ? a - _fadeStep : a;
                }
            }
            for (int i = 0; i < _values.Length; i++)
            {
                float p = _progress[i] + _perFrame[i];
                _progress[i] = p >= 1f ? 0f : p;
                _values[i] = Vector3.Lerp(_from[i], _to[i], Ease.Evaluate(_eases[i], p));
            }
            return hits;
        }
    }

    // Called through the virtual table, as the host calls a behaviour.
    private abstract class Call
    {
        public abstract void Update();
    }

    private sealed class Counter : Call
    {
        public int Calls { get; private set; }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public override void Update() => Calls++;
    }
}
