using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

/// <summary>
/// The player's equipment and skill templates. The saved "Equipment" and "Skill" values are positions in
/// the shop's lists, and the player mounts its templates by the same positions, so each builder pairs the
/// definitions it is given with templates in that order. Definitions are checked here, at load, so a bad
/// level shows up before a run rather than as a cooldown that never ends.
/// </summary>
public static class EquipmentContent
{
    /// <summary>The skill kinds, in the order of the shop's skill list.</summary>
    public static IReadOnlyList<Type> SkillOrder { get; } = [typeof(DashSkill), typeof(FreezeSkill), typeof(ShieldSkill), typeof(TeleportSkill)];

    private static readonly Color Ice = new(150, 220, 255);
    private static readonly Color ShieldBlue = new(120, 200, 255);
    private static readonly Color Violet = new(200, 140, 255);

    /// <summary>The catalogue's bullet equipment (bomb, spread, laser), each loading the bullet template at its position.</summary>
    public static List<PlayerEquipment> CreateEquipmentTemplates(IReadOnlyList<GameObject> bulletTemplates) =>
        CreateEquipmentTemplates(UpgradeContent.Equipment, bulletTemplates);

    /// <summary>The catalogue's skills.</summary>
    public static List<PlayerSkill> CreateSkillTemplates() => CreateSkillTemplates(UpgradeContent.Skills);

    /// <summary>
    /// One bullet equipment per definition, loading the bullet template at the same position (the weapon's
    /// special bullets: bomb, spread, laser).
    /// </summary>
    public static List<PlayerEquipment> CreateEquipmentTemplates(IReadOnlyList<UpgradeItemSO> definitions, IReadOnlyList<GameObject> bulletTemplates)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        ArgumentNullException.ThrowIfNull(bulletTemplates);
        if (definitions.Count != bulletTemplates.Count)
            throw new ArgumentException(Invariant($"{definitions.Count} equipment definitions but {bulletTemplates.Count} bullet templates"), nameof(bulletTemplates));
        var templates = new List<PlayerEquipment>(definitions.Count);
        for (var i = 0; i < definitions.Count; i++)
        {
            var def = definitions[i];
            ValidateLevels(def, usesDuration: false);
            var go = GameObject.CreateTemplate("Equipment_" + def.name);
            var bullet = bulletTemplates[i];
            templates.Add(go.AddComponent<BulletEquipment>(e => { e.Def = def; e._bulletPrefab = bullet; }));
        }
        return templates;
    }

    /// <summary>The four skills, one per definition, in <see cref="SkillOrder"/>.</summary>
    public static List<PlayerSkill> CreateSkillTemplates(IReadOnlyList<UpgradeItemSO> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        if (definitions.Count != SkillOrder.Count)
            throw new ArgumentException(Invariant($"{definitions.Count} skill definitions; the skills are {SkillOrder.Count}: dash, freeze, shield, teleport"), nameof(definitions));
        ValidateLevels(definitions[0], usesDuration: false);
        ValidateLevels(definitions[1], usesDuration: true);
        ValidateLevels(definitions[2], usesDuration: true);
        ValidateLevels(definitions[3], usesDuration: false);
        return [Dash(definitions[0]), Freeze(definitions[1]), Shield(definitions[2]), Teleport(definitions[3])];
    }

    /// <summary>
    /// A definition an item can run on: at least one level, and cooldowns (and durations, where read) that
    /// are finite and not negative.
    /// </summary>
    public static void ValidateLevels(UpgradeItemSO def, bool usesDuration)
    {
        ArgumentNullException.ThrowIfNull(def);
        if (def.Levels.Count == 0) throw new ArgumentException($"'{def.name}' has no levels", nameof(def));
        for (var i = 0; i < def.Levels.Count; i++)
        {
            var level = def.Levels[i] ?? throw new ArgumentException(Invariant($"'{def.name}' level {i} is missing"), nameof(def));
            if (!(level.Cooldown >= 0f && float.IsFinite(level.Cooldown)))
                throw new ArgumentException(Invariant($"'{def.name}' level {i}: cooldown {level.Cooldown} must be 0 or more"), nameof(def));
            if (usesDuration && !(level.Duration >= 0f && float.IsFinite(level.Duration)))
                throw new ArgumentException(Invariant($"'{def.name}' level {i}: duration {level.Duration} must be 0 or more"), nameof(def));
        }
    }

    private static DashSkill Dash(UpgradeItemSO def) =>
        GameObject.CreateTemplate("Skill_Dash").AddComponent<DashSkill>(s => s.Def = def);

    private static FreezeSkill Freeze(UpgradeItemSO def)
    {
        var go = GameObject.CreateTemplate("Skill_Freeze");
        go.AddComponent<FeedbackPlayer>();
        go.AddComponent<ParticleBurstFeedback>(f => f.Particles = Burst("FreezeBurst", Ice, 60, 9f, 0.9f));
        go.AddComponent<CameraImpulseFeedback>(f => { f.Velocity = new Vector3(0, -0.5f, 0); f.Amplitude = 0.2f; });
        return go.AddComponent<FreezeSkill>(s => s.Def = def);
    }

    private static ShieldSkill Shield(UpgradeItemSO def)
    {
        var go = GameObject.CreateTemplate("Skill_Shield");
        go.AddComponent<FeedbackPlayer>();
        go.AddComponent<ParticleBurstFeedback>(f => f.Particles = Burst("ShieldBurst", ShieldBlue, 24, 4f, 0.5f));
        // Active in the template so the skill finds it; the skill hides it until the shield is raised.
        var effect = new GameObject("ShieldEffect", go.Transform);
        effect.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        effect.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Ring; r.Color = new Color(120, 200, 255, 170); r.SortingOrder = 25; });
        effect.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.EmissionRate = 30f;
            p.MaxParticles = 48;
            p.Lifetime = new Vector2(0.3f, 0.6f);
            p.Speed = new Vector2(0.2f, 0.8f);
            p.StartSize = new Vector2(0.1f, 0.2f);
            p.StartColorA = ShieldBlue;
            p.StartColorB = Color.White;
            p.EndColor = new Color(120, 200, 255, 0);
            p.ShapeRadius = 0.8f;
            p.Sprite = GameArt.Particle;
            p.SortingOrder = 24;
        });
        return go.AddComponent<ShieldSkill>(s => s.Def = def);
    }

    private static TeleportSkill Teleport(UpgradeItemSO def)
    {
        var go = GameObject.CreateTemplate("Skill_Teleport");

        // The charge shows an aura around the player until the arrival puts it back off.
        var aura = new GameObject("ChargeAura", go.Transform);
        aura.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        aura.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Ring; r.Color = new Color(200, 140, 255, 150); r.SortingOrder = 25; });
        aura.SetActive(false);
        var charge = new GameObject("Charge", go.Transform);
        var chargeFeedbacks = charge.AddComponent<FeedbackPlayer>(p => p.UseUnscaledTime = true);
        charge.AddComponent<ActivateFeedback>(f => f.Target = aura);

        var arrive = new GameObject("Arrive", go.Transform);
        var arriveFeedbacks = arrive.AddComponent<FeedbackPlayer>();
        arrive.AddComponent<ParticleBurstFeedback>(f => f.Particles = Burst("TeleportBurst", Violet, 40, 6f, 0.6f));
        arrive.AddComponent<CameraImpulseFeedback>(f => { f.Velocity = new Vector3(0.4f, -0.6f, 0); f.Amplitude = 0.25f; });

        return go.AddComponent<TeleportSkill>(s =>
        {
            s.Def = def;
            s._chargeFeedbacks = chargeFeedbacks;
            s._arriveFeedbacks = arriveFeedbacks;
        });
    }

    // A one-shot burst that removes itself when done.
    private static GameObject Burst(string name, Color colour, int count, float speed, float lifetime)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.1f;
            p.Bursts = [new ParticleBurst(0, count)];
            p.MaxParticles = count;
            p.Lifetime = new Vector2(lifetime * 0.5f, lifetime);
            p.Speed = new Vector2(speed * 0.3f, speed);
            p.StartSize = new Vector2(0.12f, 0.3f);
            p.StartColorA = colour;
            p.StartColorB = Color.White;
            p.EndColor = new Color(colour.R, colour.G, colour.B, 0);
            p.Drag = 3f;
            p.Sprite = GameArt.Particle;
            p.SortingOrder = 30;
            p.StopAction = ParticleStopAction.Destroy;
        });
        return t;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
