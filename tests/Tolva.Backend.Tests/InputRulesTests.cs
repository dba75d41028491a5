/*
 * Checks the static functions that judge or reshape text from outside: statistic names, picture
 * ids, display names, country codes and tokens. They need no store or server, so most cases are a
 * table row with an input and the expected answer. Display names are covered from two sides, the
 * rule itself and the function that makes a name out of a social one, and the second must yield
 * names that the first accepts.
 */
namespace Tolva.Backend.Tests;

public sealed class InputRulesTests
{
    /// <summary>
    /// Underscores are allowed, while spaces, punctuation and the accented letter are refused.
    /// </summary>
    [Theory]
    [InlineData("GlobalRank", true)]
    [InlineData("NativeRank_jp", true)]
    [InlineData("Level", true)]
    [InlineData("", false)]
    [InlineData("Global Rank", false)]
    [InlineData("../Level", false)]
    [InlineData("Level;DROP", false)]
    [InlineData("Niveau_é", false)]
    public void Statistic_names(string name, bool valid) => Assert.Equal(valid, InputRules.IsStatisticName(name));

    /// <summary>
    /// Digits alone are not enough: the number must also fit a long, so 9223372036854775807 passes
    /// and the next one does not.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("100004123456789", true)]
    [InlineData("9223372036854775807", true)]
    [InlineData("9223372036854775808", false)] // past a 64-bit id
    [InlineData("", false)]
    [InlineData("12/picture", false)]
    [InlineData("..", false)]
    [InlineData("-5", false)]
    [InlineData("١٢٣", false)] // digits of another script
    public void Picture_ids_are_digits_only(string id, bool valid) => Assert.Equal(valid, InputRules.IsPictureId(id));

    /// <summary>
    /// The length runs from 3 to 25 with outer spaces counted: " Jo " counts as 4. Spaces alone are
    /// refused although three of them would be long enough.
    /// </summary>
    [Theory]
    [InlineData("Ana", true)]
    [InlineData(" Jo ", true)]
    [InlineData("雪见", false)] // 2 characters: too short until padded
    [InlineData(" 雪见 ", true)]
    [InlineData("Zoë 🐧🐧", true)]
    [InlineData("ab", false)]
    [InlineData("   ", false)]
    [InlineData("abcdefghijklmnopqrstuvwxy", true)] // 25
    [InlineData("abcdefghijklmnopqrstuvwxyz", false)] // 26
    [InlineData("Ana\nLima", false)]
    [InlineData("Ana\u0000", false)]
    [InlineData("Ana\u202Emil", false)] // a direction override reorders what follows
    public void Display_names(string name, bool valid) => Assert.Equal(valid, InputRules.IsDisplayName(name));

    [Fact]
    public void Half_of_a_surrogate_pair_is_refused()
    {
        // Built in code: attribute strings cannot hold a lone surrogate.
        Assert.False(InputRules.IsDisplayName("Ana" + '\uD83D'));
        // A low half at the start and a high half before a letter are refused too. The last check
        // has the halves in the right order, which makes one valid character.
        Assert.False(InputRules.IsDisplayName('\uDC27' + "Ana"));
        Assert.False(InputRules.IsDisplayName("An" + '\uD83D' + "a"));
        Assert.True(InputRules.IsDisplayName("Ana" + '\uD83D' + '\uDC27'));
    }

    [Fact]
    public void Emoji_count_as_one_character_each()
    {
        // 25 penguins are 50 UTF-16 units but 25 characters.
        Assert.True(InputRules.IsDisplayName(string.Concat(Enumerable.Repeat("🐧", 25))));
        Assert.False(InputRules.IsDisplayName(string.Concat(Enumerable.Repeat("🐧", 26))));
    }

    /// <summary>
    /// Names that are too short get a space on both sides: "Al" becomes 4 characters and "雪"
    /// becomes 3. Names that are too long are cut to 25.
    /// </summary>
    [Theory]
    [InlineData("Al", " Al ")]
    [InlineData("雪", " 雪 ")]
    [InlineData("Ana", "Ana")]
    [InlineData("", "")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwxy")]
    // The 25th character is a penguin (two UTF-16 units): it is kept whole, not cut in half.
    [InlineData("abcdefghijklmnopqrstuvwx🐧🐧🐧", "abcdefghijklmnopqrstuvwx🐧")]
    // A letter with a combining accent stays with its accent.
    [InlineData("abcdefghijklmnopqrstuvwxe\u0301zz", "abcdefghijklmnopqrstuvwxe\u0301")]
    public void Display_names_made_from_social_names(string socialName, string expected)
    {
        string made = InputRules.MakeDisplayName(socialName);
        Assert.Equal(expected, made);
        // An empty social name gives an empty result, which is left out of this check.
        if (made.Length > 0)
            Assert.True(InputRules.IsDisplayName(made));
    }

    /// <summary>
    /// Case and outer spaces do not matter. Any code without a board of its own, and also empty or
    /// null, goes to the shared "other" board.
    /// </summary>
    [Theory]
    [InlineData("jp", "NativeRank_jp")]
    [InlineData("JP", "NativeRank_jp")]
    [InlineData(" Us ", "NativeRank_us")]
    [InlineData("cn", "NativeRank_cn")]
    [InlineData("kr", "NativeRank_kr")]
    [InlineData("de", "NativeRank_other")]
    [InlineData("", "NativeRank_other")]
    [InlineData(null, "NativeRank_other")]
    public void Regional_boards_by_country_code(string country, string statistic) => Assert.Equal(statistic, LeaderboardNames.Native(country));

    /// <summary>
    /// A token is two non-empty parts around exactly one dot, and a space or percent sign spoils
    /// it.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("MQhkxekzqx6B.9hH93e3P", true)]
    [InlineData("nodot", false)]
    [InlineData(".secret", false)]
    [InlineData("id.", false)]
    [InlineData("a.b.c", false)]
    [InlineData("id.se cret", false)]
    [InlineData("id.secr%2Fet", false)]
    public void Token_shapes(string token, bool parsed) => Assert.Equal(parsed, Tokens.TryParse(token, out _, out _));

    [Fact]
    public void An_issued_token_matches_only_its_own_secret()
    {
        var issued = Tokens.Issue();
        Assert.True(Tokens.TryParse(issued.Token, out string id, out string secret));
        Assert.Equal(issued.Id, id);
        Assert.True(Tokens.Matches(secret, issued.SecretHash));
        // Swaps the last character for a different one, with B standing in when it is already A,
        // so the wrong secret keeps its length and differs in one place.
        Assert.False(Tokens.Matches(secret[..^1] + (secret[^1] == 'A' ? 'B' : 'A'), issued.SecretHash));
        Assert.NotEqual(issued.Token, Tokens.Issue().Token);
        // 32 bytes are 256 bits, and at 6 bits a character that takes 43 characters without
        // padding.
        Assert.True(secret.Length >= 43); // 32 random bytes
    }
}
