using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Play.Screen;

/// <summary>
/// What is on the screen, folded into one number: which objects are active, shown, touchable and pressable, the
/// opacity of toolkit sprites in steps of 0.05, the sprite each shows, the state each running animator plays and how
/// often each particle effect has played. Positions and scales stay out, so glides and pulses are no progress.
/// The walk of the objects is kept while every lookup would answer as it did; a change of colours alone reads only the
/// sprites, and folds in only what the sprites decide, so a screen of many objects that never fade costs nothing more
/// per fade, and a particle play reads only the effects' counts.
/// </summary>
internal sealed class ScreenHash
{
    private const int Shown = 1;
    private const int Live = 2;
    private const int Pressable = 4;

    private readonly List<TkSprite> _sprites = [];
    // Each sprite's opacity at the last read, in walk order: a change of one sprite's colour reads that sprite alone.
    private readonly List<float> _alphas = [];
    // The particle effects of the walk, in walk order: a play changes no lookup, so their counts are read apart.
    private readonly List<ParticleSystem> _particles = [];
    // The objects whose shown bit follows their sprite's opacity, in walk order; every other object's bit is fixed by the walk.
    private readonly List<Fading> _fading = [];
    private Scene? _scene;
    private long _layout = -1;
    private long _colors = -1;
    private long _effects = -1;
    private int _value;
    private int _layoutHash;
    private int _alphaStep;
    private bool _shownChanged;

    /// <summary>The number for what <paramref name="host"/> shows now.</summary>
    public int Of(GameHost host)
    {
        long colors = host.ColorVersion;
        long effects = host.EffectVersion;
        long layout = host.LookupVersion;
        if (host.Scene != _scene || layout != _layout)
        {
            _layoutHash = Walk(host);
            _scene = host.Scene;
            _value = Hash(ReadColors());
        }
        else if (colors != _colors || effects != _effects)
        {
            int step = _alphaStep;
            bool shownChanged = false;
            if (colors != _colors)
            {
                step = colors == _colors + 1 && host.LastColored is { } one ? ReadOne(one) : ReadColors();
                shownChanged = _shownChanged;
            }
            if (step != _alphaStep || shownChanged || effects != _effects)
            {
                _value = Hash(step);
            }
        }
        _layout = layout;
        _colors = colors;
        _effects = effects;
        return _value;
    }

    /// <summary>Walks what is active and folds in what the walk fixes: each object, its bits and extras, and the shown bit of those no sprite decides.</summary>
    private int Walk(GameHost host)
    {
        _sprites.Clear();
        _fading.Clear();
        _particles.Clear();
        var hash = new HashCode();
        foreach (Scene scene in (ReadOnlySpan<Scene>)[host.Scene, host.Kept])
        {
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                Walk(scene.Roots[i], ref hash);
            }
        }
        return hash.ToHashCode();
    }

    // Only active objects under active parents are walked, so a component's own flags say whether it is live or shown.
    private void Walk(SceneObject o, ref HashCode hash)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }
        bool live = false;
        bool pressable = false;
        bool rendered = false;
        TkSprite? first = null;
        IReadOnlyList<Component> components = o.Components;
        for (int k = 0; k < components.Count; k++)
        {
            // What each object adds before itself: sprite names and animator states.
            switch (components[k])
            {
                case TkSprite sprite when !sprite.IsDestroyed:
                    first ??= sprite;
                    _sprites.Add(sprite);
                    hash.Add(Code(sprite.SpriteName));
                    break;
                case TkButton b:
                    pressable |= b.Enabled && !b.IsDestroyed;
                    break;
                case Animator animator:
                    hash.Add(Code(animator.Enabled ? animator.CurrentState : null));
                    break;
                case ParticleSystem particles:
                    _particles.Add(particles);
                    break;
                case Collider c:
                    live |= c.Enabled && !c.IsDestroyed;
                    break;
                case Renderer r:
                    rendered |= r.Enabled && !r.IsDestroyed;
                    break;
                default:
                    break;
            }
        }
        // Shown as the player's sight has it: a shown renderer, and the first toolkit sprite enabled and not faded out.
        bool couldShow = rendered && (first is null || first.Enabled);
        if (couldShow && first is not null)
        {
            _fading.Add(new Fading(first));
        }
        hash.Add(RuntimeHelpers.GetHashCode(o));
        hash.Add((live ? Live : 0) | (pressable ? Pressable : 0) | (couldShow && first is null ? Shown : 0));
        for (int i = 0; i < o.ChildCount; i++)
        {
            Walk(o.Child(i), ref hash);
        }
    }

    /// <summary>Reads every sprite's opacity and sets the shown bit of each object a sprite decides; their sum in steps of 0.05.</summary>
    private int ReadColors()
    {
        // Read in every frame that a colour changes: spans, not the lists' checked indexers and enumerators.
        CollectionsMarshal.SetCount(_alphas, _sprites.Count);
        Span<float> alphas = CollectionsMarshal.AsSpan(_alphas);
        Span<TkSprite> sprites = CollectionsMarshal.AsSpan(_sprites);
        for (int i = 0; i < sprites.Length; i++)
        {
            alphas[i] = sprites[i].Color.A;
        }
        _shownChanged = false;
        foreach (ref Fading f in CollectionsMarshal.AsSpan(_fading))
        {
            ReadShown(ref f);
        }
        return AlphaStep();
    }

    /// <summary>As <see cref="ReadColors"/> when only <paramref name="colored"/> has changed its colour since the last read.</summary>
    private int ReadOne(Component colored)
    {
        _shownChanged = false;
        if (colored is TkSprite sprite)
        {
            Span<TkSprite> sprites = CollectionsMarshal.AsSpan(_sprites);
            for (int i = 0; i < sprites.Length; i++)
            {
                if (sprites[i] == sprite)
                {
                    _alphas[i] = sprite.Color.A;
                    break;
                }
            }
            foreach (ref Fading f in CollectionsMarshal.AsSpan(_fading))
            {
                if (f.Sprite == sprite)
                {
                    ReadShown(ref f);
                    break;
                }
            }
        }
        return AlphaStep();
    }

    private void ReadShown(ref Fading f)
    {
        bool shown = f.Sprite.Color.A > Sight.Invisible;
        if (shown != f.IsShown)
        {
            f.IsShown = shown;
            _shownChanged = true;
        }
    }

    // Summed in walk order, as read, so that a sum made from kept opacities is the sum made afresh.
    private int AlphaStep()
    {
        float alpha = 0f;
        foreach (float a in CollectionsMarshal.AsSpan(_alphas))
        {
            alpha += a;
        }
        return (int)MathF.Round(alpha * 20f);
    }

    private int Hash(int alphaStep)
    {
        _alphaStep = alphaStep;
        var hash = new HashCode();
        hash.Add(_layoutHash);
        foreach (Fading f in CollectionsMarshal.AsSpan(_fading))
        {
            hash.Add(f.IsShown);
        }
        // A machine that pours again shows the same screen as before, but the pour is a new one.
        foreach (ParticleSystem particles in CollectionsMarshal.AsSpan(_particles))
        {
            hash.Add(particles.PlayCount);
        }
        hash.Add(alphaStep);
        return hash.ToHashCode();
    }

    // As a hash adds a string: its hash code, 0 for none.
    private static int Code(string? text) => text?.GetHashCode() ?? 0;

    /// <summary>The sprite whose opacity decides whether its object shows, and whether it did at the last read.</summary>
    private struct Fading(TkSprite sprite)
    {
        public TkSprite Sprite { get; } = sprite;

        public bool IsShown { get; set; }
    }
}
