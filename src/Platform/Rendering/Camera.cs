using System.Numerics;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Rendering;

/// <summary>An orthographic camera looking along +z; the screen's pixel origin is its bottom-left corner.</summary>
public sealed class Camera : Component
{
    private float _orthographicSize = 5f;
    // The screen's scale and centre, worked out at the first conversion and again after a change of size: a drag
    // converts the finger every frame. An object never changes host, so the screen stays the one read.
    private bool _screenRead;
    private float _unitsPerPixel;
    private float _halfWidth;
    private float _halfHeight;

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            _orthographicSize = value;
            _screenRead = false;
        }
    }

    private float UnitsPerPixel
    {
        get
        {
            if (!_screenRead)
            {
                ReadScreen();
            }
            return _unitsPerPixel;
        }
    }

    private void ReadScreen()
    {
        GameHost host = Host;
        _unitsPerPixel = 2f * _orthographicSize / host.ScreenHeight;
        _halfWidth = host.ScreenWidth / 2f;
        _halfHeight = host.ScreenHeight / 2f;
        _screenRead = true;
    }

    /// <summary>The world point under a screen point; <paramref name="depth"/> is added to the camera's z.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0f)
    {
        Vector3 at = Object.Position;
        float k = UnitsPerPixel;
        return new Vector3(at.X + ((screen.X - _halfWidth) * k), at.Y + ((screen.Y - _halfHeight) * k), at.Z + depth);
    }

    /// <summary>The screen point over a world point; the exact inverse of <see cref="ScreenToWorld"/> in x and y.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        Vector3 at = Object.Position;
        float k = UnitsPerPixel;
        return new Vector2(((world.X - at.X) / k) + _halfWidth, ((world.Y - at.Y) / k) + _halfHeight);
    }
}
