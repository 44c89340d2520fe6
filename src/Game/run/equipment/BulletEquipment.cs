using Engine;

/// <summary>Loads one bullet of its own kind into the weapon in place of the loaded one.</summary>
public class BulletEquipment : PlayerEquipment
{
    /// <summary>The bullet handed to the weapon.</summary>
    public GameObject? _bulletPrefab;

    public override void UseEquipment()
    {
        _cooldownDelta = _cooldown;
        // Without a weapon the copy would be left lying in the scene.
        if (_bulletPrefab is null || !Alive(_playerAtk)) return;
        _playerAtk.ReplaceBullet(Instantiate(_bulletPrefab));
    }
}
