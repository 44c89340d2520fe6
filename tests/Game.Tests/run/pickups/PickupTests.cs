/*
 * Tests what happens when the player touches a coin, heal, magnet or missile pack. Each test lays
 * a pickup with Lay, either on the player or away from it, and runs frames so that the trigger
 * contact is handled. It then checks the run's coins, the hit points, the sounds and whether the
 * pickup is still alive. Two helper classes record calls: CountingItem its collections,
 * RecordingBullet its shots.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Run.Pickups;

/// <summary>A plain item that counts how often it is collected.</summary>
public sealed class CountingItem : Item
{
    internal int times;
    /// <summary>
    /// Does not destroy the item, so it can be touched a second time.
    /// </summary>
    public override void HandleItemPickedUp() => times++;
}

/// <summary>A stand-in missile: records what it was fired with, and whether the pack's sound came first.</summary>
public sealed class RecordingBullet : Bullet
{
    /// <summary>
    /// Static because the pack makes the bullets itself and the test holds no reference to them.
    /// The constructor of PickupTests clears it, or shots of an earlier test would be counted.
    /// </summary>
    internal static readonly List<(RecordingBullet Bullet, Vector2 Direction, int SoundsBefore)> Fired = [];
    /// <summary>
    /// Called at the moment of each shot, which is how the order of sound and shot can be checked
    /// afterwards.
    /// </summary>
    internal static Func<int> SoundCount = () => 0;

    public override void Shoot(Vector2 direction) => Fired.Add((this, direction, SoundCount()));
}

public sealed class PickupTests : RunFixture
{
    private readonly GameManager run;
    private readonly Player player;

    public PickupTests()
    {
        run = AddMap(Vector2.Zero, new Vector2(40f, 40f));
        // Placed away from the origin so that pickups laid elsewhere are not touched until a test
        // wants it.
        player = AddPlayer(new Vector3(10f, 0f, 0f));
        RecordingBullet.Fired.Clear();
        RecordingBullet.SoundCount = () => sounds.Count;
    }

    private static T Lay<T>(Vector3 at, Action<T>? configure = null) where T : Item, new()
    {
        var go = new GameObject(typeof(T).Name) { Layer = Physics2D.IgnoreQueryLayer };
        go.Transform.Position = at;
        go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        return go.AddComponent<T>(i => configure?.Invoke(i));
    }

    private Vector3 AtPlayer => player.Transform.Position;

    [Fact]
    public void Coin_adds_its_value_once_even_when_two_player_colliders_touch_it()
    {
        // A child with the player's tag gives the coin two colliders to meet in the same step.
        // Counted twice, the total would be 4 + 5 + 5 = 14 and not 9.
        var second = new GameObject("Hitbox", player.Transform) { Tag = Item.PlayerTag };
        second.AddComponent<CircleCollider2D>(c => c.Radius = 0.4f);
        run.Coin.Value = 4;
        var coin = Lay<Coin>(AtPlayer, c => c._value = 5);
        Frames(2);

        Assert.Equal(9, run.Coin.Value);
        Assert.False(coin.IsAlive);
        Assert.Empty(sounds);
    }

    [Fact]
    public void Item_is_collected_once_even_when_it_stays_and_is_touched_again()
    {
        var item = Lay<CountingItem>(AtPlayer);
        Frames(2);
        // Moving away and back ends the contact and begins a new one, so the item sees a second
        // entry and has to ignore it.
        player.Transform.Position = new Vector3(-10f, 0f, 0f);
        Frames(2);
        player.Transform.Position = item.Transform.Position;
        Frames(2);
        Assert.Equal(1, item.times);
        Assert.True(item.IsAlive);
    }

    [Fact]
    public void Only_a_collider_tagged_player_collects()
    {
        var other = new GameObject("Enemy") { Tag = "Enemy" };
        other.Transform.Position = new Vector3(-5f, 0f, 0f);
        // The body and collider overlap the item just as a player would, which leaves the tag as
        // the reason for refusing.
        other.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0f; b.BodyType = RigidbodyType2D.Kinematic; });
        other.AddComponent<BoxCollider2D>();
        var item = Lay<CountingItem>(new Vector3(-5f, 0f, 0f));
        Frames(2);
        Assert.Equal(0, item.times);
    }

    [Fact]
    public void Picked_up_item_flies_to_the_player_at_its_speed_until_it_touches()
    {
        var coin = Lay<Coin>(new Vector3(0f, 0f, 0f), c => c._value = 1);
        Frames(1, 0.1f);
        Assert.Equal(Vector3.Zero, coin.Transform.Position);   // lying still until picked up

        coin.PickupItem();
        // The coin covers 1 unit in 0.1 s, so it flies at 10 units a second.
        Frames(1, 0.1f);
        AssertNear(new Vector3(1f, 0f, 0f), coin.Transform.Position);
        // The player is now straight above the coin, so the next unit goes up to (1, 1) and not
        // further along x.
        player.Transform.Position = new Vector3(1f, 3f, 0f);   // it follows the player where it goes
        Frames(1, 0.1f);
        AssertNear(new Vector3(1f, 1f, 0f), coin.Transform.Position);
        // Two units remain, which 20 steps of up to 1 unit more than cover.
        Frames(20, 0.1f);
        Assert.False(coin.IsAlive);
        Assert.Equal(1, run.Coin.Value);
    }

    [Fact]
    public void Heal_gives_a_hit_point_plays_its_sound_and_is_used_up()
    {
        // Lowered first, because hit points are capped at the maximum and a heal at full health
        // would not show.
        player.HP = 2;
        var heal = Lay<HealItem>(AtPlayer);
        Frames(2);
        Assert.Equal(3, player.HP);
        Assert.Equal([(heal, Sound.SFX_Heal)], sounds.ConvertAll(s => ((HealItem)s.Sender, s.Sound)));
        Assert.False(heal.IsAlive);
    }

    [Fact]
    public void Magnet_pulls_only_the_coins_present_when_it_is_collected()
    {
        // At 25 units or more from the player the coins cannot arrive within these frames, so
        // their flags can still be read.
        var a = Lay<Coin>(new Vector3(-15f, 5f, 0f));
        var b = Lay<Coin>(new Vector3(-15f, -5f, 0f));
        var hidden = Lay<Coin>(new Vector3(-15f, 10f, 0f));
        hidden.GameObject.SetActive(false);
        Frames(1);
        var magnet = Lay<MagnetItem>(AtPlayer);
        Frames(2);
        // Laid after the magnet was used. It must stay still, since the pull happens once and does
        // not last.
        var late = Lay<Coin>(new Vector3(-15f, 0f, 0f));
        Frames(1);

        Assert.Equal((true, true, false, false), (a._isPickingUp, b._isPickingUp, hidden._isPickingUp, late._isPickingUp));
        Assert.Equal([Sound.SFX_Magnet], Sounds());
        Assert.False(magnet.IsAlive);
    }

    [Fact]
    public void Missile_pack_sounds_then_fires_its_missiles_from_where_it_lay()
    {
        var missile = GameObject.CreateTemplate("Missile");
        // A rotation other than 0 on the template shows that the bullets take the rotation given
        // at their creation and not the template's.
        missile.Transform.Rotation = 45f;
        missile.AddComponent<RecordingBullet>();
        var at = new Vector3(-3f, 2f, 0f);
        var pack = Lay<MissileItem>(at, m => m._missilePrefab = missile);
        player.Transform.Position = at;
        Frames(2);

        Assert.Equal([Sound.SFX_Missile], Sounds());
        Assert.Equal(3, RecordingBullet.Fired.Count);
        foreach (var (bullet, direction, soundsBefore) in RecordingBullet.Fired)
        {
            // Each shot saw exactly one sound, so the sound came before the first shot and was not
            // repeated for the others.
            Assert.Equal((Vector2.Zero, 1), (direction, soundsBefore));
            AssertNear(at, bullet.Transform.Position);
            Assert.Equal(0f, bullet.Transform.Rotation);
        }
        // Three shots could also come from one bullet fired three times. The set proves three
        // separate bullets.
        Assert.Equal(3, new HashSet<RecordingBullet>(RecordingBullet.Fired.ConvertAll(f => f.Bullet)).Count);
        Assert.False(pack.IsAlive);
    }
}
