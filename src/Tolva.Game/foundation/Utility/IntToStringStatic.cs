/*
 * Builds two tables of invariant-culture number texts when the type is initialised, so a lookup
 * inside their ranges returns a shared string instead of allocating one. Values outside, negatives
 * included, are formatted on each call.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>Cached decimal texts of 0 to 9999 for counters drawn every frame.</summary>
public static class IntToStringStatic
{
    const int kCount = 10000;
    static readonly List<string> s_stringList = Build();

    static List<string> Build()
    {
        var l = new List<string>(kCount);
        for (int i = 0; i < kCount; i++) l.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return l;
    }

    /// <summary>
    /// The index is the number itself: 42 returns entry 42, while 10000 and -1 miss the table.
    /// </summary>
    public static string GetString(int index) =>
        index >= 0 && index < s_stringList.Count ? s_stringList[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static readonly string[] s_twoDigits = BuildTwoDigits();

    static string[] BuildTwoDigits()
    {
        var a = new string[100];
        // D2 pads with a leading zero, so entry 7 is "07".
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>A two-digit field of a clock ("07"), cached below 100.</summary>
    public static string TwoDigits(int v) => v >= 0 && v < 100 ? s_twoDigits[v] : v.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
}
