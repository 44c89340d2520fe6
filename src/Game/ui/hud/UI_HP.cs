using Engine;

/// <summary>The heart row: one copy of the heart template per hit point, rebuilt whole on every change.</summary>
public sealed class UI_HP : Component
{
    public GameObject heart = null!;
    public List<GameObject> gos = [];

    public void Display(int hp)
    {
        foreach (var go in gos)
            if (Alive(go)) Destroy(go);
        gos.Clear();
        for (var i = 0; i < hp; i++) gos.Add(Instantiate(heart, Transform));
    }
}
