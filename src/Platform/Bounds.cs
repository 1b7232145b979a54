using System.Numerics;

namespace CleanAndCook.Platform;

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

    /// <summary>The smallest box around the given corners of a transformed box.</summary>
    internal static Bounds Around(Vector3 center, Vector3 half, Matrix4x4 world)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? center.X - half.X : center.X + half.X,
                (i & 2) == 0 ? center.Y - half.Y : center.Y + half.Y,
                (i & 4) == 0 ? center.Z - half.Z : center.Z + half.Z);
            Vector3 p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }
}
