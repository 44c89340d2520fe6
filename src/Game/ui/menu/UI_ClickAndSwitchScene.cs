using Engine;
using Engine.UI;

/// <summary>Takes clicks on its element and does nothing with them; the scene number is kept for the content.</summary>
public sealed class UI_ClickAndSwitchScene : Component, IPointerClickHandler
{
    public int LoadSceneIndex = 1;

    public void OnPointerClick(PointerEventData eventData) { }
}
