using System.Numerics;
using Engine;
using Engine.Physics;

// Placeholder with the members other parts call; the full bullets replace this file.
public class Bullet : Component
{
    public BulletColor BulletType;
    public bool isEnd;
    public virtual void Shoot(Vector2 direction) { }
    public virtual void ApplyHitEffect(EnemyTrigger enemyTrigger, RaycastHit2D hitTarget) { }
    public virtual void DestroyBullet() { }
}

public class SpecialBullet : Bullet;
