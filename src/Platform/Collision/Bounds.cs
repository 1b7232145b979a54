using System.Numerics;

namespace CleanAndCook.Platform.Collision;

/// <summary>An axis-aligned box in world space. <see cref="None"/> (a switched-off collider) overlaps nothing.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>The bounds of a collider that takes no part: never overlaps, never contains.</summary>
    public static Bounds None { get; } = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public bool IsNone => Min.X > Max.X;

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>True when the boxes overlap or touch.</summary>
    public bool Intersects(Bounds other) =>
        !IsNone && !other.IsNone &&
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>True when the point's x and y lie in the box (edges included), whatever its z.</summary>
    public bool ContainsXY(Vector2 point) =>
        !IsNone && point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>The smallest world-axis box around a local box (centre, half size) under <paramref name="world"/>.</summary>
    internal static Bounds Around(Vector3 center, Vector3 half, in Matrix4x4 world)
    {
        // The extents of a transformed box are its half size through the absolute linear part of the matrix.
        Vector3 c = Vector3.Transform(center, world);
        var extents = new Vector3(
            (MathF.Abs(world.M11) * half.X) + (MathF.Abs(world.M21) * half.Y) + (MathF.Abs(world.M31) * half.Z),
            (MathF.Abs(world.M12) * half.X) + (MathF.Abs(world.M22) * half.Y) + (MathF.Abs(world.M32) * half.Z),
            (MathF.Abs(world.M13) * half.X) + (MathF.Abs(world.M23) * half.Y) + (MathF.Abs(world.M33) * half.Z));
        return new Bounds(c - extents, c + extents);
    }
}
