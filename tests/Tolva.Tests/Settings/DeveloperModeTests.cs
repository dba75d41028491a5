/*
 * Checks the access-code digest first, then the two ways of arming the developer mode: five taps
 * on the TolvaRW area of the settings dialog, or a Give call once the hold flag is set. The digest
 * tests need only a TestData, while the dialog tests build a SettingsFixture, open the panel and
 * let RunFor pass engine time between inputs so that routines can react. The armed state lives in
 * the static flags TolvaRW.s_isGiven and s_shouldGive, so a test sets them after its fixture
 * exists and reads them directly. The last tests cover the level field's parsing and the info
 * label that follows the armed flag.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva.Tests.Settings;

/// <summary>The hidden developer mode: armed only with the access code, on both of its roads.</summary>
public class DeveloperModeTests
{
    const string kCode = "tolva-workshop";

    /// <summary>
    /// The match is exact: a capital letter or a trailing space is enough to refuse, and empty or
    /// null input answers false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(kCode, true)]
    [InlineData("Tolva-workshop", false)]
    [InlineData("tolva-workshop ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_shipped_digest_accepts_only_its_code(string typed, bool accepted)
    {
        using var data = new Tolva.Tests.Foundation.TestData();
        Assert.Equal(accepted, DeveloperAccess.Matches(typed));
    }

    /// <summary>
    /// Three ways for a digest to be unusable: empty, only 8 hex digits, and the full 64 characters
    /// but starting with two that are not hex.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("8d200f1d")]
    [InlineData("zz200f1ddeb39aa47eaedf03a318e415eb2a139d5d86be8ce207951814f649c3")]
    public void A_missing_or_malformed_digest_lets_no_code_through(string digest)
    {
        using var data = new Tolva.Tests.Foundation.TestData();
        DeveloperAccess.Configure(digest);
        Assert.False(DeveloperAccess.Matches(kCode));
        // Refusing the code is not enough, an error naming the digest must be recorded too. The
        // check comes after both calls, so it does not fix which of them reports it.
        Assert.Contains(data.Errors, e => e.Contains("access-code digest"));
    }

    [Fact]
    public void EncodeStr_is_the_lowercase_hex_sha256()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", TolvaRW.EncodeStr("abc"));
        using var data = new Tolva.Tests.Foundation.TestData();
        // Passing EncodeStr's own output to Configure ties the two together: the text form one
        // writes must be the form the other reads.
        DeveloperAccess.Configure(TolvaRW.EncodeStr("abc"));
        Assert.True(DeveloperAccess.Matches("abc"));
    }

    static TolvaRW Area(LevelSettingPanel p) => p.GetComponentInChildren<TolvaRW>();

    /// <summary>
    /// The gap is a lower bound on the spacing, because each Tap also runs several frames of its
    /// own before RunFor adds the gap.
    /// </summary>
    static void Taps(SettingsFixture f, TolvaRW area, int count, float gap = 0.2f)
    {
        for (int i = 0; i < count; i++)
        {
            f.Tap(area);
            f.RunFor(gap);
        }
    }

    [Fact]
    public void Five_quick_taps_and_the_code_arm_the_mode_and_the_section_comes_in()
    {
        using var f = new SettingsFixture();
        var p = f.OpenSettings();
        var area = Area(p);
        Assert.False(area.m_inputField.gameObject.activeSelf);
        Taps(f, area, 5);
        // The field needs time to appear and take focus before anything can be typed into it.
        f.RunFor(0.6f);
        Assert.True(area.m_inputField.gameObject.activeInHierarchy);
        Assert.True(area.m_inputField.isFocused);
        // The trailing newline acts as Enter and submits the text; typing the code alone would
        // only fill the field.
        area.m_inputField.Type(kCode + "\n");
        f.RunFor(0.5f);
        Assert.True(TolvaRW.s_isGiven);
        Assert.False(area.m_inputField.gameObject.activeSelf);
        Assert.True(p.m_debugButtonCanvasGroup.gameObject.activeInHierarchy);
        Assert.True(f.Logged("Ok"));
    }

    [Fact]
    public void A_wrong_code_hides_the_field_leaves_the_mode_off_and_gives_no_second_try()
    {
        using var f = new SettingsFixture();
        var p = f.OpenSettings();
        var area = Area(p);
        Taps(f, area, 5);
        f.RunFor(0.6f);
        area.m_inputField.Type("guess\n");
        f.RunFor(0.2f);
        Assert.False(TolvaRW.s_isGiven);
        Assert.False(area.m_inputField.gameObject.activeSelf);
        // Six taps are one more than the five that opened the field before, so a field that stays
        // hidden here means the tap road is closed, not that the count fell short.
        Taps(f, area, 6);
        f.RunFor(0.8f);
        Assert.False(area.m_inputField.gameObject.activeSelf);
        Assert.False(p.m_debugButtonCanvasGroup.gameObject.activeSelf);
    }

    [Fact]
    public void Taps_further_apart_than_a_second_start_counting_again()
    {
        using var f = new SettingsFixture();
        var p = f.OpenSettings();
        var area = Area(p);
        Taps(f, area, 4);
        // With the 0.2 s that Taps runs after the fourth tap, the pause is about 1.4 s. That
        // clears the count to 0, so the next tap is the first of a new series and not the fifth.
        f.RunFor(1.2f);
        Assert.Equal(0, area.m_clickCount);
        Taps(f, area, 1);
        f.RunFor(1f);
        Assert.False(area.m_inputField.gameObject.activeSelf);
    }

    [Fact]
    public void After_the_hold_a_rating_click_asks_for_the_code_instead_of_arming()
    {
        using var f = new SettingsFixture();
        // The two-finger hold has been done: the mode may be given.
        TolvaRW.s_shouldGive = true;
        // Give is called before a settings panel exists. It must leave the mode off, and the panel
        // opened next comes up with its code field focused.
        TolvaRW.Give();
        Assert.False(TolvaRW.s_isGiven);
        var p = f.OpenSettings();
        var area = Area(p);
        Assert.True(f.Run(() => area.m_inputField.isFocused));
        area.m_inputField.Type("nope\n");
        f.RunFor(0.2f);
        Assert.False(TolvaRW.s_isGiven);
        // A wrong code is not final on this road: another Give brings the field back, whereas
        // after five taps a wrong code ends the matter.
        TolvaRW.Give();
        f.RunFor(0.2f);
        Assert.True(area.m_inputField.gameObject.activeSelf);
        area.m_inputField.Type(kCode + "\n");
        f.RunFor(0.2f);
        Assert.True(TolvaRW.s_isGiven);
    }

    /// <summary>
    /// Parsing is all or nothing: "12a" gives 0 and not 12. A leading minus is accepted, so a
    /// caller can receive a negative level.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("12a", 0)]
    [InlineData("", 0)]
    [InlineData("-3", -3)]
    public void A_level_field_reads_a_whole_number_or_zero(string text, int expected)
    {
        using var data = new Tolva.Tests.Foundation.TestData();
        var host = new HeadlessHost();
        var field = GameObject.CreateUI("Field", null).AddComponent<InputField>();
        field.characterLimit = 8;
        field.text = text;
        Assert.Equal(expected, DebugPanel.ParseLevel(field));
    }

    [Fact]
    public void The_overlay_lines_show_only_while_the_mode_is_armed()
    {
        using var f = new SettingsFixture(developerMode: true);
        var p = f.OpenSettings();
        f.RunFor(0.6f);
        Assert.Contains("国家码: ", p.m_debugPanel.m_infoLabel.text);
        Assert.Contains("Screen: Width:540   Height:960", p.m_debugPanel.m_infoLabel.text);
        // The flag is cleared while the panel stays open, so the label has to look at it again as
        // time passes and not just once at opening.
        TolvaRW.s_isGiven = false;
        f.RunFor(0.6f);
        Assert.Equal("", p.m_debugPanel.m_infoLabel.text);
    }
}
