using System.Globalization;
using System.Text;

namespace Tolva.Backend;

/// <summary>Checks of every outside value before it reaches a store or a path.</summary>
public static class InputRules
{
    public const int MaxStatisticNameLength = 64;
    public const int MaxDisplayNameElements = 25;
    public const int MinDisplayNameElements = 3;
    public const int MaxSocialNameElements = 64;
    public const int MaxTextUnits = 200;
    public const int MaxUserDataKeyLength = 64;
    public const int MaxUserDataValueLength = 32 * 1024;
    public const int MaxUserDataEntries = 10;
    public const int MaxStatisticsPerUpdate = 10;
    public const int MaxProfileStatistics = 5;
    public const int MaxPictureIdLength = 19;
    public const int MinDeviceIdLength = 8;
    public const int MaxDeviceIdLength = 128;
    public const int MaxLeaderboardRows = 100;

    /// <summary>Letters, digits and underscores: "GlobalRank", "NativeRank_jp", "Level".</summary>
    public static bool IsStatisticName(string name) => IsWord(name, MaxStatisticNameLength, allowDotDash: false);

    /// <summary>Letters, digits, underscores, dots and dashes.</summary>
    public static bool IsUserDataKey(string key) => IsWord(key, MaxUserDataKeyLength, allowDotDash: true);

    /// <summary>Picture ids go into a path: digits only, short enough for a 64-bit number.</summary>
    public static bool IsPictureId(string id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxPictureIdLength)
            return false;
        foreach (char c in id)
        {
            if (c < '0' || c > '9')
                return false;
        }
        return long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>Printable ASCII without spaces; the client makes a random one per install.</summary>
    public static bool IsDeviceId(string id)
    {
        if (id == null || id.Length < MinDeviceIdLength || id.Length > MaxDeviceIdLength)
            return false;
        foreach (char c in id)
        {
            if (c <= ' ' || c > '~')
                return false;
        }
        return true;
    }

    public static bool IsDisplayName(string name) => IsName(name, MinDisplayNameElements, MaxDisplayNameElements);

    public static bool IsSocialName(string name) => IsName(name, 1, MaxSocialNameElements);

    /// <summary>
    /// A name is well-formed UTF-16 without control, line-break or direction-override characters, not blank, and
    /// counts its length in text elements so that an emoji or an accented letter is one.
    /// </summary>
    public static bool IsName(string name, int minElements, int maxElements)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxTextUnits)
            return false;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= name.Length || !char.IsLowSurrogate(name[i + 1]))
                    return false;
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c) || IsForbiddenInName(c))
                return false;
        }
        int elements = new StringInfo(name).LengthInTextElements;
        return elements >= minElements && elements <= maxElements;
    }

    private static bool IsForbiddenInName(char c)
    {
        var category = char.GetUnicodeCategory(c);
        if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            return true;
        // Direction overrides and isolates let a name reorder the text drawn after it.
        return (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
    }

    /// <summary>
    /// The display name made from a social name: one of up to 2 text elements gets a blank on each side (the backend
    /// wants at least 3), a longer one than 25 is cut after its 25th text element, never inside a surrogate pair or
    /// between a letter and its marks.
    /// </summary>
    public static string MakeDisplayName(string socialName)
    {
        if (string.IsNullOrEmpty(socialName))
            return "";
        var info = new StringInfo(socialName);
        int elements = info.LengthInTextElements;
        if (elements <= 2)
            return " " + socialName + " ";
        if (elements <= MaxDisplayNameElements)
            return socialName;
        return info.SubstringByTextElements(0, MaxDisplayNameElements);
    }

    /// <summary>The name in one normal form, so the same name typed twice is the same identity.</summary>
    public static string NormaliseName(string name) => name.Trim().Normalize(NormalizationForm.FormC);

    private static bool IsWord(string text, int maxLength, bool allowDotDash)
    {
        if (string.IsNullOrEmpty(text) || text.Length > maxLength)
            return false;
        foreach (char c in text)
        {
            bool ok = (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z') || (c >= '0' && c <= '9') || c == '_'
                || (allowDotDash && (c == '.' || c == '-'));
            if (!ok)
                return false;
        }
        return true;
    }
}
