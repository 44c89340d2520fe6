using Engine;
using Engine.Effects;
using Game.Tests.Services;

namespace Game.Tests.Run.State;

/// <summary>Stands in for the card picker: pauses the run when it opens, resumes it when a card is chosen.</summary>
public sealed class TestPicker : Component
{
    public static List<string>? Trace;

    protected override void OnEnable()
    {
        Trace?.Add("picker");
        GameManager.instance.PauseGame();
    }

    public void Choose()
    {
        GameManager.instance.ResumeGame();
        GameObject.SetActive(false);
        Destroy(GameObject, 1f);
    }
}

/// <summary>A game scene's run state with a picker template, a floating text and a feedback sound manager.</summary>
public abstract class RunTestBase : ServiceTestBase
{
    protected GameObject uiBase = null!;
    protected FeedbackPlayer scoreText = null!;
    protected FeedbackSoundManager feedbackSound = null!;

    protected RunTestBase()
    {
        TestPicker.Trace = null;
        Time.TimeScale = 1f;
    }

    protected List<TestPicker> OpenPickers => world.FindObjectsOfType<TestPicker>();

    /// <summary>Creates the run state and runs its first frame (0.25 s long).</summary>
    protected GameManager Run(Action<GameManager>? configure = null, bool start = true)
    {
        uiBase = new GameObject("UIBase");
        var picker = GameObject.CreateTemplate("SkillUI");
        picker.AddComponent<TestPicker>();
        scoreText = new GameObject("ScoreText").AddComponent<FeedbackPlayer>();
        feedbackSound = new GameObject("Feedback sound").AddComponent<FeedbackSoundManager>();
        var gm = new GameObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.UIBase = uiBase.Transform;
            g.SkillUI = picker;
            g._scoreFloatingText = scoreText;
            g.feedbackSoundManager = feedbackSound;
            g.maxLevel = 100;
            g.maxExp = 100;
            g.levelUpCurve = AnimationCurve.Constant(1f);
            configure?.Invoke(g);
        });
        if (start) Frames(1, 0.25f);
        return gm;
    }

    protected SkillManager Pool(params SkillData[] skills) =>
        new GameObject("SkillManager").AddComponent<SkillManager>(m => m.skillInfos = [.. skills]);

    private int skillCount;

    /// <summary>A skill with a name of its own.</summary>
    protected SkillData Skill(string id, float rate, params float[] values) =>
        new() { skillID = id, skillName = $"{id}#{++skillCount}", skillRate = rate, skillValues = [.. values] };

    protected void Wait(float seconds) => Frames((int)MathF.Round(seconds / 0.25f), 0.25f);
}
