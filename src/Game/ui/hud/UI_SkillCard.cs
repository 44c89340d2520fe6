/*
 * Holds the skill that UI_SwitchSkill draws for it, from display until a click passes that skill's
 * id and values to SkillManager.
 */
using Engine;
using Engine.UI;

/// <summary>One skill card of the picker; a click applies its skill, then tells the picker.</summary>
public sealed class UI_SkillCard : Component, IPointerClickHandler
{
    public Label SkillTitle = null!;
    public Label SkillDescription = null!;
    public Image SkillImage = null!;
    public SkillData currentSkillInfo = null!;
    public Action? OnSelect;

    public void SetSkillData(SkillData skillData)
    {
        // Must be set before a click, which reads the skill from here.
        currentSkillInfo = skillData;
        SkillTitle.Text = skillData.skillName;
        SkillDescription.Text = skillData.skillDescription;
        SkillImage.Sprite = skillData.skillIcon;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        SkillManager.Instance.AddSikll(currentSkillInfo.skillID, currentSkillInfo.skillValues);
        // Comes last because the picker's handler resumes the run and deactivates every card.
        OnSelect?.Invoke();
    }
}
