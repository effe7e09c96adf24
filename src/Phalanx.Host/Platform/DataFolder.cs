namespace Phalanx.Host.Platform;

/// <summary>
/// Where this player's saves, settings, logs and the embedded server's database live: by default
/// LocalApplicationData/Phalanx (XDG data home on Linux). The desktop's --data option or a test points it elsewhere.
/// </summary>
public sealed class DataFolder
{
    private static readonly Scene.HostSlot<DataFolder> current = new(machine: true);

    /// <exception cref="ArgumentException">The name is blank or not a path this system can hold.</exception>
    public DataFolder(string root)
    {
        // A blank name would quietly mean the working folder, wherever the program was started from.
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("the data folder's name is empty", nameof(root));
        Root = Path.GetFullPath(root);
    }

    /// <summary>The folder in use; the default one until something sets another.</summary>
    public static DataFolder Current
    {
        get => current.Value ??= new DataFolder(DefaultRoot());
        set => current.Value = value;
    }

    public static void Reset() => current.Value = null;

    public string Root { get; }

    public string SettingsFile => Path.Combine(Root, "settings.json");
    public string PreferenceStoreFile => Path.Combine(Root, "prefs.db");
    public string LogFolder => Path.Combine(Root, "Log");

    /// <summary>A file or folder inside the data folder; the name is ours, never taken from outside input.</summary>
    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Creates the folder when missing and returns its path.</summary>
    public string Ensure()
    {
        Directory.CreateDirectory(Root);
        return Root;
    }

    public static string DefaultRoot()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // No home to speak of (a bare service account): keep the data beside the program rather than fail.
        if (string.IsNullOrEmpty(baseDir)) baseDir = AppContext.BaseDirectory;
        return Path.Combine(baseDir, "Phalanx");
    }
}
