/*
 * Checks the game's sounds, sprites, shaders and font as data, without opening a window or playing
 * audio. Samples and pixels are read directly from the arrays, and the limits stand for what a
 * player would notice, such as clipping, clicks or an invisible outline.
 */
using Engine.Rendering;

namespace Game.Tests.Art;

public sealed class GeneratedAssetsTests
{
    /// <summary>
    /// Compared as a sequence, so adding, renaming or moving an effect in GameSounds.Effects means
    /// changing this list too.
    /// </summary>
    private static readonly string[] SoundOrder =
    [
        "SFX_BlueBird", "SFX_Button", "SFX_Egg_Explosion", "SFX_Equip", "SFX_Heal", "SFX_Hurt", "SFX_Levelup", "SFX_Magnet",
        "SFX_Missile", "SFX_Negative", "SFX_Oink", "SFX_PigDie", "SFX_RedBird", "SFX_Shoot", "SFX_YellowBird",
    ];

    [Fact]
    public void Fifteen_effects_in_sound_order_are_short_audible_and_never_clip()
    {
        var effects = GameSounds.Effects;
        Assert.Equal(SoundOrder, effects.Select(e => e.Name));
        foreach (var clip in effects)
        {
            Assert.InRange(clip.Length, 0.05f, 1.5f);
            Assert.False(clip.Streamed);
            // The loudest sample by absolute value: above 0.1 to be audible, at most 1 so that it
            // does not clip.
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.True(peak is > 0.1f and <= 1f, $"{clip.Name} peaks at {peak}");
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"{clip.Name} ends with a click");
        }
    }

    [Fact]
    public void The_music_is_a_streamed_loop_whose_ends_meet_quietly()
    {
        var music = GameSounds.Music;
        Assert.True(music.Streamed);
        Assert.InRange(music.Length, 8f, 30f);
        // The last sample is followed by the first when the music loops, so both must be near zero
        // or the seam would click.
        Assert.True(MathF.Abs(music.Samples[0]) < 0.01f && MathF.Abs(music.Samples[^1]) < 0.01f);
    }

    /// <summary>
    /// Pixels are stored row by row with four bytes each, alpha last: in a 64 wide sprite, (32, 12)
    /// is at 4 * (12 * 64 + 32) + 3 = 3203.
    /// </summary>
    private static float Alpha(Sprite s, int x, int y) => s.Pixels![4 * (y * s.Width + x) + 3] / 255f;

    [Fact]
    public void Each_colour_has_a_solid_block_and_the_empty_block_is_a_visible_outline()
    {
        Assert.Equal(5, GameArt.BlockSprites.Length);
        foreach (var block in GameArt.BlockSprites)
        {
            Assert.Equal(1f, block.WorldSize.X);
            Assert.Equal(1f, Alpha(block, 32, 32));
        }
        var empty = GameArt.BlockEmpty;
        Assert.Equal(1f, empty.WorldSize.X);
        // The inside must be nearly clear, while somewhere along row 32 a nearly opaque pixel must
        // show the outline.
        Assert.True(Alpha(empty, 32, 12) < 0.3f);
        var edge = Enumerable.Range(0, 64).Max(x => Alpha(empty, x, 32));
        Assert.True(edge > 0.8f);
        // Compares the red, green and blue bytes of pixel (32, 44) and assumes sprites 64 pixels
        // wide; two blocks sharing that colour would fail.
        Assert.Distinct(GameArt.BlockSprites.Select(b => (b.Pixels![4 * (44 * 64 + 32)], b.Pixels[4 * (44 * 64 + 32) + 1], b.Pixels[4 * (44 * 64 + 32) + 2])));
    }

    [Fact]
    public void Every_sprite_has_its_pixels_and_panels_have_borders_for_slicing()
    {
        Assert.All(GameArt.All.Values, s => Assert.Equal(s.Width * s.Height * 4, s.Pixels!.Length));
        Assert.False(GameArt.Panel.Border.IsEmpty);
        Assert.False(GameArt.ButtonYellow.Border.IsEmpty);
        Assert.Equal(15, GameArt.Icons.Count);
        // Keeps the two arrays the same length, five sprites each.
        Assert.Equal(GameArt.BulletSprites.Length, GameArt.BlockSprites.Length);
    }

    [Fact]
    public void The_shaders_read_the_properties_the_game_writes_and_the_font_loads()
    {
        // The properties are looked up by name, so a uniform renamed only in the shader source
        // must fail here.
        Assert.Contains("#version 330", GameShaders.BlockFade.FragmentSource, StringComparison.Ordinal);
        Assert.Contains("uniform float _Progress;", GameShaders.BlockFade.FragmentSource, StringComparison.Ordinal);
        Assert.Contains("uniform vec4 _PlayerPos;", GameShaders.PlayerLight.FragmentSource, StringComparison.Ordinal);
        Assert.Equal(0f, GameShaders.BlockMaterial.GetFloat(GameShaders.Progress));
        Assert.True(GameFont.Face.HasGlyph('颜'));
    }
}
