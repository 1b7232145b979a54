using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play.Player;

namespace CleanAndCook.Play.Print;

/// <summary>
/// What is on the screen, folded into one number: which objects are active, shown, touchable and pressable, the
/// opacity of toolkit sprites in steps of 0.05, the sprite each shows, the state each running animator plays and how
/// often each particle effect has played. Positions and scales stay out, so glides and pulses are no progress.
/// The walk of the objects is kept until the host's view changes; a change of colours alone reads only the sprites,
/// and folds in only what the sprites decide, so a screen of many objects that never fade costs nothing more per fade.
/// </summary>
internal sealed class ScreenPrint
{
    private const int Shown = 1;
    private const int Live = 2;
    private const int Pressable = 4;

    private readonly List<Entry> _entries = [];
    private readonly List<TkSprite> _sprites = [];
    // The entries whose shown bit follows their sprite's opacity; every other entry's bit is fixed by the walk.
    private readonly List<int> _fading = [];
    // What each object adds before itself: sprite names, animator states, particle play counts, as hash codes.
    private readonly List<int> _extras = [];
    private Scene? _scene;
    private long _layout = -1;
    private long _colors = -1;
    private int _value;
    private int _layoutHash;
    private int _alphaStep;
    private bool _shownChanged;

    /// <summary>The number for what <paramref name="host"/> shows now.</summary>
    public int Of(GameHost host)
    {
        long colors = host.ColorVersion;
        long layout = host.LookupVersion;
        if (host.Scene != _scene || layout != _layout)
        {
            Walk(host);
            _scene = host.Scene;
            _layoutHash = LayoutHash();
            _value = Hash(ReadColors());
        }
        else if (colors != _colors && ReadColors() is int step && (step != _alphaStep || _shownChanged))
        {
            _value = Hash(step);
        }
        _layout = layout;
        _colors = colors;
        return _value;
    }

    private void Walk(GameHost host)
    {
        _entries.Clear();
        _sprites.Clear();
        _extras.Clear();
        _fading.Clear();
        foreach (Scene scene in (ReadOnlySpan<Scene>)[host.Scene, host.Kept])
        {
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                Walk(scene.Roots[i]);
            }
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].CouldShow && _entries[i].Sprite is not null)
            {
                _fading.Add(i);
            }
        }
    }

    private void Walk(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }
        bool live = false;
        bool pressable = false;
        bool rendered = false;
        TkSprite? first = null;
        int extrasFrom = _extras.Count;
        IReadOnlyList<Component> components = o.Components;
        for (int k = 0; k < components.Count; k++)
        {
            switch (components[k])
            {
                case Collider c:
                    live |= c.IsLive;
                    break;
                case TkButton b:
                    pressable |= b.Enabled && !b.IsDestroyed;
                    break;
                case TkSprite sprite when !sprite.IsDestroyed:
                    first ??= sprite;
                    _sprites.Add(sprite);
                    _extras.Add(Code(sprite.SpriteName));
                    break;
                case Animator animator:
                    _extras.Add(Code(animator.Enabled ? animator.CurrentState : null));
                    break;
                case ParticleSystem particles:
                    // A machine that pours again shows the same screen as before, but the pour is a new one.
                    _extras.Add(particles.PlayCount);
                    break;
                case Renderer r:
                    rendered |= r.IsShown;
                    break;
                default:
                    break;
            }
        }
        // Shown as the player's sight has it: a shown renderer, and the first toolkit sprite enabled and not faded out.
        bool couldShow = rendered && (first is null || first.Enabled);
        _entries.Add(new Entry(o, (live ? Live : 0) | (pressable ? Pressable : 0), couldShow ? first : null, couldShow,
            extrasFrom, _extras.Count - extrasFrom));
        for (int i = 0; i < o.ChildCount; i++)
        {
            Walk(o.Child(i));
        }
    }

    /// <summary>Sums the sprites' opacity in walk order and sets the shown bit of each entry a sprite decides; the sum in steps of 0.05.</summary>
    private int ReadColors()
    {
        // Read in every frame that a colour changes: spans, not the lists' checked indexers and enumerators.
        float alpha = 0f;
        foreach (TkSprite sprite in CollectionsMarshal.AsSpan(_sprites))
        {
            alpha += sprite.Color.A;
        }
        _shownChanged = false;
        Span<Entry> entries = CollectionsMarshal.AsSpan(_entries);
        foreach (int i in CollectionsMarshal.AsSpan(_fading))
        {
            ref Entry e = ref entries[i];
            bool shown = e.Sprite!.Color.A > Sight.Invisible;
            if (shown != e.IsShown)
            {
                e.IsShown = shown;
                _shownChanged = true;
            }
        }
        return (int)MathF.Round(alpha * 20f);
    }

    /// <summary>What the walk fixes: every entry's object, bits and extras, and the shown bit of those no sprite decides.</summary>
    private int LayoutHash()
    {
        var hash = new HashCode();
        foreach (Entry e in _entries)
        {
            for (int i = 0; i < e.ExtraCount; i++)
            {
                hash.Add(_extras[e.ExtrasFrom + i]);
            }
            hash.Add(RuntimeHelpers.GetHashCode(e.Object));
            hash.Add(e.Bits | (e.Sprite is null && e.IsShown ? Shown : 0));
        }
        return hash.ToHashCode();
    }

    private int Hash(int alphaStep)
    {
        _alphaStep = alphaStep;
        var hash = new HashCode();
        hash.Add(_layoutHash);
        Span<Entry> entries = CollectionsMarshal.AsSpan(_entries);
        foreach (int i in CollectionsMarshal.AsSpan(_fading))
        {
            hash.Add(entries[i].IsShown);
        }
        hash.Add(alphaStep);
        return hash.ToHashCode();
    }

    // As a hash adds a string: its hash code, 0 for none.
    private static int Code(string? text) => text?.GetHashCode() ?? 0;

    private struct Entry(SceneObject obj, int bits, TkSprite? sprite, bool couldShow, int extrasFrom, int extraCount)
    {
        public int ExtrasFrom { get; } = extrasFrom;

        public int ExtraCount { get; } = extraCount;

        public SceneObject Object { get; } = obj;

        public int Bits { get; } = bits;

        /// <summary>The sprite whose opacity decides whether the object shows; null when the object shows as it is.</summary>
        public TkSprite? Sprite { get; } = sprite;

        public bool CouldShow { get; } = couldShow;

        public bool IsShown { get; set; } = couldShow && sprite is null;
    }
}
