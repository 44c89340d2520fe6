using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>Spawn probe: steps its parent enemy outward, away from the player, until no other enemy's block is near.</summary>
public sealed class AvoidEnemy : Component
{
    /// <summary>Steps before giving up; an enemy this many steps out is far enough from the fight anyway.</summary>
    public const int MaxSteps = 64;

    public float avoidDistance = 5f;
    public string targetTag = "EnemyTrigger";
    public float radium = 2.5f;

    private static readonly List<Collider2D> hits = [];

    public void AvoidOverlap()
    {
        var owner = Transform.Parent;
        if (owner is null) return;
        for (var step = 0; step < MaxSteps; step++)
        {
            var p = Transform.Position;
            if (!Crowded(new Vector2(p.X, p.Y), owner)) return;
            // Without a player there is no outward direction.
            if (!Alive(Player.instance)) return;
            var d3 = (p - Player.instance.Transform.Position).Normalized();
            var d = new Vector2(d3.X, d3.Y).Normalized();
            // Standing on the player the step is zero and could never end the loop.
            if (d == Vector2.Zero) return;
            owner.Position += new Vector3(d.X * avoidDistance, d.Y * avoidDistance, 0f);
        }
    }

    private bool Crowded(Vector2 centre, Transform owner)
    {
        Physics2D.OverlapCircle(centre, avoidDistance, hits);
        for (var i = 0; i < hits.Count; i++)
        {
            var t = hits[i].Transform;
            if (t.Parent != owner && hits[i].CompareTag(targetTag)) return true;
        }
        return false;
    }
}
