using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// A crowd to measure drawing by: the game's floor and 80 of its enemies (every kind in turn, or
/// <see cref="Enemies"/> of them) on a grid, the view wide enough for all of them. There is no unit to
/// chase and the enemies stand far enough apart not to merge, so the crowd holds.
/// </summary>
public static class CrowdScene
{
    public const int BuildIndex = 170;
    public const string Name = "Crowd";
    // Enemies are up to three blocks wide and tall: these leave two cells between neighbours.
    public const float ColumnStep = 5f;
    public const float RowStep = 5f;

    /// <summary>How many enemies the next build makes.</summary>
    public static int Enemies { get; set; } = 80;

    public static void Build()
    {
        var count = Math.Max(0, Enemies);
        // About as many columns to rows as the screen is wide to high.
        var columns = Math.Max(10, (int)MathF.Ceiling(MathF.Sqrt(count * 16f / 9f)));
        var rows = (count + columns - 1) / columns;
        var halfHeight = MathF.Max(rows * RowStep, columns * ColumnStep * 9f / 16f) / 2f + 1.5f;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = halfHeight;
            c.BackgroundColor = new Color(22, 24, 40);
        });

        Floor.Create(new Vector2(halfHeight * 4f, halfHeight * 2.5f), GameShaders.FloorMaterial);

        var templates = EnemyContent.CreateTemplates();
        EnemyContent.CreateJudge(templates.EmptyEnemy);
        // The game's kinds without the spawn probe, which would step a crowded newcomer out of the view.
        var kinds = new List<GameObject>();
        for (var i = 0; i < EnemyContent.EnemyPictures.Length; i++)
            kinds.Add(EnemyContent.CreateEnemy($"Enemy{i}", templates.Explosion, null, EnemyContent.EnemyPictures[i]));
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3((i % columns - (columns - 1) / 2f) * ColumnStep - 1f, (i / columns - (rows - 1) / 2f) * RowStep - 1f, 0f);
            EngineObject.Instantiate(kinds[i % kinds.Count], at, 0f);
        }
    }
}
