namespace Zelk.Mode;

/// <summary>When the reference pool checks releases and types.</summary>
public enum ReferenceStrictCheckType : byte
{
    AlwaysEnable = 0,
    OnlyEnableWhenDevelopment = 1,
    OnlyEnableInEditor = 2,
    AlwaysDisable = 3,
}
