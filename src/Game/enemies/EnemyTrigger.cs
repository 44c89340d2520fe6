using System.Numerics;
using Engine;

// Placeholder with the members other parts call; the full colour block replaces this file.
public class EnemyTrigger : Component
{
    public enum CheckPosDirection { Up = 0, Right = 1, Down = 2, Left = 3 }

    public int Color = -1;
    public Vector2Int Pos;
    public int ID;
    public Enemy? enemy;

    public virtual void Init(Enemy enemy, int id, int color) { }
    public virtual void Hit(Vector3 pos, Vector3 velocity, BulletColor color, Vector2 normal) { }
    public void Clear() { }
    public void Disable() { }
    public void RestartCheckPoint() { }
    public static Vector2Int Direction2Vector(CheckPosDirection direction) => Vector2Int.Zero;
}
