/*
 * Checks that the animator shows the right sprite at the right time, for one looping and one
 * single-pass sequence on the same renderer. Each test step ticks the world by a chosen time and
 * reads the sprite's name back.
 */
using Engine.Effects;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public sealed class SpriteAnimatorTests : IDisposable
{
    private readonly World world = new();
    private static readonly Sprite[] Frames = [new("a", 1, 1), new("b", 1, 1), new("c", 1, 1)];

    public void Dispose() => world.Dispose();

    private (SpriteAnimator, SpriteRenderer) Make()
    {
        var go = new GameObject("Cube");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<SpriteAnimator>(a =>
        {
            // At 10 frames per second each sprite lasts 0.1 s. "die" skips the first sprite, so it
            // runs from "b" to "c".
            a.Animations = [new SpriteAnimation("idle", Frames, 10f), new SpriteAnimation("die", Frames[1..], 10f, loop: false)];
            a.DefaultAnimation = "idle";
        });
        return (animator, renderer);
    }

    [Fact]
    public void Sequences_play_by_name_loop_or_hold_their_last_frame()
    {
        var (animator, renderer) = Make();
        world.Tick(0.01f);
        Assert.Equal("idle", animator.CurrentAnimation);
        Assert.Equal("a", renderer.Sprite!.Name);
        // Total time is 0.11 s, inside the second sprite. The next tick brings it to 0.31 s, past
        // the 0.3 s sequence, so it wraps to "a".
        world.Tick(0.1f);
        Assert.Equal("b", renderer.Sprite!.Name);
        world.Tick(0.2f);
        Assert.Equal("a", renderer.Sprite!.Name);

        Assert.True(animator.Play("die"));
        // Play shows the first sprite at once, without waiting for a tick.
        Assert.Equal("b", renderer.Sprite!.Name);
        for (var i = 0; i < 5; i++) world.Tick(0.1f);
        Assert.Equal("c", renderer.Sprite!.Name);
        Assert.False(animator.IsPlaying);

        // Playing the finished sequence again restarts it from its first sprite.
        Assert.True(animator.Play("die"));
        Assert.Equal("b", renderer.Sprite!.Name);
        // An unknown name is refused and leaves the current sequence in place.
        Assert.False(animator.Play("jump"));
        Assert.Equal("die", animator.CurrentAnimation);
    }
}
