using System.Numerics;
using Engine;
using Engine.Framework;
using Engine.Rendering;

/// <summary>
/// The unit's weapon. It keeps one bullet loaded at the muzzle and shows which kind comes next; while
/// the fire control is held it fires the loaded bullet along the unit's aim once the reload has run
/// out, loads the shown kind, draws the next one by weight and restarts the reload.
/// </summary>
public sealed class UnitAttack : Component
{
    public List<GameObject> bulletTypes = [];
    public List<float> probabilities = [];
    public Transform? weaponPos;
    public float ReloadCD = 0.5f;
    public SpriteRenderer? NextBulletRender;
    internal Bullet? _bullet;
    internal int _bulletIndex;
    internal int _nextBulletIndex;
    internal float _cold;
    public float shootSpeedAddRate = 1f;
    public bool CanShoot = true;
    internal bool _isAttacking;
    public UI_Reload? reloadui;

    protected override void Start()
    {
        // A weapon without kinds (a stand-in on a bare unit) has nothing to load.
        if (bulletTypes.Count > 0) NextBullet();
        if (Alive(SkillManager.Instance)) SkillManager.Instance.NewSkillEvent += HandleSkill;
        if (Alive(PlayerInputs.Instance))
            PlayerInputs.Instance.OnAttackPerformed.Register(OnAttackPerformed).UnRegisterWhenGameObjectDestroyed(GameObject);
    }

    private void OnAttackPerformed(bool attacking) => _isAttacking = attacking;

    /// <summary>One frame of the weapon: reload, ring, firing and the kind switch.</summary>
    public void AttackUpdate()
    {
        if (_cold > 0f) _cold -= Time.DeltaTime * shootSpeedAddRate;
        reloadui?.Display(1f - _cold / ReloadCD);
        // Paused, the weapon holds fire: a press while paused must not shoot through the pause.
        if (Time.TimeScale == 0f) return;
        if (_isAttacking && CanShoot) Shoot();
        if (Input.GetMouseButtonDown(MouseButton.Right)) SwitchNextBullet();
    }

    public void Shoot()
    {
        if (_cold > 0f || _bullet is null) return;
        reloadui?.Done();
        var muzzle = weaponPos?.Position ?? Transform.Position;
        var direction = (muzzle - Transform.Position).Normalized();
        var bullet = _bullet;
        bullet.Shoot(new Vector2(direction.X, direction.Y));
        _bullet = null;
        NextBullet();
        _cold = ReloadCD;
        this.TriggerEvent(EventName.PlaySound, PlaySoundEventArgs.For(Sound.SFX_Shoot));
    }

    public void NextBullet()
    {
        _bulletIndex = _nextBulletIndex;
        _nextBulletIndex = GetRandomIndexByProbability();
        _bullet?.Hit();
        _bullet = null;
        Reload();
        ShowNext();
    }

    public void Reload()
    {
        _bullet?.Hit();
        _bullet = null;
        if (_bulletIndex < 0 || _bulletIndex >= bulletTypes.Count)
        {
            Log.Info("Return");
            return;
        }
        var go = Spawn(bulletTypes[_bulletIndex], weaponPos);
        _bullet = go.GetComponent<Bullet>();
    }

    public void SwitchNextBullet()
    {
        if (_bullet is null) return;
        _bullet.Hit();
        _bullet = null;
        (_bulletIndex, _nextBulletIndex) = (_nextBulletIndex, _bulletIndex);
        Reload();
        ShowNext();
    }

    /// <summary>A kind drawn by weight; kind 0 when nothing qualifies (no weights, all zero, a draw of the total).</summary>
    public int GetRandomIndexByProbability()
    {
        var total = 0f;
        for (var i = 0; i < probabilities.Count; i++) total += probabilities[i];
        var r = Rng.Range(0f, total);
        for (var i = 0; i < probabilities.Count; i++)
        {
            if (r < probabilities[i]) return i;
            r -= probabilities[i];
        }
        return 0;
    }

    /// <summary>Load a bullet handed over by equipment in place of the loaded one.</summary>
    public void ReplaceBullet(GameObject newBullet)
    {
        var t = newBullet.Transform;
        // Without a muzzle the bullet stays where it was made.
        if (weaponPos is not null)
        {
            t.SetParent(weaponPos, worldPositionStays: false);
            t.LocalPosition = Vector3.Zero;
        }
        t.Rotation = 0f;
        if (_bullet is not null) Destroy(_bullet.GameObject);
        _bullet = newBullet.GetComponent<Bullet>();
        // Its next sweep starts at the muzzle, not where it was made.
        _bullet?.ResetLastPosition();
    }

    public void HandleSkill((string key, float[] values) skill)
    {
        var values = skill.values;
        switch (skill.key)
        {
            case "AddShootSpeed" when values is { Length: > 0 }:
                shootSpeedAddRate += values[0];
                break;
            case "AddColor" when values is { Length: > 2 }:
                // The card names its colour in [0]; that kind's weight grows.
                var kind = MathUtil.RoundToInt(values[0]);
                if (kind >= 0 && kind < probabilities.Count) probabilities[kind] += values[2];
                break;
        }
    }

    private void ShowNext()
    {
        if (NextBulletRender is null || _nextBulletIndex < 0 || _nextBulletIndex >= bulletTypes.Count) return;
        NextBulletRender.Sprite = bulletTypes[_nextBulletIndex].GetComponent<Bullet>()?.bulletRender?.Sprite;
    }
}
