/*
 * Checks the rich text parser and the line layout built on it. Parse turns a tagged string into
 * styled runs, which Describe writes as short strings to compare. RichTextLayout breaks the runs
 * into pieces and lines, using a measuring function passed in by the caller, so no font is needed
 * and the widths can be worked out by hand. Inline sprites are found by the name under which they
 * were registered, so a test registers its sprite before the layout.
 */
using Tolva.Engine;

namespace Tolva.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// The size is the base for relative tags: with 40, "50%" gives 20 and "+10" gives 50.
    /// </summary>
    static List<RichTextRun> Parse(string text, float size = 40)
    {
        var runs = new List<RichTextRun>();
        RichText.Parse(text, size, runs);
        return runs;
    }

    // Each run written as text|size|b|#rrggbb (colour only when set) or [sprite].
    static string Describe(List<RichTextRun> runs) => string.Join(" / ", runs.Select(r =>
        r.isSprite ? $"[{r.spriteName}@{r.size:0}]"
        : $"{r.text}|{r.size:0}{(r.bold ? "|b" : "")}{(r.hasColor ? $"|#{(int)MathF.Round(r.color.r * 255):x2}{(int)MathF.Round(r.color.g * 255):x2}{(int)MathF.Round(r.color.b * 255):x2}" : "")}"));

    /// <summary>
    /// Short colours double each digit, so #F00 becomes #ff0000. Describe leaves out alpha, so the
    /// 80 in #00ff0080 is accepted but its effect is not checked. A sprite takes the size in force
    /// where it stands.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|40")]
    [InlineData("a <b>bold</b> word", "a |40 / bold|40|b /  word|40")]
    [InlineData("<size=60>big</size>small", "big|60 / small|40")]
    [InlineData("<size=50%>half</size>", "half|20")]
    [InlineData("<size=+10>more</size>", "more|50")]
    [InlineData("<color=#ff8000>orange</color>", "orange|40|#ff8000")]
    [InlineData("<color=#F00>red</color>", "red|40|#ff0000")]
    [InlineData("<color=\"#00ff0080\">half green</color>", "half green|40|#00ff00")]
    [InlineData("<color=yellow>y</color>", "y|40|#ffeb04")]
    [InlineData("<b><color=#ffffff><size=30>all</size></color></b>", "all|30|b|#ffffff")]
    [InlineData("Get <sprite name=\"coin\"> 50", "Get |40 / [coin@40] /  50|40")]
    [InlineData("<size=20><sprite=star></size>", "[star@20]")]
    [InlineData("<sprite name=gem>", "[gem@40]")]
    public void Tags_split_the_text_into_styled_runs(string text, string expected) =>
        Assert.Equal(expected, Describe(Parse(text)));

    /// <summary>
    /// A tag with a bad value is kept as text, but its closing tag is still recognised and dropped,
    /// as the #12 row shows. A size of -50 is below zero whether it is read as absolute or as
    /// relative to 40.
    /// </summary>
    [Theory]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2|40")]
    [InlineData("<i>italic</i>", "<i>italic</i>|40")]
    [InlineData("<color=#12>bad</color>", "<color=#12>bad|40")]
    [InlineData("<size=abc>x", "<size=abc>x|40")]
    [InlineData("<size=-50>x", "<size=-50>x|40")]
    [InlineData("<sprite name=\"\">", "<sprite name=\"\">|40")]
    [InlineData("tail <", "tail <|40")]
    public void What_is_not_a_known_tag_stays_as_text(string text, string expected) =>
        Assert.Equal(expected, Describe(Parse(text)));

    /// <summary>
    /// Closing tags with nothing to close vanish, and an open tag lasts to the end of the text.
    /// Sizes nest: after the inner 20 closes, the outer 10 applies again, and then the base 40.
    /// </summary>
    [Theory]
    [InlineData("</b>stray</size></color>", "stray|40")]
    [InlineData("<b>never closed", "never closed|40|b")]
    [InlineData("<size=10><size=20>in</size>out</size>end", "in|20 / out|10 / end|40")]
    public void Unbalanced_tags_do_no_harm(string text, string expected) =>
        Assert.Equal(expected, Describe(Parse(text)));

    // Every character is 10 units wide, whatever its size, so line breaks are easy to predict.
    static float Fixed(string s, float size) => s.Length * 10f;

    /// <summary>
    /// The pieces of a line are consecutive, starting at firstPiece. A piece without text is shown
    /// as "#", which is how a sprite appears.
    /// </summary>
    static List<string> Lines(RichTextLayout l) => l.lines.Select(ln =>
        string.Concat(Enumerable.Range(ln.firstPiece, ln.pieceCount).Select(i => l.pieces[i].text.Length == 0 ? "#" : l.pieces[i].text))).ToList();

    /// <summary>
    /// At 10 units a character, "one two" takes 70 of 80 and "three" no longer fits. A word longer
    /// than the line is cut, so 50 units hold five letters. The sprite is 40 wide: after "coins "
    /// at 60 it would pass 70, and so would "here" after the sprite.
    /// </summary>
    [Theory]
    [InlineData("one two three", 80, "one two|three")]
    [InlineData("one <b>two</b> three", 80, "one two|three")]
    [InlineData("abcdefghijkl", 50, "abcde|fghij|kl")]
    [InlineData("a\nb", 500, "a|b")]
    [InlineData("主关卡隐藏", 20, "主关|卡隐|藏")]
    [InlineData("coins <sprite name=coin> here", 70, "coins |#|here")]
    public void Lines_wrap_at_spaces_and_inside_words_only_when_they_must(string text, float width, string expected)
    {
        TextSprites.Register("coin", new Sprite(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new(0.5f, 0.5f)));
        var l = new RichTextLayout();
        l.Layout(text, 40, width, true, 1f, 1f, Fixed);
        // Drops a space at the start of a line, so the expected strings do not depend on where the
        // breaking space is kept.
        Assert.Equal(expected, string.Join("|", Lines(l)).Replace("| ", "|"));
        Assert.All(l.lines, ln => Assert.True(ln.width <= width + 0.5f, $"line of {ln.width} in {width}"));
    }

    /// <summary>
    /// Line height is 1.2 times the largest size on the line: 96 for the line holding the 80 run
    /// and 48 for the other. The 2 by 1 sprite is 40 high and therefore 80 wide.
    /// </summary>
    [Fact]
    public void A_line_is_as_tall_as_its_largest_run_and_an_inline_sprite_keeps_its_aspect()
    {
        TextSprites.Register("wide", new Sprite(Texture2D.whiteTexture, new Rect(0, 0, 2, 1), new(0.5f, 0.5f)));
        var l = new RichTextLayout();
        l.Layout("a <size=80>B</size>\nc <sprite name=wide>", 40, 1000, true, 1f, 1f, Fixed);
        Assert.Equal(2, l.lines.Count);
        Assert.Equal(80 * 1.2f, l.lines[0].height, 3);
        Assert.Equal(40 * 1.2f, l.lines[1].height, 3);
        var sprite = l.pieces.Single(p => l.runs[p.run].isSprite);
        Assert.Equal(80f, sprite.width, 3);
    }

    [Fact]
    public void An_unknown_sprite_keeps_its_place_and_draws_nothing()
    {
        var l = new RichTextLayout();
        l.Layout("x <sprite name=nothing> y", 40, 1000, true, 1f, 1f, Fixed);
        var be = new HeadlessGraphics(100, 100);
        l.Draw(be, new Rect(0, 0, 500, 100), System.Numerics.Matrix3x2.Identity, 1f, 1f, TextAlign.MiddleCenter, Color.white, 0, Color.white);
        Assert.Equal(0, be.DrawCalls);
        // The text before the sprite and the text after it are drawn as two separate calls.
        Assert.Equal(2, be.TextCalls);
    }
}
