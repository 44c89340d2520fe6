using System.Globalization;
using Engine;
using Engine.Effects;

/// <summary>Freezes every enemy on the map for the level's duration; enemies that come later are not frozen.</summary>
public class FreezeSkill : PlayerSkill
{
    internal FeedbackPlayer? _freezeFeedbacks;

    private readonly List<Enemy> enemies = [];

    protected override void Start()
    {
        base.Start();
        _freezeFeedbacks = GetComponent<FeedbackPlayer>();
    }

    public override void UseSkill()
    {
        _cooldownDelta = _cooldown;
        if (Alive(_freezeFeedbacks)) _freezeFeedbacks.Play();
        // Read at every use, so an upgrade bought mid-run would count; the shield reads its duration once.
        var duration = Cooldown.StatsOf(Def)?.Duration ?? 0f;
        enemies.Clear();
        FindObjectsOfType(enemies);
        Log.Info(enemies.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var enemy in enemies) enemy.freezeTimer = duration;
        enemies.Clear();
    }
}
