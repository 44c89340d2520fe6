using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Framework;
using Engine.Physics;

/// <summary>
/// The state of one run: score under the kill-combo multiplier, experience and level-ups, the run's coins,
/// pausing and the end of the run, which moves coins and score into the save.
/// </summary>
public sealed class GameManager : Component, IController
{
    /// <summary>The run state of the loaded game scene.</summary>
    public static GameManager instance = null!;

    /// <summary>Parent of the level-up card picker.</summary>
    public Transform? UIBase;

    /// <summary>Template of the level-up card picker; it pauses the run while it is created.</summary>
    public GameObject? SkillUI;

    public UIGameOverPanel? UIGameOverPanel;

    /// <summary>Pointer visibility while the run is playing.</summary>
    public bool CursorVisible = true;

    /// <summary>Level at which the experience curve reaches its end (x = 1).</summary>
    public int maxLevel = 100;

    /// <summary>Scale of the experience curve.</summary>
    public int maxExp = 100;

    /// <summary>Maps level / <see cref="maxLevel"/> to a fraction of <see cref="maxExp"/>.</summary>
    public AnimationCurve? levelUpCurve;

    /// <summary>Raised with the new level.</summary>
    [NotContent] public Action<int>? levelUpEvent;

    private int _currentExp;
    private int _currentNeedExp;
    private int _currentLevel;

    public FeedbackSoundManager? feedbackSoundManager;

    /// <summary>The pickup spawner, asked for a coin drop where a block was cleared.</summary>
    public ItemManager? _itemManager;

    /// <summary>Bounds of the play area.</summary>
    public Collider2D? MapEdge;

    /// <summary>Coins collected in this run.</summary>
    [NotContent] public BindableProperty<int> Coin = new(0);

    [NotContent] public SimpleEvent<int> OnScoreChange = new();

    /// <summary>Floating score text, played where a block was cleared.</summary>
    public FeedbackPlayer? _scoreFloatingText;

    [NotContent] public int Score;

    private int _baseScoreMultiplier = 100;
    private int _rewardScoreMultiplier = 1;
    private int _maxScoreMultiplier = 4;
    private float _multiplierTimeout = 3.0f;
    private float _multiplierTimeoutDelta;

    private Action<int, (float currentExp, float needExp)>? _onExpChange;

    // Pickers created by level-ups and not yet closed: two level-ups in one frame open two.
    private int _openPickers;
    private bool _gameOver;

    /// <summary>Raised with (level, (experience, experience needed)) whenever either changes.</summary>
    public event Action<int, (float currentExp, float needExp)>? OnExpChange
    {
        add
        {
            var current = _onExpChange;
            while (true)
            {
                var next = (Action<int, (float, float)>?)Delegate.Combine(current, value);
                var seen = Interlocked.CompareExchange(ref _onExpChange, next, current);
                if (ReferenceEquals(seen, current)) return;
                current = seen;
            }
        }
        remove
        {
            var current = _onExpChange;
            while (true)
            {
                var next = (Action<int, (float, float)>?)Delegate.Remove(current, value);
                var seen = Interlocked.CompareExchange(ref _onExpChange, next, current);
                if (ReferenceEquals(seen, current)) return;
                current = seen;
            }
        }
    }

    /// <summary>The current level, from 0.</summary>
    public int Level => _currentLevel;

    /// <summary>The kill-combo multiplier the next cleared block scores with.</summary>
    public int ScoreMultiplier => _rewardScoreMultiplier;

    /// <summary>True once the run has ended.</summary>
    public bool IsGameOver => _gameOver;

    /// <summary>Whether the ended run set a new high score (what the game-over panel was told).</summary>
    public bool IsNewRecord { get; private set; }

    public IArchitecture GetArchitecture() => Global.Interface;

    protected override void Awake()
    {
        instance = this;
        CheckLevelCurve();
    }

    protected override void Start()
    {
        HandleEnemyDeath(0, Vector3.Zero);
        Cursor.Visible = CursorVisible;
        var audio = this.GetSystem<AudioSystem>();
        audio.MusicVolume.RegisterWithInitValue(ApplyMusicVolume).UnRegisterWhenGameObjectDestroyed(GameObject);
        audio.SoundVolume.RegisterWithInitValue(ApplySoundVolume).UnRegisterWhenGameObjectDestroyed(GameObject);
    }

    protected override void Update()
    {
        if (_multiplierTimeoutDelta >= 0f)
        {
            _multiplierTimeoutDelta -= Time.DeltaTime;
            if (_multiplierTimeoutDelta <= 0f) _rewardScoreMultiplier = 1;
        }
    }

    /// <summary>A block with this score value was cleared at this position.</summary>
    public void HandleEnemyDeath(int score, Vector3 deadPos)
    {
        // A block still fading when the run ended scores nothing: the score is saved, and no picker may open over the panel.
        if (_gameOver) return;
        _currentExp += score;
        _currentNeedExp = NeedExp(_currentLevel);
        // One level per call: the surplus is dropped.
        if (_currentExp >= _currentNeedExp) LevelUp();
        _onExpChange?.Invoke(_currentLevel, (_currentExp, _currentNeedExp));
        var points = score * _baseScoreMultiplier * _rewardScoreMultiplier;
        Score += points;
        if (_rewardScoreMultiplier <= _maxScoreMultiplier) _rewardScoreMultiplier++;
        OnScoreChange.Trigger(Score);
        _multiplierTimeoutDelta = _multiplierTimeout;
        if (score == 0) return;
        if (Alive(_scoreFloatingText))
        {
            // The text shows the points this block brought.
            _scoreFloatingText.Transform.Position = deadPos;
            _scoreFloatingText.Play(deadPos, points);
        }
        if (Alive(_itemManager)) _itemManager.SpawnCoin(deadPos);
    }

    public void PickupCoin(int value) => Coin.Value += value;

    public void PauseGame()
    {
        Time.TimeScale = 0f;
        Cursor.Visible = true;
    }

    /// <summary>Called by a closing card picker; the run goes on only when no other picker is open and the run has not ended.</summary>
    public void ResumeGame()
    {
        if (_openPickers > 0) _openPickers--;
        if (_gameOver || _openPickers > 0) return;
        Time.TimeScale = 1f;
        Cursor.Visible = CursorVisible;
    }

    /// <summary>Ends the run once: coins into the save, time stopped, high score tested, the panel shown.</summary>
    public void HandleGameOver()
    {
        // Anything may set the time scale back afterwards (a card, the pause panel, the teleport):
        // the dying player must not pay the run's coins in twice.
        if (_gameOver) return;
        _gameOver = true;
        var save = this.GetSystem<SaveSystem>();
        save.SaveCoinChange(Coin.Value);
        Time.TimeScale = 0f;
        Cursor.Visible = true;
        IsNewRecord = save.SaveHighScore(Score);
        if (Alive(UIGameOverPanel)) UIGameOverPanel.ShowPanel(Score, IsNewRecord);
    }

    private void LevelUp()
    {
        OpenSkillPicker();
        _currentExp = 0;
        _currentLevel++;
        _currentNeedExp = NeedExp(_currentLevel);
        this.TriggerEvent(EventName.PlaySound, PlaySoundEventArgs.For(Sound.SFX_Levelup));
        levelUpEvent?.Invoke(_currentLevel);
    }

    private void OpenSkillPicker()
    {
        if (SkillUI is null) return;
        // A pool with nothing to draw would leave the run paused behind an empty picker (reported at load).
        if (SkillManager.Instance is not { } skills || !Alive(skills) || !skills.CanOffer) return;
        _openPickers++;
        try
        {
            Instantiate(SkillUI, UIBase);
        }
        catch
        {
            _openPickers--;
            throw;
        }
    }

    /// <summary>Experience needed at a level: the curve at level / maxLevel times maxExp, truncated, and never below 1.</summary>
    private int NeedExp(int level)
    {
        var curve = levelUpCurve ?? FallbackCurve;
        var need = (int)(curve.Evaluate(level / (float)maxLevel) * maxExp);
        // Below 1 every kill, even one worth nothing, would open a picker.
        return Math.Max(1, need);
    }

    private static readonly AnimationCurve FallbackCurve = AnimationCurve.Constant(1f);

    private void CheckLevelCurve()
    {
        if (maxLevel < 1)
        {
            Log.Error(FormattableString.Invariant($"GameManager: maxLevel {maxLevel} is below 1; using 100"));
            maxLevel = 100;
        }
        if (levelUpCurve is null)
        {
            Log.Error("GameManager: no level-up curve; every level needs maxExp");
            return;
        }
        var first = levelUpCurve.Evaluate(0f) * maxExp;
        if (!(first >= 1f))
            Log.Error(FormattableString.Invariant($"GameManager: the level-up curve asks {first} experience for level 0, below 1; every level needs at least 1"));
    }

    private void ApplyMusicVolume(float volume)
    {
        if (Alive(feedbackSoundManager)) feedbackSoundManager.MusicVolume = volume;
    }

    private void ApplySoundVolume(float volume)
    {
        Log.Info(volume.ToString(CultureInfo.InvariantCulture));
        if (Alive(feedbackSoundManager)) feedbackSoundManager.SfxVolume = volume;
    }
}
