using System.Numerics;

namespace CleanAndCook.Platform.Collision;

/// <summary>A box collider of a given local size around its centre.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    private protected override Bounds ComputeBounds(Matrix4x4 world) => Bounds.Around(Center, Size * 0.5f, world);
}
