/// <summary>The sound effects; the value is the index into the sound player's clip list.</summary>
public enum Sound
{
    SFX_BlueBird = 0,
    SFX_Button = 1,
    SFX_Egg_Explosion = 2,
    SFX_Equip = 3,
    SFX_Heal = 4,
    SFX_Hurt = 5,
    SFX_Levelup = 6,
    SFX_Magnet = 7,
    SFX_Missile = 8,
    SFX_Negative = 9,
    SFX_Oink = 10,
    SFX_PigDie = 11,
    SFX_RedBird = 12,
    SFX_Shoot = 13,
    SFX_YellowBird = 14,
}

/// <summary>The bus event names; the only ones in the game.</summary>
public static class EventName
{
    public const string PlaySound = "PlaySound";
    public const string ChangeMusicVolume = "ChangeMusicVolume";
    public const string ChangeSoundVolume = "ChangeSoundVolume";
}

public sealed class PlaySoundEventArgs : EventArgs
{
    public Sound index;

    // Sounds are raised with every shot and every cleared block; listeners only read the request.
    private static readonly Dictionary<Sound, PlaySoundEventArgs> shared = [];

    /// <summary>The one request for a sound, shared by every raise of it.</summary>
    public static PlaySoundEventArgs For(Sound sound)
    {
        if (!shared.TryGetValue(sound, out var args) || args.index != sound)
            shared[sound] = args = new PlaySoundEventArgs { index = sound };
        return args;
    }
}

public sealed class MusicVolumeEventArgs : EventArgs
{
    public float volume;
}

public sealed class SoundVolumeEventArgs : EventArgs
{
    public float volume;
}
