using Engine;

// Placeholder; the full card picker replaces this file.
public sealed class UI_SwitchSkill : Component;
