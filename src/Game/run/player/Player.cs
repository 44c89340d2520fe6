/*
 * Turns input into movement, aim and fire, and enemy contact into lost hit points and the end of
 * the run. Awake publishes the instance and fetches the body; Start then works out the stats and
 * builds the state machine from them, so the machine is null until Start. Each frame the current
 * state runs first and the hit test follows. States hand over through the machine: move goes to
 * rush through ToggleRush, rush returns to move when its time is up, and the HP setter enters die
 * at zero or below.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Framework;
using Engine.Physics;
using Engine.Rendering;
using Zelk.Machine;

/// <summary>
/// The unit the player steers. It owns the hit points and the per-frame hit test, sets itself up for a
/// run from the stat upgrades and the saved equipment and skill, and runs three states: move (steer, aim
/// and drive the weapon), rush (a short timed dash) and die (ends the run).
/// </summary>
public sealed class Player : Component, IController
{
    /// <summary>
    /// Set in Awake. Being static, it can outlive the unit, so callers such as the pickups test it
    /// with Alive first.
    /// </summary>
    public static Player instance = null!;

    public float moveSpeed = 3f;
    public float rushTime = 0.4f;
    public float rushSpeed = 40f;
    public float DamageColdTime = 3f;
    public float CheckRadius = 0.1f;
    public string CheckTag = "Enemy";
    public int HitDamage = 1;
    public LayerMask HitMask = Physics2D.DefaultQueryLayers;
    public SpriteRenderer? Sprite;
    public Rigidbody2D? rb;
    public UI_PlayerInfo? UiPlayer;
    public UI_HP? hpui;
    public CameraImpulseSource? impulseSource;
    public UnitAttack? unitAttack;
    [Content] private int maxHP = 3;
    [Content] private int hp = 3;
    /// <summary>
    /// While true, Update skips CheckHit entirely, so a running cooldown and its blinking stand
    /// still as well.
    /// </summary>
    public bool IsInvincible;
    public UpgradeItemSO? _healthDef;
    public UpgradeItemSO? _speedDef;
    public UpgradeItemSO? _dashDef;
    public UpgradeItemSO? _pickupDef;
    private StateMachine? _stateMachine;
    public List<PlayerEquipment> _playerEquipments = [];
    public List<PlayerSkill> _playerSkill = [];
    public Collider2D? _pickupRange;
    /// <summary>
    /// Seconds left in which no new hit counts; 0 or less means the unit can be hit.
    /// </summary>
    internal float hitCold;

    private readonly List<Collider2D> hits = [];

    public int HP
    {
        get => hp;
        // The one path for hit point changes during a run: it caps, redraws and ends the run. Only
        // the upper end is limited, so 1 point minus 2 damage is stored and displayed as -1.
        set
        {
            hp = Math.Min(value, maxHP);
            hpui?.Display(hp);
            if (hp <= 0) _stateMachine?.ChangeState<Player_Die>();
        }
    }

    public int MaxHP
    {
        get => maxHP;
        // Raising the maximum does not heal. Lowering it below the current points goes through HP,
        // so a maximum of 0 also enters Player_Die.
        set
        {
            maxHP = value;
            if (value < hp) HP = value;
        }
    }

    internal StateMachine? StateMachine => _stateMachine;

    public IArchitecture GetArchitecture() => Global.Interface;

    protected override void Awake()
    {
        instance = this;
        rb = GetComponent<Rigidbody2D>();
        hpui?.Display(hp);
    }

    protected override void Start()
    {
        var upgrades = Alive(UpgradeManager.Instance) ? UpgradeManager.Instance : null;
        if (upgrades is null) Log.Info("no upgrade manager: the unit keeps its own stats");

        // The health upgrade carries its hit points in BulletCount; without a manager, definition
        // or stats, the value of maxHP stands.
        var health = Stats(upgrades, _healthDef)?.BulletCount ?? maxHP;
        if (health < 1)
        {
            // A unit set up dead would end the run before it has begun.
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"health level gives {health} hit points; using 1"));
            health = 1;
        }
        // The maximum has to come first because the HP setter caps against it: going from 3 to 5
        // in the other order would leave HP at 3.
        MaxHP = health;
        HP = health;
        hp = health;

        var speed = Stats(upgrades, _speedDef)?.Multiplier ?? 1f;
        var dash = Stats(upgrades, _dashDef)?.Multiplier ?? 1f;
        var pickup = Stats(upgrades, _pickupDef)?.Multiplier ?? 1f;
        if (_pickupRange is not null) _pickupRange.Transform.LocalScale *= pickup;

        // The nodes copy speeds, body and weapon on construction, so later changes to those fields
        // of Player do not reach them.
        _stateMachine = new StateMachine(GameObject);
        _stateMachine.AddNode(new Player_Move(moveSpeed * speed, rb, unitAttack));
        _stateMachine.AddNode(new Player_Rush(rushTime, rushSpeed * dash, rb));
        _stateMachine.AddNode(new Player_Die());
        _stateMachine.Run<Player_Move>();

        if (Alive(SkillManager.Instance)) SkillManager.Instance.NewSkillEvent += HandleSkill;

        if (_playerEquipments.Count > 0 || _playerSkill.Count > 0)
        {
            var save = this.GetSystem<SaveSystem>();
            var equipment = Pick(_playerEquipments, save.LoadEquipmentIndex(), "equipment");
            if (equipment is not null)
            {
                // The copy becomes a child of the unit and is the one initialised; the template
                // only supplies the icon.
                var copy = Instantiate(equipment, Transform);
                copy.Initialize(unitAttack, UiPlayer);
                UiPlayer?.InitializeEquipmentBtn(equipment.Def?.Icon);
            }
            var skill = Pick(_playerSkill, save.LoadSkillIndex(), "skill");
            if (skill is not null)
            {
                var copy = Instantiate(skill, Transform);
                copy.Initialize(unitAttack, UiPlayer);
                UiPlayer?.InitializeSkillBtn(skill.Def?.Icon);
            }
        }

        _pickupRange?.RegisterTriggerEnter(GameObject, OnPickupRangeEnter);
    }

    /// <summary>
    /// Null means no upgrade applies, and each caller then picks its own default: maxHP for health,
    /// a factor of 1 for the others.
    /// </summary>
    private static UpgradeLevelStats? Stats(UpgradeManager? upgrades, UpgradeItemSO? def) =>
        upgrades is null || def is null ? null : upgrades.GetCurrentStats(def);

    protected override void Update()
    {
        // Moving before the hit test means contact is checked where the unit stands now, not where
        // it stood last frame.
        _stateMachine?.Update();
        if (!IsInvincible) CheckHit();
    }

    /// <summary>
    /// The saved position in a template list. A position the list does not have (a save from another
    /// version of the shop) falls back to the first entry instead of failing every run start.
    /// </summary>
    internal static T? Pick<T>(List<T> templates, int index, string what) where T : Component
    {
        if (templates.Count == 0) return null;
        if (index < 0 || index >= templates.Count)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"saved {what} {index} is not in the list of {templates.Count}; using 0"));
            index = 0;
        }
        return templates[index];
    }

    private void OnPickupRangeEnter(Collider2D other)
    {
        // This only starts the item's flight; the item is collected later, when it touches a
        // collider tagged as the player.
        if (other.GameObject.GetComponent<Item>() is { } item) item.PickupItem();
    }

    internal void CheckHit()
    {
        if (hitCold > 0f)
        {
            hitCold -= Time.DeltaTime;
            if (Sprite is not null) Sprite.Color = Sprite.Color.WithAlpha(hitCold <= 0f ? 1f : BlinkAlpha(hitCold, DamageColdTime));
        }
        // Tested again after the countdown, so the frame in which the cooldown runs out can
        // already take the next hit.
        if (hitCold > 0f) return;

        var p = Transform.Position;
        Physics2D.OverlapCircle(new Vector2(p.X, p.Y), CheckRadius, hits, HitMask);
        for (var i = 0; i < hits.Count; i++)
        {
            if (!hits[i].CompareTag(CheckTag)) continue;
            HandleHit();
            // One hit per check, however many enemies overlap.
            break;
        }
    }

    /// <summary>
    /// Visible in the middle of each period of the ping-pong t, which speeds up as the cooling runs out:
    /// t = (D - c) × (4p + 1) with p the share of the cooling gone.
    /// </summary>
    internal static float BlinkAlpha(float cold, float coldTime)
    {
        var p = Math.Clamp(1f - cold / coldTime, 0f, 1f);
        var t = (coldTime - cold) * (4f * p + 1f);
        // Wraps t into 0 to 2. With D = 3: at c = 2.4, p = 0.2 and t = 0.6 × 1.8 = 1.08, so
        // visible; at c = 2, t = 1 × 2.33 and r = 0.33, so hidden.
        var r = t - 2f * MathF.Floor(t / 2f);
        return r > 0.5f && r < 1.5f ? 1f : 0f;
    }

    internal void HandleHit()
    {
        HP = hp - HitDamage;
        hitCold = DamageColdTime;
        impulseSource?.GenerateImpulse(0.3f);
        this.TriggerEvent(EventName.PlaySound, PlaySoundEventArgs.For(Sound.SFX_Hurt));
    }

    public void ToggleRush() => _stateMachine?.GetNode<Player_Move>().Rush();

    public void HandleSkill((string key, float[] values) skill)
    {
        // A missing or empty value array is ignored, as is an unknown key, so values[0] always
        // exists below.
        if (skill.values is not { Length: > 0 } values) return;
        switch (skill.key)
        {
            case "AddSpeed":
                _stateMachine?.GetNode<Player_Move>().AddInGameSpeed(values[0]);
                break;
            case "AddHp":
                // The cast drops the fraction: 1.9 adds 1 point.
                HP = hp + (int)values[0];
                break;
        }
    }

    public void AddHp(int amount) => HP = hp + amount;

    public void ToggleCanShoot(bool canShoot)
    {
        if (unitAttack is not null) unitAttack.CanShoot = canShoot;
    }

    /// <summary>Steers within the map, turns toward the aim point and drives the weapon.</summary>
    public sealed class Player_Move(float moveSpeed, Rigidbody2D? rb, UnitAttack? attack) : OwnerStateNode
    {
        private static readonly Plane Ground = new(Vector3.UnitZ, 0f);

        internal readonly float _moveSpeed = moveSpeed;
        public Vector3 moveDir;
        internal readonly Rigidbody2D? _rb = rb;
        internal readonly UnitAttack? _attack = attack;
        /// <summary>
        /// Skill bonuses add up rather than compound: two of 0.2 give 1.4, not 1.44.
        /// </summary>
        internal float _inGameSpeedMultiplier = 1f;

        public override void OnUpdate()
        {
            var inputs = Alive(PlayerInputs.Instance) ? PlayerInputs.Instance : null;
            var v = inputs?.GetMovementVectorNormalized() ?? Vector2.Zero;
            // Kept after the update because Rush takes its direction from it.
            moveDir = new Vector3(v.X, v.Y, 0f);

            var p = transform.Position;
            var step = _moveSpeed * _inGameSpeedMultiplier * Time.DeltaTime;
            var x = p.X + v.X * step;
            var y = p.Y + v.Y * step;
            if (Alive(GameManager.instance) && Alive(GameManager.instance.MapEdge))
            {
                var edge = GameManager.instance.MapEdge;
                var bounds = edge.Bounds;
                // Limits the unit's centre, not its outline, to the map bounds.
                x = Math.Clamp(x, bounds.Min.X, bounds.Max.X);
                y = Math.Clamp(y, bounds.Min.Y, bounds.Max.Y);
            }
            transform.Position = new Vector3(x, y, p.Z);

            if (inputs is not null && Camera.Main is { } cam)
            {
                var aim = inputs.GetMousePosition();
                var ray = cam.ScreenPointToRay(new Vector3(aim.X, aim.Y, 0f));
                if (ray.IntersectPlane(Ground, out var distance))
                {
                    var h = ray.GetPoint(distance);
                    // Measured from the position just moved to. The angle is used without an
                    // offset, so the unit's +x side faces the aim point. If the ray misses the
                    // ground plane, the old rotation stays.
                    var d = new Vector2(h.X - x, h.Y - y).Normalized();
                    transform.Rotation = d.AngleDeg();
                }
            }

            // Last, so the weapon works with this frame's position and rotation.
            _attack?.AttackUpdate();
        }

        /// <summary>Dash along the last move input (standing still for the rush's time when there was none).</summary>
        public void Rush()
        {
            var machine = Machine!;
            var rush = machine.GetNode<Player_Rush>();
            Log.Info("can Rush? " + (rush.OnJudgeCanTranslation() ? "True" : "False"));
            machine.ChangeState<Player_Rush>();
            // Setting this after the change of state works because Enter only resets the timer;
            // the direction is first read in OnUpdate.
            rush._rushDir = moveDir;
        }

        public void AddInGameSpeed(float addRate) => _inGameSpeedMultiplier += addRate;
    }

    /// <summary>A dash by the body's velocity for a fixed time; neither turns nor fires.</summary>
    public sealed class Player_Rush(float rushTime, float rushSpeed, Rigidbody2D? rb) : OwnerStateNode
    {
        internal readonly float _rushTime = rushTime;
        internal readonly float _rushSpeed = rushSpeed;
        internal readonly Rigidbody2D? _rb = rb;
        internal float _currentRushTime;
        public Vector3 _rushDir;

        public override void Create(StateMachine machine) => base.Create(machine);

        public override void Enter() => _currentRushTime = _rushTime;

        public override void OnUpdate()
        {
            _currentRushTime -= Time.DeltaTime;
            // Written every frame of the dash. At 40 units per second for 0.4 seconds, a
            // full-length input covers about 16 units. Map bounds are not applied here;
            // Player_Move clamps the position on its next update.
            if (_rb is not null) _rb.Velocity = _rushSpeed * new Vector2(_rushDir.X, _rushDir.Y);
            if (_currentRushTime > 0f) return;
            // Player_Move sets the position directly and never touches the velocity, so without
            // this the body would keep drifting after the dash.
            if (_rb is not null) _rb.Velocity = Vector2.Zero;
            Machine!.ChangeState<Player_Move>();
        }

        public override void Exit() => base.Exit();
    }

    /// <summary>Ends the run, once: entering again (a later hit) changes nothing.</summary>
    public sealed class Player_Die : OwnerStateNode
    {
        private bool _ended;

        public override void Enter()
        {
            if (_ended) return;
            _ended = true;
            if (Alive(GameManager.instance)) GameManager.instance.HandleGameOver();
        }
    }
}
