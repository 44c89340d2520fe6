using System.Numerics;
using Engine;
using Engine.Framework;

// Placeholder with the members other parts call; the full input adapter replaces this file.
public sealed class PlayerInputs : Component, IController
{
    public static PlayerInputs Instance = null!;
    public SimpleEvent<bool> OnAttackPerformed = new();
    public SimpleEvent OnEquipmentPerformed = new();
    public SimpleEvent OnSkillPerformed = new();

    protected override void Awake() => Instance = this;
    public IArchitecture GetArchitecture() => Global.Interface;
    public Vector2 GetMovementVectorNormalized() => Vector2.Zero;
    public Vector2 GetMousePosition() => Vector2.Zero;
}
