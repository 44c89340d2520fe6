using Engine;

/// <summary>Moves its object straight away from the player at a steady speed.</summary>
public sealed class UnitEnemyMove : Component
{
    public float moveSpeed;

    private Transform? playerTransform;

    protected override void Start()
    {
        if (Alive(Player.instance)) playerTransform = Player.instance.Transform;
    }

    protected override void Update()
    {
        if (!Alive(playerTransform)) return;
        var away = (Transform.Position - playerTransform.Position).Normalized();
        Transform.Position += away * (moveSpeed * Time.DeltaTime);
    }
}
