using Engine;

// Placeholder with the members other parts call; the full reload ring replaces this file.
public sealed class UI_Reload : Component
{
    public void Display(float a) { }
    public void Done() { }
}
