using System.Diagnostics.CodeAnalysis;

namespace CleanAndCook.Platform.Objects;

/// <summary>A part of a scene object: a collider, a renderer, a sound, a behaviour.</summary>
// Content, messages and copies reach a component's members by name, private ones of its base classes too; only All
// carries over to a base class, so every class derived from this one keeps all of its members in a trimmed program.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is on.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>True from the moment it is destroyed; it is removed from its object at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Switched-off components take no part in the game; what that means depends on the kind.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (Object is { } obj)
            {
                obj.Host.ViewChanged();
                obj.Host.Trace?.Switched(this);
            }
            OnEnabledChanged();
        }
    }

    /// <summary>The host that runs this component's object.</summary>
    public GameHost Host => Object.Host;

    private protected virtual void OnEnabledChanged() { }

    /// <summary>A member-wise copy for a copied object; references are remapped by the caller.</summary>
    internal virtual Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.Object = null!;
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>Sets the enabled flag without side effects (used while content is loaded).</summary>
    internal void SetEnabledSilently(bool value)
    {
        _enabled = value;
        Object?.Host.ViewChanged();
    }
}
