using System.Numerics;
using System.Text;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Draws every ordered pair of a counter's characters once, out of sight, at the counter's own size: the text back
/// end then holds their glyphs and the spacing of each pair, so a counter that later shows a number (or a time) it
/// never showed allocates nothing when it draws it. The drawing object removes itself after two frames.
/// </summary>
public sealed class CounterGlyphWarmer : Behaviour
{
    public const string kDigits = "0123456789";

    /// <summary>Each ordered pair of digits once.</summary>
    public static readonly string kDigitPairs = PairsOf(kDigits);

    /// <summary>Far outside any screen, in the label's own units: drawn, never seen.</summary>
    const float kOutOfSight = 100000f;

    int m_framesLeft = 2;

    /// <summary>Warms the label's size with the given text (every digit pair when none is given).</summary>
    public static void Warm(Text label, string text = null)
    {
        if (label == null || !label.gameObject.activeInHierarchy) return;
        text ??= kDigitPairs;
        // A child keeps the label's scale, so its glyphs come out at the label's pixel size.
        var rt = UIBuild.Rect(label.transform, "GlyphWarm", new Vector2(0.5f, 0.5f), new Vector2(kOutOfSight, 200f), new Vector2(kOutOfSight * 2f, 0f));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = label.fontSize;
        t.wrap = false;
        t.richText = false;
        t.raycastTarget = false;
        t.color = Color.white;
        rt.gameObject.AddComponent<CounterGlyphWarmer>();
    }

    protected override void Update()
    {
        if (--m_framesLeft < 0) Destroy(gameObject);
    }

    /// <summary>
    /// A shortest text holding every ordered pair of the alphabet's characters (a de Bruijn sequence of order 2,
    /// its first character repeated at the end to close the cycle).
    /// </summary>
    public static string PairsOf(string alphabet)
    {
        int k = alphabet.Length;
        if (k == 0) return "";
        var a = new int[2 * k + 2];
        var seq = new List<int>(k * k);
        void Step(int t, int p)
        {
            if (t > 2)
            {
                if (2 % p == 0) for (int j = 1; j <= p; j++) seq.Add(a[j]);
                return;
            }
            a[t] = a[t - p];
            Step(t + 1, p);
            for (int j = a[t - p] + 1; j < k; j++)
            {
                a[t] = j;
                Step(t + 1, t);
            }
        }
        Step(1, 1);
        var sb = new StringBuilder(seq.Count + 1);
        foreach (int i in seq) sb.Append(alphabet[i]);
        sb.Append(alphabet[seq[0]]);
        return sb.ToString();
    }
}
