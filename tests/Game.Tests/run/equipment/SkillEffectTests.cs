/*
 * Fires the freeze and shield skills in a ticking world and checks what they do to enemies, the
 * player and their own visuals. Each test builds a template by hand, mounts a copy with
 * MountSkill, triggers OnSkillPerformed and reads the state after a counted number of frames. The
 * definitions have a cooldown of 0, so a skill can be used again straight away. Frames of 0.25 s
 * add up exactly in floating point, which lets the shield tests name the very frame in which a
 * timer ends.
 */
using System.Numerics;
using Engine;
using Engine.Effects;

namespace Game.Tests.Run.Equipment;

public sealed class SkillEffectTests : RunFixture
{
    /// <summary>
    /// The enemy component is added while the object is active and only then switched off, so a
    /// hidden enemy is complete and differs only in its active state.
    /// </summary>
    private static Enemy AddEnemy(string name, bool active = true)
    {
        var go = new GameObject(name);
        var enemy = go.AddComponent<Enemy>();
        go.SetActive(active);
        return enemy;
    }

    [Fact]
    public void Freeze_sets_the_duration_on_every_active_enemy_and_logs_how_many()
    {
        var def = Def("Freeze", 0f, duration: 3f);
        AddStore(def);
        var inputs = AddInputs();
        var player = AddPlayer();
        var template = GameObject.CreateTemplate("Skill_Freeze");
        template.AddComponent<FeedbackPlayer>();
        var skill = MountSkill(template.AddComponent<FreezeSkill>(s => s.Def = def), player);
        var a = AddEnemy("A");
        var b = AddEnemy("B");
        var hidden = AddEnemy("Hidden", active: false);
        // A longer time than the skill gives: the 3 expected below shows that a use overwrites the
        // timer and neither adds to it nor keeps the larger value.
        a.freezeTimer = 10f;
        Frames(1);

        inputs.OnSkillPerformed.Trigger();
        Assert.Equal((3f, 3f, 0f), (a.freezeTimer, b.freezeTimer, hidden.freezeTimer));
        Assert.Equal(1, skill._freezeFeedbacks!.PlayCount);

        // The duration is read at every use; an enemy that comes later is not frozen.
        def.Levels[0].Duration = 5f;
        EngineObject.Destroy(b.GameObject);
        // Lets the destruction take effect before the next use counts the enemies.
        Frames(1);
        var late = AddEnemy("Late");
        late.freezeTimer = 0f;
        inputs.OnSkillPerformed.Trigger();
        Assert.Equal((5f, 0f), (a.freezeTimer, hidden.freezeTimer));
        Assert.Equal(5f, late.freezeTimer);

        foreach (var e in new[] { a, late }) EngineObject.Destroy(e.GameObject);
        Frames(1);
        inputs.OnSkillPerformed.Trigger();
        // One line per use: A and B, then A and Late, then nobody. The hidden enemy is not
        // counted, and a use without targets still logs.
        Assert.Equal(["2", "2", "0"], Lines(LogLevel.Info));
    }

    /// <summary>
    /// Returns the effect object of the mounted copy, not of the template, because only the copy is
    /// switched by the running skill.
    /// </summary>
    private (PlayerInputs Inputs, Player Player, ShieldSkill Skill, GameObject Effect) Shield(float duration, float cooldown = 0f)
    {
        var def = Def("Shield", cooldown, duration);
        AddStore(def);
        var inputs = AddInputs();
        var player = AddPlayer();
        var template = GameObject.CreateTemplate("Skill_Shield");
        template.AddComponent<FeedbackPlayer>();
        new GameObject("ShieldEffect", template.Transform).AddComponent<ParticleSystem>(p => p.Looping = true);
        var skill = MountSkill(template.AddComponent<ShieldSkill>(s => s.Def = def), player);
        return (inputs, player, skill, skill.Transform.GetChild(0).GameObject);
    }

    [Fact]
    public void Shield_holds_for_its_duration_of_game_time_and_shows_its_effect_only_while_up()
    {
        var (inputs, player, skill, effect) = Shield(duration: 1f);
        Frames(1, 0.25f);
        Assert.True(effect.ActiveSelf);          // found one frame later, so it is active until then
        Frames(1, 0.25f);
        Assert.Same(effect.GetComponent<ParticleSystem>(), skill._feedbackEffect);
        Assert.False(effect.ActiveSelf);         // and hidden until the shield is raised

        inputs.OnSkillPerformed.Trigger();
        Assert.True(player.IsInvincible);
        Assert.True(effect.ActiveSelf);
        Assert.Equal(1, skill._equipmentFeedbacks!.PlayCount);

        // Paused, the shield time stands.
        Time.TimeScale = 0f;
        // Four frames of 0.25 s would use up the whole second if the shield ran on real time.
        Frames(4, 0.25f);
        Assert.Equal(1f, skill.durationDelta);
        Time.TimeScale = 1f;
        // Three frames make 0.75 s, so the shield still holds; the fourth reaches 1 s and drops
        // it.
        Frames(3, 0.25f);
        Assert.True(player.IsInvincible);
        Frames(1, 0.25f);
        Assert.False(player.IsInvincible);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void Shield_of_no_duration_lasts_until_the_next_update_and_a_new_use_restarts_it()
    {
        var (inputs, player, skill, _) = Shield(duration: 0f);
        Frames(2);
        inputs.OnSkillPerformed.Trigger();
        Assert.True(player.IsInvincible);
        Frames(1);
        Assert.False(player.IsInvincible);

        // Set on the mounted skill while the definition still says 0: the next use takes the
        // skill's own field.
        skill.duration = 1f;
        inputs.OnSkillPerformed.Trigger();
        Frames(2, 0.25f);
        inputs.OnSkillPerformed.Trigger();       // cooldown 0: usable while up, and the time starts over
        // By now 1.25 s have passed since the first use but only 0.75 s since the second, so a
        // shield that is still up proves the restart. One more frame completes the second.
        Frames(3, 0.25f);
        Assert.True(player.IsInvincible);
        Frames(1, 0.25f);
        Assert.False(player.IsInvincible);
    }

    [Fact]
    public void Shield_effect_on_the_skill_object_itself_is_switched_without_stopping_the_skill()
    {
        var def = Def("Shield", 0f, 0.5f);
        AddStore(def);
        var inputs = AddInputs();
        var player = AddPlayer();
        var template = GameObject.CreateTemplate("Skill_Shield");
        // There is no child here, so the effect found is on the skill's own object. Deactivating
        // that object would also stop the skill's updates and the shield would not run out; hence
        // only the component's Enabled flag may change.
        template.AddComponent<ParticleSystem>();
        var skill = MountSkill(template.AddComponent<ShieldSkill>(s => s.Def = def), player);
        Frames(2, 0.25f);
        Assert.True(skill.GameObject.ActiveSelf);
        Assert.False(skill._feedbackEffect!.Enabled);

        inputs.OnSkillPerformed.Trigger();
        Assert.True(skill._feedbackEffect.Enabled);
        // Two frames of 0.25 s use up the duration of 0.5 s.
        Frames(2, 0.25f);
        Assert.False(player.IsInvincible);
        Assert.False(skill._feedbackEffect.Enabled);
    }
}
