using System.Collections;
using Engine;
using Engine.Physics;

/// <summary>
/// The menu's decoration: birds made at the spawner's position fly off to the right at whole-number
/// speeds, and are removed once past x = 20. Everything runs on scaled time, so it stands still at 0.
/// </summary>
public sealed class MenuBirdSpawn : Component
{
    /// <summary>The draw picks among the first seven.</summary>
    public const int DrawnTemplates = 7;

    /// <summary>Birds further right than this are removed.</summary>
    public const float RemoveBeyondX = 20f;

    public const string BirdTag = "Bird";

    public GameObject[] birdPrefabs = [];
    public int birdIndex;
    public List<GameObject> birds = [];

    private readonly List<GameObject> found = [];

    protected override void Awake() => StartCoroutine(Spawn());

    private IEnumerator Spawn()
    {
        yield return new WaitForSeconds(1f);
        while (true)
        {
            // Fewer templates than the draw expects: draw among those there are; none at all: nothing to make.
            var count = Math.Min(DrawnTemplates, birdPrefabs.Length);
            if (count > 0 && birdPrefabs[Rng.Range(0, count)] is { } template)
            {
                // The list only reaches the newest bird; dropping the removed ones keeps it from growing without end.
                birds.RemoveAll(b => !b.IsAlive);
                birdIndex = birds.Count;
                birds.Add(Instantiate(template, Transform.Position, 0f));
                if (birds[birdIndex].GetComponent<Rigidbody2D>() is { } body)
                    body.Velocity = new System.Numerics.Vector2(Rng.Range(3, 30), Rng.Range(-2, 3));
                birdIndex++;
            }
            yield return new WaitForSeconds(Rng.Range(1f, 4f));
        }
    }

    protected override void Update()
    {
        GameObject.FindGameObjectsWithTag(BirdTag, found);
        for (var i = 0; i < found.Count; i++)
            if (found[i].Transform.Position.X > RemoveBeyondX) Destroy(found[i]);
        found.Clear();
    }
}
