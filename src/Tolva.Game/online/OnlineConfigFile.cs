using Tolva.Engine;

namespace Tolva;

/// <summary>Reads the small configuration files of the online services (remote switch, online parameters, ads).</summary>
public static class OnlineConfigFile
{
    /// <summary>The Config folder's file of that name.</summary>
    public static string PathOf(string fileName) => Path.Combine(DeviceStorageUtil.GetPublicDataDirectory(), fileName);

    /// <summary>The file's text; null when there is none. Throws when it is over the configuration limit or unreadable.</summary>
    public static string ReadText(string path) =>
        File.Exists(path) ? BoundedRead.ReadAllText(path, BoundedRead.kConfigMaxBytes) : null;
}
