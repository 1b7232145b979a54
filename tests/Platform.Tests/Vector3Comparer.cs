using System.Numerics;

namespace CleanAndCook.Platform.Tests;

/// <summary>Vectors that lie within a distance of each other count as equal.</summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    public int GetHashCode(Vector3 obj) => 0;
}
