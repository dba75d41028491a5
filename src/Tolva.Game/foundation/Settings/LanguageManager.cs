using System.Text.Json;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The game's language: term tables per language code (content/Localization/CODE.json, one flat object of term to
/// text), the current code, translation of a term and a language-changed event. The chosen code is kept in the
/// stored preferences.
/// </summary>
public class LanguageManager : Singleton<LanguageManager>
{
    public const string kDefaultCode = "en";
    public const string kPrefKey = "CurrentLanguageCode";

    public static event Action s_onCurrentLanguageChangedEvent;
    public static bool s_inited;

    public string m_defaultFontAsset = "DejaVu Sans";
    public string m_chineseFontAsset = "Droid Sans Fallback";
    public string m_zh_TW_FontAsset = "Droid Sans Fallback";
    public string m_ja_FontAsset = "Droid Sans Fallback";
    public string m_ko_FontAsset = "NanumGothic";
    public string m_ru_FontAsset = "DejaVu Sans";
    public string m_allFallbackFontAsset = "Droid Sans Fallback";
    /// <summary>The main font's fallback list for the current language.</summary>
    public readonly List<string> m_defaultFontFallbacks = new();

    static string s_currentCode = kDefaultCode;
    static readonly Dictionary<string, Dictionary<string, string>> s_tables = new();
    static Dictionary<string, string> s_current;

    static LanguageManager() => ResetRegistry.Register(typeof(LanguageManager), () =>
    {
        s_onCurrentLanguageChangedEvent = null;
        s_inited = false;
        s_tables.Clear();
        s_current = null;
        s_currentCode = kDefaultCode;
    });

    protected override void Awake()
    {
        base.Awake();
        UpdateFontAssetForNewCode(s_currentCode);
    }

    /// <summary>Picks the start-up language: the stored choice, else the system's when a table exists, else English.</summary>
    public static void InitLocalization()
    {
        if (s_inited) return;
        s_inited = true;
        string code = PlayerPrefs.GetString(kPrefKey, "");
        if (string.IsNullOrEmpty(code) || LoadTable(code) == null)
        {
            var culture = System.Globalization.CultureInfo.CurrentUICulture;
            code = LoadTable(culture.Name) != null ? culture.Name : LoadTable(culture.TwoLetterISOLanguageName) != null ? culture.TwoLetterISOLanguageName : kDefaultCode;
        }
        s_currentCode = code;
        s_current = LoadTable(code);
    }

    /// <summary>A language's table, read once; null (logged) when missing or malformed.</summary>
    static Dictionary<string, string> LoadTable(string code)
    {
        if (string.IsNullOrEmpty(code) || code.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || code.Contains("..")) return null;
        if (s_tables.TryGetValue(code, out var t)) return t;
        var path = Path.Combine(AppPaths.ContentRoot, "Localization", code + ".json");
        Dictionary<string, string> table = null;
        try
        {
            if (File.Exists(path)) table = ReadTable(File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            Debug.LogError("Term table " + path + " is unreadable: " + e.Message);
        }
        s_tables[code] = table;
        return table;
    }

    /// <summary>A term table: one JSON object of strings (a later duplicate wins); <see cref="JsonException"/> otherwise.</summary>
    internal static Dictionary<string, string> ReadTable(byte[] utf8)
    {
        var text = utf8.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        var r = new Utf8JsonReader(text);
        if (!r.Read()) throw new JsonException("the file is empty");
        if (r.TokenType == JsonTokenType.Null) return null;
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"{r.TokenType} where an object of terms was expected");
        var table = new Dictionary<string, string>();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var key = r.GetString();
            r.Read();
            table[key] = r.TokenType switch
            {
                JsonTokenType.String => r.GetString(),
                JsonTokenType.Null => null,
                _ => throw new JsonException($"term {key} is a {r.TokenType}, not a string"),
            };
        }
        if (r.TokenType != JsonTokenType.EndObject || r.Read()) throw new JsonException("text after the table of terms");
        return table;
    }

    public static string GetCurrentLanguageCode() => s_currentCode;

    /// <summary>Switches the language; the same code changes nothing and raises no event.</summary>
    public static void SetCurrentLanguageCode(string newCode)
    {
        if (string.IsNullOrEmpty(newCode) || newCode == s_currentCode) return;
        if (instanceExists) Instance.UpdateFontAssetForNewCode(newCode);
        s_currentCode = newCode;
        s_current = LoadTable(newCode);
        if (s_current == null) Debug.LogWarning("No term table for language " + newCode + "; terms show in English");
        PlayerPrefs.SetString(kPrefKey, newCode);
        s_onCurrentLanguageChangedEvent?.Invoke();
    }

    /// <summary>The term in the current language, else in English, else the term itself.</summary>
    public static string GetTr(string term)
    {
        if (string.IsNullOrEmpty(term)) return term ?? "";
        if (!s_inited) InitLocalization();
        if (s_current != null && s_current.TryGetValue(term, out var text) && !string.IsNullOrEmpty(text)) return text;
        var en = LoadTable(kDefaultCode);
        if (en != null && en.TryGetValue(term, out text) && !string.IsNullOrEmpty(text)) return text;
        return term;
    }

    public void UpdateFontAssetForNewCode(string newCode)
    {
        m_defaultFontFallbacks.Clear();
        string extra = newCode switch
        {
            "zh-CN" => m_chineseFontAsset,
            "zh-TW" => m_zh_TW_FontAsset,
            "ja" => m_ja_FontAsset,
            "ko" => m_ko_FontAsset,
            "ru" => m_ru_FontAsset,
            _ => null,
        };
        if (!string.IsNullOrEmpty(extra)) m_defaultFontFallbacks.Add(extra);
        if (!string.IsNullOrEmpty(m_allFallbackFontAsset)) m_defaultFontFallbacks.Add(m_allFallbackFontAsset);
    }
}
