using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>The tiled ground under every scene, behind everything else; lit around the unit when given the floor material.</summary>
public static class Floor
{
    public const int SortingOrder = -100;

    public static GameObject Create(Vector2 size, Material? material = null)
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = GameArt.Ground;
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = size;
            r.SortingOrder = SortingOrder;
            if (material is not null) r.SharedMaterial = material;
        });
        return floor;
    }
}
