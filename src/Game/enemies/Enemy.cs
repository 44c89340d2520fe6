using System.Numerics;
using Engine;
using Engine.Physics;

// Placeholder with the members other parts call; the full block enemy replaces this file.
public sealed class Enemy : Component, IOnDestroyCall
{
    public List<EnemyTrigger> enemyTriggers = [];
    public Rigidbody2D? rb;
    public float velocity = 5000f;
    public Vector3 offset;
    public bool blockChanged;
    public float freezeTimer;
    public Action? OnDestroyEvent { get; set; }

    public void Init() { }
    public void AddBlock(EnemyTrigger block, Vector2Int cell) { }
    public bool AddBlock(EnemyTrigger block, Vector2Int cell, BulletColor color) => false;
    public bool RemoveBlock(EnemyTrigger block) => false;
    public bool RemoveBlockAndClear(EnemyTrigger block) => false;
    public (EnemyTrigger? up, EnemyTrigger? right, EnemyTrigger? down, EnemyTrigger? left) GetBetweenBlocks(Vector2Int cell) => default;
    public void AddBoomForce(Vector3 position) { }
    public void HandleSkill((string key, float[] values) skill) { }
}
