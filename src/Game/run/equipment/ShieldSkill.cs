using Engine;
using Engine.Effects;

/// <summary>Spares the player every hit for the level's duration (game time), showing its effect meanwhile.</summary>
public class ShieldSkill : PlayerSkill
{
    internal FeedbackPlayer? _equipmentFeedbacks;
    internal float duration;
    /// <summary>Shield time left; below 0 means no shield.</summary>
    internal float durationDelta = -1f;
    internal ParticleSystem? _feedbackEffect;

    private int startFrame;
    private bool effectSearched;

    protected override void Start()
    {
        base.Start();
        duration = Cooldown.StatsOf(Def)?.Duration ?? 0f;
        _equipmentFeedbacks = GetComponent<FeedbackPlayer>();
        startFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        // The effect is looked for one frame after the first, and only among what is active then.
        if (!effectSearched && Time.FrameCount > startFrame)
        {
            effectSearched = true;
            _feedbackEffect = GetComponentInChildren<ParticleSystem>();
            // The effect has to be active to be found, but it belongs to a raised shield only.
            ShowEffect(durationDelta >= 0f);
        }

        base.Update();
        if (durationDelta < 0f) return;
        durationDelta -= Time.DeltaTime;
        if (durationDelta > 0f) return;
        if (Alive(Player.instance)) Player.instance.IsInvincible = false;
        ShowEffect(false);
    }

    public override void UseSkill()
    {
        _cooldownDelta = _cooldown;
        durationDelta = duration;
        ShowEffect(true);
        if (Alive(_equipmentFeedbacks)) _equipmentFeedbacks.Play();
        if (Alive(Player.instance)) Player.instance.IsInvincible = true;
    }

    private void ShowEffect(bool shown)
    {
        if (!Alive(_feedbackEffect)) return;
        // An effect on the skill's own object is switched alone: hiding the object would stop the skill.
        if (_feedbackEffect.GameObject == GameObject) _feedbackEffect.Enabled = shown;
        else _feedbackEffect.GameObject.SetActive(shown);
    }
}
