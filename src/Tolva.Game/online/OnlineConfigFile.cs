using System.Text;
using Tolva.Engine;

namespace Tolva;

/// <summary>Reads the small configuration files of the online services (remote switch, online parameters, ads).</summary>
public static class OnlineConfigFile
{
    /// <summary>No configuration file of ours comes near this; a larger one is refused rather than read whole.</summary>
    public const long kMaxBytes = 1024 * 1024;

    /// <summary>The Config folder's file of that name.</summary>
    public static string PathOf(string fileName) => Path.Combine(DeviceStorageUtil.GetPublicDataDirectory(), fileName);

    /// <summary>The file's text; null when there is none. Throws when it is too large or cannot be read.</summary>
    public static string ReadText(string path)
    {
        if (!File.Exists(path)) return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > kMaxBytes) throw new IOException($"{stream.Length} bytes is over the {kMaxBytes}-byte limit");
        var buffer = new byte[stream.Length];
        stream.ReadExactly(buffer);
        return Encoding.UTF8.GetString(buffer);
    }
}
