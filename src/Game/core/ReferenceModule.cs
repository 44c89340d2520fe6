using Engine;
using Zelk.Mode;

namespace Zelk.Pool;

/// <summary>Chooses the pool's strict checking when its scene starts, and empties the pool when disabled.</summary>
public class ReferenceModule : Component
{
    public ReferenceStrictCheckType m_EnableStrictCheck = ReferenceStrictCheckType.AlwaysEnable;

#if DEBUG
    private const bool DevelopmentBuild = true;
#else
    private const bool DevelopmentBuild = false;
#endif

    public bool EnableStrictCheck
    {
        get => ReferencePool.EnableStrictCheck;
        set
        {
            ReferencePool.EnableStrictCheck = value;
            if (value)
                Log.Info("Strict checking is enabled for the Reference Pool. It will drastically affect the performance.");
        }
    }

    protected override void Awake()
    {
        EnableStrictCheck = m_EnableStrictCheck switch
        {
            ReferenceStrictCheckType.AlwaysEnable => true,
            ReferenceStrictCheckType.OnlyEnableWhenDevelopment => DevelopmentBuild,
            // There is no editor: the game always runs as a player.
            ReferenceStrictCheckType.OnlyEnableInEditor => false,
            _ => false,
        };
    }

    protected override void OnDisable() => ReferencePool.ClearAll();
}
