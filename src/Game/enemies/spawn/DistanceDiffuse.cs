using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>Feeds the player's position to this object's own material instance, so its shader can fade by distance.</summary>
public sealed class DistanceDiffuse : Component
{
    private const string PlayerPosProperty = "_PlayerPos";

    public Transform? player;

    internal Renderer? rend;
    internal Material? mat;

    protected override void Start()
    {
        rend = GetComponent<Renderer>();
        // The renderer's own instance: writing it leaves every other renderer of the shared material alone.
        mat = (rend as SpriteRenderer)?.Material;
    }

    protected override void Update()
    {
        if (mat is null || !Alive(player)) return;
        var p = player.Position;
        mat.SetVector(PlayerPosProperty, new Vector4(p.X, p.Y, p.Z, 0f));
    }
}
