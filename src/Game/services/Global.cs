using Engine.Framework;

// Placeholder with the members other parts call; the full service registry replaces this file.
public sealed class Global : Architecture<Global>
{
    protected override void Init() { }

    public static void AutoInit() { }
}
