using System.Runtime.CompilerServices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>The one place where the engine's vectors meet the physics library's own vector type.</summary>
internal static class AetherConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVector2 ToAether(this NVector2 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NVector2 ToEngine(this AVector2 v) => new(v.X, v.Y);
}
