namespace Tarnhollow.Engine;

/// <summary>
/// Device facts read from the operating system; the host updates the window size and pause state.
/// The identifier is made once and kept in the preferences.
/// </summary>
public sealed class DeviceInfo(string uniqueIdentifier) : IDeviceInfo
{
    public string Platform { get; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";
    public string Model { get; } = $"{Environment.MachineName} ({System.Runtime.InteropServices.RuntimeInformation.OSDescription})";
    public string UniqueIdentifier { get; } = uniqueIdentifier;
    public int ScreenWidth { get; set; } = DesignResolution.Width;
    public int ScreenHeight { get; set; } = DesignResolution.Height;
    public bool IsPaused { get; set; }

    const string IdentifierKey = "Device Identifier";

    /// <summary>The identifier kept in the preferences, made (and saved) on first use.</summary>
    public static DeviceInfo FromPreferences(Preferences preferences)
    {
        var id = preferences.GetString(IdentifierKey);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            preferences.SetString(IdentifierKey, id);
            preferences.Save();
        }
        return new DeviceInfo(id);
    }
}
