/*
 * Checks ReferencePool's bookkeeping, its strict mode and the ReferenceModule component that sets
 * that mode. PoolCounts returns six numbers for a type, in this order: free, in use, acquired,
 * released, added, removed. The pool and its strict flag are static, so tests that depend on
 * strict mode set it before they act. Token counts its Clear calls, which shows when the pool
 * resets an object.
 */
using Engine;
using Zelk.Mode;
using Zelk.Pool;

namespace Game.Tests.Core;

public sealed class Token : IReference
{
    public int Clears;

    public void Clear() => Clears++;
}

/// <summary>
/// Implements the interface properly, so being abstract is the only ground for refusing it.
/// </summary>
public abstract class AbstractToken : IReference
{
    public void Clear() { }
}

public sealed class ReferencePoolTests : CoreTestBase
{
    // The run-time-type forms, as a caller holding only a Type would use them.
    private static readonly Type TokenType = typeof(Token);

    [Fact]
    public void Counters_follow_acquire_release_and_reuse_first_in_first_out()
    {
        var a = ReferencePool.Acquire<Token>();
        Assert.Equal((0, 1, 1, 0, 1, 0), PoolCounts<Token>());

        // Nothing is free yet, so this makes a second object. It goes back through the interface
        // and the first through the pool, and both ways are counted alike.
        var b = ReferencePool.Acquire<Token>();
        ((IReference)b).Release();
        ReferencePool.Release(a);
        Assert.Equal((2, 0, 2, 2, 2, 0), PoolCounts<Token>());
        Assert.Equal((1, 1), (a.Clears, b.Clears));

        // b was released first and so comes out first.
        Assert.Same(b, ReferencePool.Acquire<Token>());
        Assert.Same(a, ReferencePool.Acquire(TokenType));
        Assert.IsType<Token>(ReferencePool.Acquire(TokenType));
        // The third acquire found the queue empty and made a new object: five acquired in total,
        // but only three added.
        Assert.Equal((0, 3, 5, 2, 3, 0), PoolCounts<Token>());
        // Counts collections, one per type, and not the three objects.
        Assert.Equal(1, ReferencePool.Count);
    }

    [Fact]
    public void Strict_checking_ignores_a_second_release_of_a_free_object()
    {
        ReferencePool.EnableStrictCheck = true;
        var t = ReferencePool.Acquire<Token>();
        ReferencePool.Release(t);
        var afterFirst = PoolCounts<Token>();

        ReferencePool.Release(t);
        // The refused release still runs Clear, hence two; only the counters and the free queue
        // are left alone.
        Assert.Equal(2, t.Clears);
        Assert.Equal(afterFirst, PoolCounts<Token>());
        Assert.Equal(["The reference has been released"], Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData(true, null, "Reference type is invalid.")]
    [InlineData(false, null, "ReferenceType is invalid.")]
    [InlineData(true, typeof(int), "Reference type is not a non-abstract class type.")]
    [InlineData(true, typeof(AbstractToken), "Reference type is not a non-abstract class type.")]
    [InlineData(true, typeof(string), "Reference type 'System.String' is invalid.")]
    public void Run_time_types_are_checked_when_strict(bool strict, Type? type, string message)
    {
        // Null is refused in both modes, with a different wording in each. The rows for unsuitable
        // types are strict only.
        ReferencePool.EnableStrictCheck = strict;
        Assert.Equal(message, Assert.Throws<ReferencePoolException>(() => ReferencePool.Acquire(type)).Message);
        Assert.Equal(message, Assert.Throws<ReferencePoolException>(() => ReferencePool.Add(type, 1)).Message);
        Assert.Equal(message, Assert.Throws<ReferencePoolException>(() => ReferencePool.RemoveAll(type)).Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Releasing_nothing_fails_in_both_modes(bool strict)
    {
        ReferencePool.EnableStrictCheck = strict;
        Assert.Equal("Reference is invalid.", Assert.Throws<ReferencePoolException>(() => ReferencePool.Release(null)).Message);
    }

    [Fact]
    public void Add_and_remove_count_only_what_they_create_and_drop()
    {
        ReferencePool.Add<Token>(3);
        Assert.Equal((3, 0, 0, 0, 3, 0), PoolCounts<Token>());

        // Asks for five while three are free; the removed counter goes up by the three really
        // dropped.
        ReferencePool.Remove<Token>(5);
        Assert.Equal((0, 0, 0, 0, 3, 3), PoolCounts<Token>());

        // Negative counts do nothing, counters included.
        ReferencePool.Add(TokenType, -2);
        ReferencePool.Remove(TokenType, -1);
        Assert.Equal((0, 0, 0, 0, 3, 3), PoolCounts<Token>());

        ReferencePool.Add(TokenType, 2);
        ReferencePool.RemoveAll<Token>();
        // Two more were added and dropped, which takes both totals from three to five while
        // nothing stays free.
        Assert.Equal((0, 0, 0, 0, 5, 5), PoolCounts<Token>());
    }

    [Fact]
    public void ClearAll_drops_every_collection_and_late_releases_start_a_new_one()
    {
        var held = ReferencePool.Acquire<Token>();
        ReferencePool.Add<Token>(2);

        ReferencePool.ClearAll();
        Assert.Equal(0, ReferencePool.Count);
        Assert.Empty(ReferencePool.GetAllReferencePoolInfos());

        ReferencePool.Release(held);
        // The collection that counted the acquire is gone. The new one starts at zero and sees
        // only the release, so its in-use number falls to -1.
        Assert.Equal((1, -1, 0, 1, 0, 0), PoolCounts<Token>());
    }

    [Theory]
    [InlineData(ReferenceStrictCheckType.AlwaysEnable, true)]
    [InlineData(ReferenceStrictCheckType.OnlyEnableInEditor, false)]
    [InlineData(ReferenceStrictCheckType.AlwaysDisable, false)]
    [InlineData((ReferenceStrictCheckType)9, false)]
    public void Module_sets_strict_checking_at_creation_and_empties_the_pool_when_disabled(ReferenceStrictCheckType mode, bool strict)
    {
        // Starts from the opposite setting, so a module that left the flag alone would fail the
        // check.
        ReferencePool.EnableStrictCheck = !strict;
        ReferencePool.Add<Token>(1);

        // The mode is set in the AddComponent callback because the module applies it while it is
        // being created.
        var module = new GameObject("ReferenceModule").AddComponent<ReferenceModule>(m => m.m_EnableStrictCheck = mode);
        Assert.Equal(strict, ReferencePool.EnableStrictCheck);
        Assert.Equal(strict ? ["Strict checking is enabled for the Reference Pool. It will drastically affect the performance."] : [],
            Lines(LogLevel.Info));

        module.Enabled = false;
        Assert.Equal(0, ReferencePool.Count);
    }
}
