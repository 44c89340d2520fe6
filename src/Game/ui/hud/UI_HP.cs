using Engine;

// Placeholder with the members other parts call; the full heart row replaces this file.
public sealed class UI_HP : Component
{
    public void Display(int hp) { }
}
