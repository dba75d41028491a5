/*
 * Checks the localisation tables against the source code, the sounds of buttons and clips, the
 * score bar's stars, and the pictures of the title and HUD. The term tests read the repository's
 * own files: they gather terms from the C# sources and booster data, then compare them with each
 * language's JSON. The other tests build components on a headless host, run a frame so they can
 * start, and inspect sprites or the names a recording backend collected.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Presentation;

/// <summary>Every term the code asks for is in every language's table, translated.</summary>
public class TermTableTests
{
    static readonly string[] kLanguages = { "en", "zh-CN", "ja", "ko", "ru" };

    /// <summary>
    /// Climbs from the test binaries to the first folder that holds the solution file, so the
    /// result does not depend on the working directory. It throws when it passes the drive's root
    /// without finding one.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tolva.slnx"))) return d.FullName;
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(RepoRoot(), "content", "Localization", code + ".json")));

    /// <summary>
    /// The terms the game's code asks for: every literal given to GetTr (both arms of a choice too), the term
    /// arguments of the dialog builders that translate for their callers, and the terms that data and item names
    /// make (booster titles and their "_Desc", the pre-game items).
    /// </summary>
    static SortedSet<string> CodeTerms()
    {
        var terms = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", "Tolva.Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Skips generated sources in the build's obj folders.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var s = File.ReadAllText(file);
            // Matches a call whose sole argument is a plain string literal; the inner group lets
            // escaped quotes be part of the term.
            foreach (Match m in Regex.Matches(s, @"GetTr\(\s*""((?:[^""\\]|\\.)*)""\s*\)")) terms.Add(m.Groups[1].Value);
            // Takes both arms of a choice: GetTr(won ? "A" : "B") adds A and B. Excluding
            // semicolons keeps a match from running on into the next statement.
            foreach (Match m in Regex.Matches(s, @"GetTr\([^;]*?\?\s*""([^""]+)""\s*:\s*""([^""]+)""\s*\)"))
            {
                terms.Add(m.Groups[1].Value);
                terms.Add(m.Groups[2].Value);
            }
            // The term is the third argument, after one without commas or brackets and a string:
            // Frame(root, "Name", "Term", ...) adds Term.
            foreach (Match m in Regex.Matches(s, @"\b(?:Frame|Caption)\([^,()]+,\s*""[^""]*"",\s*""([^""]+)""\s*,")) terms.Add(m.Groups[1].Value);
            // Labels that follow the language (UITermLabel), the settings dialog's rows and switches, the lessons' words.
            foreach (Match m in Regex.Matches(s, @"\bAttach\([^,()]+,\s*""([^""]+)""")) terms.Add(m.Groups[1].Value);
            // Same shape as the Frame and Caption calls: the second argument is skipped and the
            // third is the term.
            foreach (Match m in Regex.Matches(s, @"\b(?:Row|Switch)\([^,()]+,\s*""[^""]*"",\s*""([^""]+)""\s*,")) terms.Add(m.Groups[1].Value);
            foreach (Match m in Regex.Matches(s, @"\bRegister<\w+>\(\s*""([^""]+)""")) terms.Add(m.Groups[1].Value);
        }
        using var boosters = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "content", "Resources", "BoosterInfo.json")));
        foreach (var b in boosters.RootElement.GetProperty("m_boosters").EnumerateArray())
        {
            // Each title makes two terms, the title itself and the title with "_Desc".
            var title = b.GetProperty("title").GetString();
            terms.Add(title);
            terms.Add(title + "_Desc");
        }
        foreach (var item in new[] { GameItemName.Name.AddBubble, GameItemName.Name.SuperShooter, GameItemName.Name.FireElf })
        {
            // The enum value is written by its name, so AddBubble gives PreWar_AddBubble and
            // PreWar_AddBubble_Desc. Renaming a member therefore changes the key the tables must
            // hold.
            terms.Add("PreWar_" + item);
            terms.Add("PreWar_" + item + "_Desc");
        }
        return terms;
    }

    [Fact]
    public void Every_term_the_code_asks_for_is_in_every_table()
    {
        var terms = CodeTerms();
        Assert.Contains("Bubbles", terms); // the walk finds the HUD's own terms
        // Gathered over all the languages before asserting, so one run lists every gap.
        var missing = new List<string>();
        foreach (var code in kLanguages)
        {
            var table = Table(code);
            foreach (var t in terms) if (!table.ContainsKey(t)) missing.Add(code + ": " + t);
        }
        Assert.True(missing.Count == 0, "missing terms:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_table_holds_the_english_terms_translated()
    {
        var en = Table("en");
        foreach (var code in kLanguages)
        {
            var table = Table(code);
            Assert.Empty(en.Keys.Except(table.Keys));
            // With both differences empty the two key sets are equal, which the lookup of the
            // English text by key further down relies on.
            Assert.Empty(table.Keys.Except(en.Keys));
            Assert.DoesNotContain(table, kv => string.IsNullOrWhiteSpace(kv.Value));
            if (code == "en") continue;
            // A text left in English shows English in that language ("OK" reads the same in Japanese).
            var untranslated = table.Where(kv => kv.Value == en[kv.Key] && Regex.IsMatch(kv.Value, "[A-Za-z]{3,}")).Select(kv => kv.Key);
            // A text counts as untranslated when it equals the English one and has three Latin
            // letters in a row: "Level" would be caught, "OK" would not.
            Assert.Empty(untranslated);
        }
    }
}

/// <summary>The button and clip sound components, and that every button of the level and its dialogs has one.</summary>
public class ButtonSoundTests
{
    /// <summary>
    /// Stands in for the audio device: it notes the name of each clip played and returns a voice
    /// that has already finished.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        sealed class Voice : IAudioVoice
        {
            public bool IsPlaying => false;
            public float Volume { set { } }
            public void Stop() { }
        }

        public readonly List<string> played = new();
        public IAudioVoice Play(AudioClip clip, float volume, bool loop)
        {
            played.Add(clip.name);
            return new Voice();
        }
    }

    [Theory]
    [InlineData(UIButtonSound.ButtonType.Click, "UIClick")]
    [InlineData(UIButtonSound.ButtonType.Open, "UIOpen")]
    [InlineData(UIButtonSound.ButtonType.Close, "UIClose")]
    public void A_button_plays_the_sound_of_its_type(UIButtonSound.ButtonType type, string sound)
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var rec = new RecordingBackend();
        // The backend is static, so the earlier one is kept and put back in the finally block even
        // when an assertion fails.
        var before = AudioDevice.Backend;
        AudioDevice.Backend = rec;
        try
        {
            var go = GameObject.CreateUI("Button", null);
            var button = go.AddComponent<Button>();
            go.AddComponent<UIButtonSound>().m_buttonType = type;
            // One frame passes between adding the sound component and the press, so the component
            // can start.
            host.Frame();
            button.Press();
            Assert.Equal(new[] { sound }, rec.played);
        }
        finally { AudioDevice.Backend = before; }
    }

    [Fact]
    public void A_clip_is_not_restarted_before_seventy_percent_of_it_was_heard()
    {
        Runtime.Reset();
        var host = new HeadlessHost(step: 0.1f);
        new GameObject("Audio").AddComponent<AudioManager>();
        var player = new GameObject("Clip").AddComponent<AudioClipPlayer>();
        // The clip is assigned while the component is off, so it is already there when the
        // component is enabled.
        player.enabled = false;
        player.m_clip = new AudioClip("one second", new short[22050], 22050);
        player.enabled = true;
        host.Frame();
        var played = new List<bool>();
        // Each frame is 0.1 s and the clip lasts 1 s. Play is tried at 0, 0.5 and 0.8 s: the
        // second try is below 70 percent and refused, the third is past it. The refused try must
        // not restart the count, or the third would come after only 0.3 s.
        for (int tenth = 0; tenth <= 8; tenth++)
        {
            if (tenth is 0 or 5 or 8) played.Add(player.Play());
            host.Frame();
        }
        Assert.Equal(new[] { true, false, true }, played);
    }

    [Fact]
    public void Every_button_of_the_level_and_of_its_dialogs_sounds()
    {
        using var data = new TestData();
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        // The game instance is tested first, because it may not exist yet in the early frames.
        Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_isSetup, 60 * 30));
        var game = BubbleGame.Instance;
        var manager = game.m_scenePanelManager;
        // Every dialog the scene can open, made from its template and started as the manager would.
        foreach (var t in manager.m_panelTemplateList)
        {
            var go = t.m_template.Instantiate(manager.m_panelRootTransform);
            manager.SetupPanel(go.GetComponent<UIPanel>(), true);
        }
        host.RunFrames(2);
        var silent = new List<string>();
        // Inactive buttons are searched too, since a hidden dialog part can be shown later. Either
        // of the two sound components is enough.
        foreach (var b in game.transform.GetComponentsInChildren<Button>(true))
            if (b.GetComponent<UIButtonSound>() == null && b.GetComponent<ButtonClickSound>() == null) silent.Add(PathOf(b.transform));
        Assert.True(silent.Count == 0, "buttons without a sound:\n" + string.Join("\n", silent));
    }

    /// <summary>
    /// Builds the path from the root down, such as Canvas/Panel/Close, so a failing button can be
    /// found in the scene.
    /// </summary>
    static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}

/// <summary>The score bar's milestones are stars that light as the score passes them.</summary>
public class ScoreBarTests : PresentationFixture
{
    [Fact]
    public void Milestones_are_stars_at_their_share_of_the_last_score_and_light_when_passed()
    {
        var canvas = GameObject.CreateUI("Canvas", root);
        canvas.AddComponent<Canvas>();
        var bar = UIScoreProgressBar.Build(canvas.transform);
        host.Frame();
        // Stars sit at their score divided by the last one: 1000 / 4000 = 0.25, 2000 / 4000 = 0.5
        // and 4000 / 4000 = 1.
        bar.SetScoreMilestone(new[] { 1000, 2000, 4000 });
        var at = bar.m_starImages.Select(s => s.rectTransform.anchorMin.X).ToArray();
        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, at);
        Assert.All(bar.m_starImages, s => Assert.Same(bar.m_starOffSprite, s.sprite));
        // If both states used one sprite, the checks for lit and unlit stars below would prove
        // nothing.
        Assert.NotSame(bar.m_starOnSprite, bar.m_starOffSprite);
        Assert.Equal("star", bar.m_starOnSprite.name);
        // The board's score event, as the turn engine raises it.
        var scoreEvent = (Action<int>)typeof(BubbleSystem).GetField("s_onScoreChangeEvent", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static).GetValue(null);
        // The bar has subscribed by now, so calling the delegate reaches it. 2100 is past 1000 and
        // 2000 but short of 4000, so two stars light.
        scoreEvent(2100);
        Assert.Same(bar.m_starOnSprite, bar.m_starImages[0].sprite);
        Assert.Same(bar.m_starOnSprite, bar.m_starImages[1].sprite);
        Assert.Same(bar.m_starOffSprite, bar.m_starImages[2].sprite);
        bar.ResetState();
        Assert.All(bar.m_starImages, s => Assert.Same(bar.m_starOffSprite, s.sprite));
    }
}

/// <summary>The title screen and the HUD draw their own pictures rather than plain squares.</summary>
public class TitleAndHudArtTests : PresentationFixture
{
    [Theory]
    [InlineData("title", "title_bg")]
    [InlineData("title", "title_plate")]
    [InlineData("hud", "swap")]
    public void The_pictures_are_drawn(string atlas, string name)
    {
        var errorsBefore = errors.Count;
        var sprite = atlas == "title" ? TitleArt.Get(name) : HudArt.Get(name);
        // The shared white texture would show as the plain square that the picture is meant to
        // replace.
        Assert.NotSame(Texture2D.whiteTexture, sprite.texture);
        Assert.True(sprite.rect.width > 32 && sprite.rect.height > 32, name);
        Assert.Equal(errorsBefore, errors.Count);
    }

    [Fact]
    public void The_title_screen_shows_the_sky_the_logo_and_the_game_s_bubbles()
    {
        var canvas = GameObject.CreateUI("Canvas", root);
        canvas.AddComponent<Canvas>();
        TitleArt.BuildTitle(canvas.transform, new System.Numerics.Vector2(0.5f, 1f));
        host.Frame();
        var images = canvas.GetComponentsInChildren<Image>(true);
        Assert.Contains(images, i => i.sprite != null && i.sprite.name == "title_bg");
        Assert.Contains(images, i => i.sprite != null && i.sprite.name == "title_plate");
        // The logo's bubbles are recognised by the "color_" prefix of the game's own bubble
        // sprites; plain discs must not appear in their place.
        Assert.True(images.Count(i => i.sprite != null && i.sprite.name.StartsWith("color_", StringComparison.Ordinal)) >= 6);
        Assert.DoesNotContain(images, i => i.sprite == UISprites.Disc);
        Assert.Empty(errors);
    }
}
