using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. Screen points are pixels of the window (origin bottom left,
/// y up), viewport points run 0..1 over it, and the z of either is the distance in front of the camera.
/// What is seen, and what the conversions use, is the camera's position plus its shake offset.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize = 5f;

    public Color BackgroundColor = new(22, 24, 33);

    /// <summary>Whether camera impulses shake this camera.</summary>
    public bool ReceiveImpulses = true;

    /// <summary>The summed impulse offset of this frame, added to the position for viewing.</summary>
    public Vector3 ShakeOffset { get; internal set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main => RenderWorld.Find()?.MainCamera;

    public Vector3 ViewPosition => Transform.Position + ShakeOffset;

    public static float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize > 0 ? Screen.Height / (2f * OrthographicSize) : 1f;

    public Vector2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = ViewPosition;
        var half = HalfExtents;
        return new Vector3(
            half.X > 0 ? (world.X - c.X) / (2 * half.X) + 0.5f : 0.5f,
            half.Y > 0 ? (world.Y - c.Y) / (2 * half.Y) + 0.5f : 0.5f,
            world.Z - c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = ViewPosition;
        var half = HalfExtents;
        return new Vector3(c.X + (viewport.X - 0.5f) * 2 * half.X, c.Y + (viewport.Y - 0.5f) * 2 * half.Y, c.Z + viewport.Z);
    }

    public static Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(Screen.Width > 0 ? screen.X / Screen.Width : 0, Screen.Height > 0 ? screen.Y / Screen.Height : 0, screen.Z);

    public static Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The ray from the camera's plane through the screen point, along +z.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Ray(origin, Vector3.UnitZ);
    }

    /// <summary>What the world pass draws with this camera at the current window size.</summary>
    public CameraView View
    {
        get
        {
            var p = ViewPosition;
            return new CameraView(new Vector2(p.X, p.Y), PixelsPerUnit, Screen.Width, Screen.Height);
        }
    }

    protected override void OnEnable() => RenderWorld.Of(GameObject.world).AddCamera(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.world).RemoveCamera(this);
}

/// <summary>The world-to-pixel mapping of one frame's view.</summary>
public readonly record struct CameraView(Vector2 Center, float PixelsPerUnit, int Width, int Height)
{
    public Vector2 WorldToScreen(Vector2 world) =>
        new((world.X - Center.X) * PixelsPerUnit + Width * 0.5f, (world.Y - Center.Y) * PixelsPerUnit + Height * 0.5f);

    public Vector2 ScreenToWorld(Vector2 screen) =>
        new((screen.X - Width * 0.5f) / PixelsPerUnit + Center.X, (screen.Y - Height * 0.5f) / PixelsPerUnit + Center.Y);

    /// <summary>Whether a circle in world units touches the view.</summary>
    public bool Overlaps(Vector2 center, float radius)
    {
        var halfW = Width * 0.5f / PixelsPerUnit + radius;
        var halfH = Height * 0.5f / PixelsPerUnit + radius;
        return MathF.Abs(center.X - Center.X) <= halfW && MathF.Abs(center.Y - Center.Y) <= halfH;
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the plane, as a distance along it; false when parallel or behind.</summary>
    public bool IntersectPlane(Plane plane, out float distance)
    {
        var denominator = Vector3.Dot(plane.Normal, Direction);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            distance = 0;
            return false;
        }
        distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denominator;
        return distance >= 0;
    }
}
