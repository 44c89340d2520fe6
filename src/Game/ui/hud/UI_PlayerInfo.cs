using System.Globalization;
using Engine;
using Engine.Effects;
using Engine.Framework;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The in-run screen: experience bar and text, score, run coins, the pause button, and the hand-off to
/// the two cooldown buttons. It keeps no state of its own; the run and the player push values in.
/// </summary>
public sealed class UI_PlayerInfo : Component
{
    public Slider expBar = null!;
    public Label expInfoText = null!;
    public GameEquipmentButton equipmentButton = null!;
    public GameEquipmentButton skillButton = null!;
    public Button _btnPause = null!;
    public GameObject _uiPausePanel = null!;
    public Label _score = null!;
    public FeedbackPlayer? _addScoreFeedbacks;
    public Label _coin = null!;
    public FeedbackPlayer? _coinFeedbacks;

    protected override void Start()
    {
        var run = GameManager.instance;
        // Lives as long as the run state, which dies with the same scene.
        run.OnExpChange += OnScoreChange;
        run.OnScoreChange.Register(ShowScore).UnRegisterWhenGameObjectDestroyed(GameObject);
        run.Coin.Register(ShowCoin).UnRegisterWhenGameObjectDestroyed(GameObject);
        _btnPause.OnClick.AddListener(Pause);
    }

    public void InitializeEquipmentBtn(Sprite? icon) => equipmentButton.Initialize(icon);

    public void InitializeSkillBtn(Sprite? icon) => skillButton.Initialize(icon);

    public void UpdateEquipmentUI(float normalizedCd) => equipmentButton.UpdateEquipmentButton(normalizedCd);

    public void UpdateSkillUI(float normalizedCd) => skillButton.UpdateEquipmentButton(normalizedCd);

    public void PlayButtonSound() => this.TriggerEvent(EventName.PlaySound, new PlaySoundEventArgs { index = Sound.SFX_Button });

    /// <summary>Experience of the current level; the level itself is not shown.</summary>
    public void OnScoreChange(int currentLevel, (float currentExp, float needExp) expInfo)
    {
        expBar.Value = expInfo.currentExp / expInfo.needExp;
        expInfoText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", expInfo.currentExp, expInfo.needExp);
    }

    private void ShowScore(int score)
    {
        _score.Text = score.ToString(CultureInfo.InvariantCulture);
        if (_addScoreFeedbacks is not null) _addScoreFeedbacks.Play();
    }

    private void ShowCoin(int coin)
    {
        _coin.Text = coin.ToString(CultureInfo.InvariantCulture);
        if (_coinFeedbacks is not null) _coinFeedbacks.Play();
    }

    private void Pause()
    {
        // Over the game-over panel the pause panel's resume would restart a finished run.
        if (HudRun.Over) return;
        Cursor.Visible = true;
        Time.TimeScale = 0f;
        PlayButtonSound();
        _uiPausePanel.SetActive(true);
    }
}

/// <summary>What the display's controls need to know about the run.</summary>
internal static class HudRun
{
    /// <summary>The run has ended, or is ending: the player is dying or dead.</summary>
    public static bool Over =>
        GameManager.instance is { IsAlive: true, IsGameOver: true } || Player.instance is { IsAlive: true, HP: <= 0 };
}
