using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Places the object the follow camera tracks: halfway between the player and the player clamped so the
/// view stays inside the boundary, led by the player's body velocity and the pointer's offset from the
/// screen centre. It only measures the camera, never moves it.
/// </summary>
public sealed class CameraController : Component
{
    public Camera? cam;
    public Transform? player;
    public BoxCollider2D? boundary;

    protected override void Start()
    {
        if (!Alive(cam)) cam = Camera.Main;
    }

    protected override void LateUpdate()
    {
        if (!Alive(cam) || !Alive(boundary) || !Alive(player)) return;

        var depth = -cam.Transform.Position.Z;
        var tl = cam.ViewportToWorldPoint(new Vector3(0f, 1f, depth));
        var tr = cam.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
        var bl = cam.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
        var halfW = (tr.X - tl.X) / 2f;
        var halfH = (tl.Y - bl.Y) / 2f;

        var p = player.Position;
        var b = boundary.Bounds;
        var cx = ClampLowFirst(p.X, b.Min.X + halfW, b.Max.X - halfW);
        var cy = ClampLowFirst(p.Y, b.Min.Y + halfH, b.Max.Y - halfH);

        // The lead comes from the player unit's body; without one there is simply no velocity lead.
        var v = Alive(Player.instance) && Alive(Player.instance.rb) ? Player.instance.rb.Velocity : Vector2.Zero;

        var x = (cx + p.X) / 2f + v.X / 10f;
        var y = (cy + p.Y) / 2f + v.Y / 10f;
        var z = p.Z / 2f;
        var w = Screen.Width;
        if (w > 0)
        {
            // Both pointer offsets are scaled by the width, so the vertical lead is at most H / W.
            var m = Input.MousePosition;
            x += 2f * (m.X - w / 2) / w;
            y += 2f * (m.Y - Screen.Height / 2) / w;
        }
        Transform.Position = new Vector3(x, y, z);
    }

    // When the view is wider (or taller) than the boundary the bounds cross: a value below the lower
    // bound gets the lower bound, any other the upper one. Never throws, unlike Math.Clamp.
    private static float ClampLowFirst(float value, float min, float max) =>
        value < min ? min : value > max ? max : value;
}
