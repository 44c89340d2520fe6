using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The end of a run: its score, a badge for a new best score, and the way back to the menu.</summary>
public sealed class UIGameOverPanel : Component
{
    public Label? _scoreText;
    public GameObject? _newHighScoreBadge;
    public Button? _btnMenu;

    protected override void Start() => _btnMenu?.OnClick.AddListener(() =>
    {
        Time.TimeScale = 1f;
        SceneManager.LoadScene(0);
    });

    /// <summary>Called by the run state once time has stopped and the score has been tested against the best.</summary>
    public void ShowPanel(int score, bool isHighScore)
    {
        if (_scoreText is not null) _scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        if (isHighScore) _newHighScoreBadge?.SetActive(true);
        GameObject.SetActive(true);
    }
}
