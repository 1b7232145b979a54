using System.Numerics;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Rendering;

/// <summary>An orthographic camera looking along +z; the screen's pixel origin is its bottom-left corner.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    private float UnitsPerPixel => 2f * OrthographicSize / Host.ScreenHeight;

    /// <summary>The world point under a screen point; <paramref name="depth"/> is added to the camera's z.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0f)
    {
        Vector3 at = Object.Position;
        float k = UnitsPerPixel;
        return new Vector3(at.X + ((screen.X - (Host.ScreenWidth / 2f)) * k), at.Y + ((screen.Y - (Host.ScreenHeight / 2f)) * k), at.Z + depth);
    }

    /// <summary>The screen point over a world point; the exact inverse of <see cref="ScreenToWorld"/> in x and y.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        Vector3 at = Object.Position;
        float k = UnitsPerPixel;
        return new Vector2(((world.X - at.X) / k) + (Host.ScreenWidth / 2f), ((world.Y - at.Y) / k) + (Host.ScreenHeight / 2f));
    }
}
