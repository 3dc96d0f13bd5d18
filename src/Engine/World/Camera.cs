using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.World;

/// <summary>
/// An orthographic view of the scene. It looks at its transform's x and y; the orthographic size is
/// half the view's height in world units, and the width follows the screen's aspect. Screen points
/// are pixels with the origin at the bottom-left and y up; rotation of the camera is not supported.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;

    public Camera() => WorldSystem.Current.Add(this);

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) && value > 0.001f ? value : _orthographicSize;
    }

    /// <summary>Colour the world pass clears the screen with.</summary>
    public Color BackgroundColor { get; set; } = new(0.56f, 0.78f, 0.45f);

    /// <summary>The first active camera tagged "MainCamera", else the first active camera, else null.</summary>
    public static Camera? Main => WorldSystem.Current.MainCamera;

    /// <summary>Raised once per frame after the rigs have moved (after LateUpdate).</summary>
    public event Action<Camera>? CameraUpdated;

    private ScreenState ScreenSize => GameObject.Engine.Screen;

    public float Aspect => ScreenSize.Width / (float)ScreenSize.Height;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenSize.Height / (2f * _orthographicSize);

    public Vector2 Center => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>The view's size in world units.</summary>
    public Vector2 ViewSize => new(2f * _orthographicSize * Aspect, 2f * _orthographicSize);

    /// <summary>The part of the world the camera shows.</summary>
    public WorldRect ViewRect => WorldRect.FromCenter(Center, ViewSize);

    /// <summary>A world point as a screen point (pixels, origin bottom-left, y up).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var s = ScreenSize;
        float ppu = PixelsPerUnit;
        var c = Center;
        return new Vector2((world.X - c.X) * ppu + s.Width * 0.5f, (world.Y - c.Y) * ppu + s.Height * 0.5f);
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => WorldToScreenPoint(new Vector3(world, 0));

    /// <summary>A screen point (pixels, origin bottom-left, y up) as a world point on the plane z = 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var s = ScreenSize;
        float ppu = PixelsPerUnit;
        var c = Center;
        return new Vector3((screen.X - s.Width * 0.5f) / ppu + c.X, (screen.Y - s.Height * 0.5f) / ppu + c.Y, 0);
    }

    /// <summary>
    /// A world point in the renderer's pixels (origin top-left, y down). The flip between screen
    /// points and renderer pixels happens here and nowhere else in the world pass.
    /// </summary>
    public Vector2 WorldToPixel(Vector2 world)
    {
        var p = WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, ScreenSize.Height - p.Y);
    }

    internal void RaiseUpdated() => CameraUpdated?.Invoke(this);
}
