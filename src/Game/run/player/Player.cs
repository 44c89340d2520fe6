using Engine;
using Engine.Framework;
using Engine.Physics;

// Placeholder with the members other parts call; the full player unit replaces this file.
public sealed class Player : Component, IController
{
    public static Player instance = null!;
    public Rigidbody2D? rb;
    public UnitAttack? unitAttack;
    public bool IsInvincible;
    public int HP { get; set; } = 3;

    protected override void Awake() => instance = this;
    public IArchitecture GetArchitecture() => Global.Interface;
    public void ToggleRush() { }
    public void HandleSkill((string key, float[] values) skill) { }
}
