using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A pickup lying on the map. Once the player's pickup range calls <see cref="PickupItem"/> it flies to the
/// player; touching a collider tagged "Player" collects it, once.
/// </summary>
public class Item : Component
{
    public const string PlayerTag = "Player";

    /// <summary>Weight of this template in the spawner's pick.</summary>
    public float Probability = 1f;
    internal Collider2D? _selfCollider;
    /// <summary>Flying speed toward the player, units per second.</summary>
    public float _speed = 10f;
    internal bool _isPickingUp;

    // Two player colliders (or a second contact before the end-of-frame destroy) must not collect it twice.
    internal bool collected;

    protected override void Start()
    {
        _selfCollider = GetComponent<Collider2D>();
        _selfCollider?.RegisterTriggerEnter(GameObject, OnContact);
    }

    protected override void Update()
    {
        if (!_isPickingUp || !Alive(Player.instance)) return;
        var toPlayer = Player.instance.Transform.Position - Transform.Position;
        Transform.Position += toPlayer.Normalized() * (_speed * Time.DeltaTime);
    }

    /// <summary>Start flying to the player.</summary>
    public void PickupItem() => _isPickingUp = true;

    /// <summary>The effect of collecting the item; nothing for a plain item.</summary>
    public virtual void HandleItemPickedUp() { }

    private void OnContact(Collider2D other)
    {
        if (collected || !other.CompareTag(PlayerTag)) return;
        collected = true;
        HandleItemPickedUp();
    }
}
