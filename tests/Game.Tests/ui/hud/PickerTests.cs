/*
 * Drives the level-up skill picker, from the weighted draw of its cards to the click that applies
 * one and lets time run again. Pickers are opened either by the run itself through
 * HandleEnemyDeath or directly by LevelUp, which copies the template under the same layer. Skills
 * taken arrive through the pool's NewSkillEvent and collect in the applied list. Draws are made
 * repeatable by seeding Rng or by scripting its source, which must happen before the picker opens.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Tests.Ui.Hud;

public sealed class PickerTests : HudFixture
{
    /// <summary>
    /// Filled by the NewSkillEvent handler from the constructor. A test that opens several pickers
    /// has to clear it between rounds for Assert.Single to hold.
    /// </summary>
    private readonly List<(string Key, float[] Values)> applied = [];

    public PickerTests()
    {
        Frames();
        pool.NewSkillEvent += s => applied.Add(s);
    }

    /// <summary>A level-up as the run makes it: the picker from its template under the run's layer.</summary>
    private UI_SwitchSkill LevelUp() => EngineObject.Instantiate(hud.SkillUI, hud.UIBase).GetComponent<UI_SwitchSkill>()!;

    private static List<string> Names(UI_SwitchSkill picker) => [.. picker._skillCards.Select(c => c.SkillTitle.Text)];

    [Fact]
    public void A_seeded_level_up_offers_three_distinct_skills_pauses_and_a_chosen_card_applies_once_and_resumes()
    {
        pool.skillInfos = [.. SkillContent.CreatePool()];
        var scales = new List<float>();
        // Records the time scale at the moment a skill is applied, which shows whether the pause
        // was still on.
        pool.NewSkillEvent += _ => scales.Add(Time.TimeScale);
        var offers = new List<List<string>>();
        // Seed 7 comes twice so that the first two offers can be compared; 8 adds a round with
        // another seed.
        foreach (var seed in new[] { 7, 7, 8 })
        {
            Rng.Seed(seed);
            // More than enough experience: the run levels up once and opens the picker under its layer.
            run.HandleEnemyDeath(1000, default);
            var picker = hud.UIBase.GetComponentInChildren<UI_SwitchSkill>()!;
            offers.Add(Names(picker));
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal(3, picker._skillCards.Count);
            Assert.Equal(3, Names(picker).Distinct().Count());
            foreach (var card in picker._skillCards)
            {
                var skill = card.currentSkillInfo;
                // Cards hold skills from the pool itself, so the texts and the icon can be checked
                // against the same object.
                Assert.Contains(skill, pool.skillInfos);
                Assert.Equal((skill.skillName, skill.skillDescription), (card.SkillTitle.Text, card.SkillDescription.Text));
                Assert.Same(skill.skillIcon, card.SkillImage.Sprite);
                Assert.Same(picker.Transform, card.Transform.Parent);
            }

            var chosen = picker._skillCards[1];
            Frames();
            Click(chosen);

            var (key, values) = Assert.Single(applied);
            Assert.Equal(chosen.currentSkillInfo.skillID, key);
            Assert.Equal(chosen.currentSkillInfo.skillValues, values);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(picker.GameObject.ActiveSelf);
            Assert.All(picker._skillCards, c => Assert.False(c.GameObject.ActiveSelf));
            applied.Clear();
            // The picker is hidden at once but destroyed later, so this waits past the delay
            // before checking that it is gone.
            Frames(70);
            Assert.False(picker.GameObject.IsAlive);
        }
        // The same seed offers the same cards; each skill took effect before time ran again.
        Assert.Equal(offers[0], offers[1]);
        Assert.Equal([0f, 0f, 0f], scales);
        // One level for each of the three rounds: 1000 experience raises the level once, however
        // far it overshoots.
        Assert.Equal(3, run.Level);
    }

    [Fact]
    public void Cards_come_in_draw_order_and_repeated_draws_are_discarded()
    {
        // With equal weights the skills take the bands 0 to 1, 1 to 2 and 2 to 3. Multiplied by
        // the total of 3, the draws are 0.5, 0.2, 2.7 and 1.5, so the picks are first, first,
        // third, second.
        pool.skillInfos = [Skill("AddSpeed", "疾行"), Skill("AddHp", "回复"), Skill("ClearAll", "冲击波")];
        // Total weight 3: 0.5 → first, 0.2 → first again, 0.9 → third, 0.5 → second.
        var draws = new ScriptedRandomSource(0.5 / 3, 0.2 / 3, 2.7 / 3, 1.5 / 3);
        Rng.Source = draws;

        var picker = LevelUp();

        Assert.Equal(["疾行", "冲击波", "回复"], Names(picker));
        // Three cards took four draws, because the repeated first skill used one up without giving
        // a card.
        Assert.Equal(4, draws.Used);
    }

    [Fact]
    public void Two_skills_of_one_name_are_never_offered_together_and_more_cards_can_be_asked_for()
    {
        // The two entries named 清除 differ only in their value, so a check on identity instead of
        // name would let both into one offer.
        pool.skillInfos =
        [
            Skill("ClearColor", "清除", 1f, 0f), Skill("ClearColor", "清除", 1f, 1f),
            Skill("AddSpeed", "疾行"), Skill("AddHp", "回复"), Skill("ClearAll", "冲击波"),
        ];
        Rng.Seed(3);
        for (var i = 0; i < 30; i++)
        {
            var picker = LevelUp();
            Assert.Equal(3, Names(picker).Distinct().Count());
            picker.OnSelect();
        }

        // The count is set on the template, so the next picker copied from it asks for four cards.
        // Five entries carry only four names, which makes the offer certain whatever is drawn;
        // sorting removes the draw order.
        var four = hud.SkillUI.GetComponent<UI_SwitchSkill>()!;
        four.CardCounts = 4;
        var offer = Names(LevelUp());
        Assert.Equal(["冲击波", "回复", "清除", "疾行"], offer.Order(StringComparer.Ordinal));
    }

    // "name" or "name:weight"; a weight of 0 after the first skill is never drawn, a negative one gives no skill.
    [Theory]
    [InlineData("回复 回复 疾行", "回复 疾行")]
    [InlineData("回复", "回复")]
    [InlineData("回复 回复", "回复")]
    [InlineData("回复 疾行 冲击波:0", "回复 疾行")]
    [InlineData("回复:-1", "")]
    [InlineData("", "")]
    public void A_pool_with_fewer_names_than_cards_offers_what_it_has_and_an_empty_offer_lets_the_run_go_on(string pooled, string offered)
    {
        pool.skillInfos = [.. pooled.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(token =>
        {
            // "冲击波:0" splits into a name and weight 0, while a bare "回复" gets weight 1. The
            // invariant culture keeps the parsing independent of the machine's settings.
            var parts = token.Split(':');
            return Skill("AddHp", parts[0], parts.Length > 1 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : 1f, 1f);
        })];
        Rng.Seed(11);

        var picker = LevelUp();

        // Splitting an empty string without options yields one empty entry, so the empty offer
        // needs its own case to count as 0.
        var cards = offered.Length == 0 ? 0 : offered.Split(' ').Length;
        Assert.Equal(offered.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal), Names(picker).Order(StringComparer.Ordinal));
        Assert.Equal(cards, picker._skillCards.Count);
        if (cards > 0)
        {
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(picker.GameObject.ActiveInHierarchy);
            // With cards on offer the picker stays open and paused; the checks below concern only
            // the empty offer.
            return;
        }
        // Nothing to choose: no pause, the panel is gone at once and removed a second later.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(picker.GameObject.ActiveSelf);
        Frames(70);
        Assert.False(picker.GameObject.IsAlive);
        Assert.Empty(applied);
    }

    [Fact]
    public void Only_the_first_card_clicked_counts_and_the_picker_blocks_the_display_below()
    {
        pool.skillInfos = [.. SkillContent.CreatePool()];
        Rng.Seed(5);
        var equipment = 0;
        inputs.OnEquipmentPerformed.Register(() => equipment++);
        var picker = LevelUp();
        Frames();

        // The equipment button lies under the open picker, so this click must not reach its
        // handler.
        Click(hud.EquipmentButton);
        Click(picker._skillCards[0]);
        // A second card is clicked after the first has been taken; the single entry in applied
        // shows that it had no effect.
        Click(picker._skillCards[2]);

        Assert.Equal(0, equipment);
        Assert.Equal(picker._skillCards[0].currentSkillInfo.skillID, Assert.Single(applied).Key);
        Frames(70);
        Assert.All(picker._skillCards, c => Assert.False(c.IsAlive));
        Assert.DoesNotContain(hud.UIBase.Children, c => c.GameObject.IsAlive);
    }
}
