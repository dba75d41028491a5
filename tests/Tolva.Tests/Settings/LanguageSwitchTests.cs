/*
 * Compares what the language code shows with the JSON tables in the repository's content folder,
 * which Table loads independently of LanguageManager. The first test checks ReadTable alone; the
 * others open dialogs in a SettingsFixture, switch language through LanguageManager or the
 * LanguagePanel, and read the labels back. The current language and its change event are static,
 * so tests that depend on the starting language set it to English first. LeftInEnglish finds
 * labels a switch has missed.
 */
using System.Text.Json;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva.Tests.Settings;

/// <summary>The language dialog and what a switch does to the labels on screen.</summary>
public class LanguageSwitchTests
{
    /// <summary>
    /// The folder is found by walking up from the test binaries to the first directory holding
    /// Tolva.slnx, so the working directory does not matter. Reaching the root without finding it
    /// throws.
    /// </summary>
    static Dictionary<string, string> Table(string code)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tolva.slnx")))
                return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(d.FullName, "content", "Localization", code + ".json")));
        throw new DirectoryNotFoundException("no Tolva.slnx above the test binaries");
    }

    /// <summary>Every shipped table reads as the library's own dictionary reading gives it; a bad table fails as JSON.</summary>
    [Fact]
    public void Term_tables_read_as_objects_of_strings()
    {
        foreach (var code in new[] { "en", "ja", "ko", "ru", "zh-CN" })
            Assert.Equal(Table(code), LanguageManager.ReadTable(System.Text.Encoding.UTF8.GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes(
                JsonSerializer.Serialize(Table(code)))).ToArray()));
        // On a repeated key the last value wins, here "2" over "1", and a null value is kept as an
        // entry. A document that is just null gives a null table, not an empty one.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "2", ["b"] = null }, LanguageManager.ReadTable("{\"a\":\"1\",\"b\":null,\"a\":\"2\"}"u8.ToArray()));
        Assert.Null(LanguageManager.ReadTable("null"u8.ToArray()));
        // In turn: no input, an array at the root, a number as value, an unclosed object, content
        // after the object, and an object as value.
        foreach (var bad in new[] { "", "[]", "{\"a\":1}", "{\"a\":\"1\"", "{\"a\":\"1\"} {}", "{\"a\":{}}" })
            Assert.ThrowsAny<JsonException>(() => LanguageManager.ReadTable(System.Text.Encoding.UTF8.GetBytes(bad)));
    }

    /// <summary>Visible labels still showing an English text whose term reads otherwise in the new language.</summary>
    static List<string> LeftInEnglish(UIPanel panel, string code)
    {
        var en = Table("en");
        var other = Table(code);
        // Terms that read the same in both languages, or are missing from the new table, are left
        // out, because an unchanged text would prove nothing for them.
        var english = en.Where(kv => other.TryGetValue(kv.Key, out var t) && t != kv.Value).Select(kv => kv.Value).ToHashSet();
        return panel.GetComponentsInChildren<Text>().Where(t => english.Contains(t.text)).Select(t => t.gameObject.name + " \"" + t.text + "\"").ToList();
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("ru")]
    public void Every_visible_label_of_the_open_dialogs_follows_a_switch_in_the_same_frame(string code)
    {
        using var f = new SettingsFixture(developerMode: true);
        var settings = f.OpenSettings();
        var language = f.manager.CreatePanel<LanguagePanel>();
        language.OpenPanel(false);
        f.Opened(language);
        // This has to find something before the switch; otherwise the empty lists afterwards could
        // simply mean that no label was recognised.
        Assert.NotEmpty(LeftInEnglish(settings, code));
        // No frame is run between the switch and the checks, so the labels must change within this
        // call.
        LanguageManager.SetCurrentLanguageCode(code);
        var left = LeftInEnglish(settings, code);
        Assert.True(left.Count == 0, "left in English: " + string.Join(", ", left));
        Assert.Empty(LeftInEnglish(language, code));
        Assert.Equal(Table(code)["Settings"], settings.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Title").text);
    }

    [Fact]
    public void A_choice_takes_effect_after_a_tenth_of_a_second_and_marks_the_new_language()
    {
        using var f = new SettingsFixture();
        LanguageManager.SetCurrentLanguageCode("en");
        int events = 0;
        // The handler is added after the switch to English, so the count covers only what the
        // dialog causes.
        LanguageManager.s_onCurrentLanguageChangedEvent += () => events++;
        var p = f.manager.CreatePanel<LanguagePanel>();
        p.OpenPanel(false);
        f.Opened(p);
        f.RunFor(0.2f);
        var en = p.m_langSetButtons.Single(b => b.m_languageCode == "en");
        var ja = p.m_langSetButtons.Single(b => b.m_languageCode == "ja");
        Assert.True(en.m_selectImage.gameObject.activeSelf);
        Assert.False(ja.m_selectImage.gameObject.activeSelf);
        // Nothing advances time until RunFor below, so the next two calls arrive while this choice
        // is still waiting.
        p.OnItemClick(ja);
        // While the choice is pending, a second choice and the close are refused.
        p.OnItemClick(p.m_langSetButtons.Single(b => b.m_languageCode == "ru"));
        p.OnCloseClick();
        Assert.Equal(LanguagePanel.CompletionCode.None, p.m_completionCode);
        Assert.Equal("en", LanguageManager.GetCurrentLanguageCode());
        f.RunFor(0.2f);
        Assert.Equal("ja", LanguageManager.GetCurrentLanguageCode());
        Assert.Equal(1, events);
        Assert.True(ja.m_selectImage.gameObject.activeSelf);
        Assert.False(en.m_selectImage.gameObject.activeSelf);
        // Choosing a language does not end the dialog; only the close below gives it an answer.
        Assert.Equal(LanguagePanel.CompletionCode.None, p.m_completionCode);
        // The same language again changes nothing.
        p.OnItemClick(ja);
        f.RunFor(0.2f);
        Assert.Equal(1, events);
        p.OnCloseClick();
        Assert.Equal(LanguagePanel.CompletionCode.Close, p.m_completionCode);
    }

    [Fact]
    public void A_label_hidden_during_a_switch_catches_up_when_shown()
    {
        using var f = new SettingsFixture();
        LanguageManager.SetCurrentLanguageCode("en");
        var p = f.OpenSettings();
        var caption = p.m_languageButton.GetComponentInChildren<UITermLabel>();
        // The panel is inactive during the switch. No frame follows the reactivation, so the label
        // has to read its term again as it becomes active.
        p.gameObject.SetActive(false);
        LanguageManager.SetCurrentLanguageCode("ko");
        p.gameObject.SetActive(true);
        Assert.Equal(Table("ko")["Language"], caption.m_text.text);
    }
}
