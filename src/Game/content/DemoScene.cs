using System.Numerics;
using Engine;

/// <summary>Circles around its start point; shows the loop working until the menu exists.</summary>
public sealed class Orbiter : Component
{
    public float radius = 2f;
    public float speed = 90f;
    private Vector3 centre;
    private float angle;

    protected override void Start() => centre = Transform.Position;

    protected override void Update()
    {
        angle += speed * Time.DeltaTime;
        var offset = new Vector2(radius, 0).Rotate(angle);
        Transform.Position = centre + new Vector3(offset, 0);
    }
}
