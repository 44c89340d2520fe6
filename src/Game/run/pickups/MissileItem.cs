using System.Numerics;
using Engine;

/// <summary>Launches a pack of homing missiles from where it lies.</summary>
public class MissileItem : Item
{
    /// <summary>The missile template; its bullet is fired with a zero direction (missiles pick their own heading).</summary>
    public GameObject? _missilePrefab;
    public int missileNum = 3;

    public override void HandleItemPickedUp()
    {
        this.TriggerEvent(EventName.PlaySound, PlaySoundEventArgs.For(Sound.SFX_Missile));
        if (_missilePrefab is not null)
        {
            var at = Transform.Position;
            for (var i = 0; i < missileNum; i++)
                Instantiate(_missilePrefab, at, 0f).GetComponent<Bullet>()?.Shoot(Vector2.Zero);
        }
        Destroy(GameObject);
    }
}
