using System.Numerics;

namespace CleanAndCook.Platform.Collision;

/// <summary>A box collider of a given local size around its centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private protected override Bounds ComputeBounds(in Matrix4x4 world) => Bounds.Around(Center, Size * 0.5f, in world);
}
