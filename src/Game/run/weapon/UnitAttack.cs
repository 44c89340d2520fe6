using Engine;

// Placeholder with the members other parts call; the full weapon replaces this file.
public sealed class UnitAttack : Component
{
    public bool CanShoot = true;
    public void AttackUpdate() { }
    public void ReplaceBullet(GameObject newBullet) { }
    public void HandleSkill((string key, float[] values) skill) { }
}
