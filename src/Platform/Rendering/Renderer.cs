using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Rendering;

/// <summary>Something that would be drawn: switched on or off, with a sorting order (higher is drawn on top).</summary>
public abstract class Renderer : Component
{
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            int was = _sortingOrder;
            _sortingOrder = value;
            Object?.Host.Trace?.Ordered(this, was, value);
        }
    }

    /// <summary>True when it would show: enabled, not destroyed, its object active.</summary>
    public bool IsShown => Enabled && !IsDestroyed && Object.ActiveInHierarchy;
}
