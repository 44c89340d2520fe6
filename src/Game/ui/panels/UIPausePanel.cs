using Engine;
using Engine.UI;

/// <summary>
/// The pause panel that the display's pause button shows (it has already shown the pointer and stopped
/// time). Home goes back to the menu; resume lets the run go on.
/// </summary>
public sealed class UIPausePanel : Component
{
    public Button? _btnHome;
    public Button? _btnResume;

    protected override void Start()
    {
        _btnHome?.OnClick.AddListener(Home);
        _btnResume?.OnClick.AddListener(Resume);
    }

    private void Home()
    {
        PlayButtonSound();
        // The scene changes next frame, so the time scale set after the request is what the menu gets.
        SceneManager.LoadScene(0);
        Time.TimeScale = 1f;
    }

    private void Resume()
    {
        PlayButtonSound();
        Time.TimeScale = 1f;
        // The run's own pointer setting, not a hidden pointer: on a desktop a hidden one makes the mouse vanish.
        Cursor.Visible = RunCursorVisible();
        GameObject.SetActive(false);
    }

    /// <summary>The run state's pointer visibility; visible when no run state is alive.</summary>
    private static bool RunCursorVisible() => GameManager.instance is { IsAlive: true } gm ? gm.CursorVisible : true;

    private void PlayButtonSound() => this.TriggerEvent(EventName.PlaySound, new PlaySoundEventArgs { index = Sound.SFX_Button });
}
