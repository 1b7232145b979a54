using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Bench;

/// <summary>
/// The busiest steady frame of each cleaning form in the hotel lobby, against the least work such a frame must do:
/// rubbing a germ with a held tool, a held litter item on its way to a bowl, and the finish playing.
/// </summary>
[MemoryDiagnoser]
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
        _floor = new Floor(_rubbing, tool.Child(0), group);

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

    /// <summary>The same box tests on boxes worked out beforehand, the same ease updates and the same calls, nothing else.</summary>
    [Benchmark(Baseline = true)]
    public float LeastWork() => _floor.Run();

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

    /// <summary>What the rubbing frame cannot do without: its box tests, its tip's box, its tweens' eases and its per-frame calls.</summary>
    private sealed class Floor
    {
        private readonly Bounds[] _germs;
        private readonly Vector3 _tipCenter;
        private readonly Vector3 _tipHalf;
        private readonly Matrix4x4 _tipWorld;
        private readonly Vector3[] _from;
        private readonly Vector3[] _to;
        private readonly Vector3[] _values;
        private readonly EaseType[] _eases;
        private readonly Call[] _calls;
        private float _t;

        public Floor(GameHost host, SceneObject tip, SceneObject group)
        {
            BoxCollider tipBox = tip.Get<BoxCollider>();
            _tipCenter = tipBox.Center;
            _tipHalf = tipBox.Size * 0.5f;
            _tipWorld = tip.WorldMatrix;
            _germs = [.. group.Children.Select(g => g.Get<BoxCollider>().Bounds)];
            List<TweenInfo> tweens = [.. All(host).SelectMany(Tween.Running)];
            _from = [.. tweens.Select(t => t.From)];
            _to = [.. tweens.Select(t => t.To)];
            _eases = [.. tweens.Select(t => t.EaseType)];
            _values = new Vector3[tweens.Count];
            int calls = All(host).Sum(o => o.GetAll<Behaviour>().Count(b => b.IsActiveAndEnabled));
            _calls = [.. Enumerable.Range(0, calls).Select(_ => (Call)new Counter())];
        }

        private static IEnumerable<SceneObject> All(GameHost host) =>
            host.Scene.AllObjects().Concat(host.Kept.AllObjects()).Where(o => o.ActiveInHierarchy);

        public float Run()
        {
            Vector3 c = Vector3.Transform(_tipCenter, _tipWorld);
            Matrix4x4 w = _tipWorld;
            var extents = new Vector3(
                (MathF.Abs(w.M11) * _tipHalf.X) + (MathF.Abs(w.M21) * _tipHalf.Y) + (MathF.Abs(w.M31) * _tipHalf.Z),
                (MathF.Abs(w.M12) * _tipHalf.X) + (MathF.Abs(w.M22) * _tipHalf.Y) + (MathF.Abs(w.M32) * _tipHalf.Z),
                (MathF.Abs(w.M13) * _tipHalf.X) + (MathF.Abs(w.M23) * _tipHalf.Y) + (MathF.Abs(w.M33) * _tipHalf.Z));
            var tip = new Bounds(c - extents, c + extents);
            int hits = 0;
            for (int i = 0; i < _germs.Length; i++)
            {
                hits += tip.Intersects(_germs[i]) ? 1 : 0;
            }
            _t = _t >= 1f ? 0f : _t + (1f / 60f);
            for (int i = 0; i < _values.Length; i++)
            {
                _values[i] = Vector3.Lerp(_from[i], _to[i], Ease.Evaluate(_eases[i], _t));
            }
            for (int i = 0; i < _calls.Length; i++)
            {
                _calls[i].Update();
            }
            return hits + (_values.Length > 0 ? _values[0].X : 0f);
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
