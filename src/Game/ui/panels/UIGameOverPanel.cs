using Engine;

// Placeholder with the members other parts call; the full panel replaces this file.
public sealed class UIGameOverPanel : Component
{
    public void ShowPanel(int score, bool isHighScore) { }
}
