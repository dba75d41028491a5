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

    public static string GetString(int index) =>
        index >= 0 && index < s_stringList.Count ? s_stringList[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
