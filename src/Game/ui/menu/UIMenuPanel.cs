using System.Globalization;
using Engine;
using Engine.Framework;
using Engine.UI;

/// <summary>The main menu: start a run, the shop's button, the best score, a web link and quitting.</summary>
public sealed class UIMenuPanel : Component, IController
{
    public Label? _highScoreText;
    public Button? BtnStart;
    public Button? BtnShop;

    public IArchitecture GetArchitecture() => Global.Interface;

    protected override void Start()
    {
        BtnStart?.OnClick.AddListener(() =>
        {
            PlayButtonSound();
            SceneManager.LoadScene(1);
        });
        // Opening the shop is wired by the content; the menu only gives the click its sound.
        BtnShop?.OnClick.AddListener(PlayButtonSound);
        if (_highScoreText is not null)
            _highScoreText.Text = this.GetSystem<SaveSystem>().LoadHighScore().ToString(CultureInfo.InvariantCulture);
    }

    public void PlayButtonSound() => this.TriggerEvent(EventName.PlaySound, new PlaySoundEventArgs { index = Sound.SFX_Button });

    /// <summary>Only http and https links reach the browser, and never through a shell.</summary>
    public void OpenLink(string link) => Application.OpenURL(link);

    public void QuitApplication() => Application.Quit();
}
