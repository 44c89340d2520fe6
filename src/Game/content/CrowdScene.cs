using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// A crowd to measure drawing by: the game's floor, its unit standing still and 80 of its enemies (every
/// kind in turn, or <see cref="Enemies"/> of them) on a grid around it, the view wide enough for all of
/// them. Nothing fires; the enemies chase the unit.
/// </summary>
public static class CrowdScene
{
    public const int BuildIndex = 170;
    public const string Name = "Crowd";
    public const float ColumnStep = 4.6f;
    public const float RowStep = 3.4f;

    /// <summary>How many enemies the next build makes.</summary>
    public static int Enemies { get; set; } = 80;

    public static void Build()
    {
        var count = Math.Max(0, Enemies);
        // Ten columns for 80; wider as the crowd grows, keeping the grid about as wide as the screen.
        var columns = Math.Max(10, (int)MathF.Ceiling(MathF.Sqrt(count * 1.25f)));
        var rows = (count + columns - 1) / columns;
        var halfHeight = MathF.Max(rows * RowStep, columns * ColumnStep * 9f / 16f) / 2f + 1.5f;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = halfHeight;
            c.BackgroundColor = new Color(22, 24, 40);
        });

        var floor = new GameObject("Floor");
        floor.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = GameArt.Ground;
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = new Vector2(halfHeight * 4f, halfHeight * 2.5f);
            r.SortingOrder = -100;
            r.SharedMaterial = GameShaders.FloorMaterial;
        });

        new GameObject("SkillManager").AddComponent<SkillManager>();
        var player = new GameObject("Player");
        player.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Player; r.SortingOrder = PlayerContent.SortingOrder; });
        // A still target for the chase: the unit itself never starts.
        player.AddComponent<Player>(p => p.Enabled = false);

        var templates = EnemyContent.CreateTemplates();
        EnemyContent.CreateJudge(templates.EmptyEnemy);
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3((i % columns - (columns - 1) / 2f) * ColumnStep - 1f, (i / columns - (rows - 1) / 2f) * RowStep - 1f, 0f);
            EngineObject.Instantiate(templates.Enemies[i % templates.Enemies.Count], at, 0f);
        }
    }
}
