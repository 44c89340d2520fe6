using Engine;
using Engine.Framework;

/// <summary>The game's service registry: built on the first request for a service and kept for the whole process.</summary>
public sealed class Global : Architecture<Global>
{
    /// <summary>Start-up hook after the first scene has loaded. It must not build the registry.</summary>
    public static void AutoInit() => Log.Info("Global Auto init");

    // Order matters: the audio and control services read the save service in their own set-up.
    protected override void Init()
    {
        RegisterSystem(new SaveSystem());
        RegisterSystem(new AudioSystem());
        RegisterSystem(new ControlSystem());
    }
}
