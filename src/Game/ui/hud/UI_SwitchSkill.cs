using Engine;

/// <summary>
/// The level-up card picker, made from its template at each level-up: it offers skills of distinct
/// names from the pool, pauses the run, and on the first card chosen resumes it and removes itself.
/// </summary>
public sealed class UI_SwitchSkill : Component
{
    // Enough for any sane pool to show every drawable name; it only ends draws that can never finish.
    internal const int MaxDraws = 1000;

    public GameObject SkillCard = null!;
    public int CardCounts = 3;
    [NotContent] public List<UI_SkillCard> _skillCards = [];

    protected override void OnEnable()
    {
        _skillCards = [];
        var chosen = new List<SkillData>();
        var pool = SkillManager.Instance;
        // A pool with fewer names than cards offers what it has, instead of drawing for ever.
        var wanted = Math.Min(CardCounts, DistinctNames(pool.skillInfos));
        for (var draws = 0; chosen.Count < wanted && pool.skillInfos.Count > 0 && draws < MaxDraws; draws++)
        {
            var skill = pool.GetRandomSkillByRate();
            if (skill is null || HasName(chosen, skill.skillName)) continue;
            chosen.Add(skill);
        }
        foreach (var skill in chosen)
        {
            var card = Instantiate(SkillCard, Transform).GetComponent<UI_SkillCard>()!;
            card.SetSkillData(skill);
            card.OnSelect += OnSelect;
            _skillCards.Add(card);
        }
        // With nothing to choose no card could ever resume the run: go on at once.
        if (_skillCards.Count == 0)
        {
            OnSelect();
            return;
        }
        GameManager.instance.PauseGame();
    }

    public void OnSelect()
    {
        foreach (var card in _skillCards)
        {
            card.GameObject.SetActive(false);
            Destroy(card, 1f);
        }
        GameManager.instance.ResumeGame();
        GameObject.SetActive(false);
        Destroy(GameObject, 1f);
    }

    private static bool HasName(List<SkillData> chosen, string name)
    {
        foreach (var s in chosen)
            if (string.Equals(s.skillName, name, StringComparison.Ordinal)) return true;
        return false;
    }

    private static int DistinctNames(List<SkillData> pool)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in pool)
            if (s is not null) names.Add(s.skillName);
        return names.Count;
    }
}
