using System.Numerics;

namespace CleanAndCook.Platform.Collision;

/// <summary>A sphere collider; its bounds are the box around the sphere, scaled by the largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    private protected override Bounds ComputeBounds(in Matrix4x4 world)
    {
        Vector3 c = Vector3.Transform(Center, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var half = new Vector3(Radius * scale);
        return new Bounds(c - half, c + half);
    }
}
