
namespace Engine.Storage;

public enum SaveEncryption
{
    /// <summary>Plain contents, guarded by a checksum so that damage is still detected.</summary>
    None,

    /// <summary>AES-GCM under a key derived from <see cref="SaveSettings.Password"/>.</summary>
    Aes,
}

/// <summary>Where a save store lives and how it is protected. The password can be set but never read back.</summary>
public sealed class SaveSettings
{
    public const string DefaultFileName = "save.dat";

    /// <summary>Directory of new settings' <see cref="Location"/>: the app's data folder unless set.</summary>
    public static string? DefaultDirectory { get; set; }

    public SaveEncryption Encryption { get; set; } = SaveEncryption.None;

    /// <summary>The password of <see cref="SaveEncryption.Aes"/>; readable only by the store, so it cannot end up in a log.</summary>
    public string Password { internal get; set; } = string.Empty;

    /// <summary>The store's file; its backup and temporary file sit beside it.</summary>
    public string Location { get; set; } = Path.Combine(DefaultDirectory ?? Application.DataPath, DefaultFileName);

    public override string ToString() => $"SaveSettings({Encryption}, {Location})";
}
