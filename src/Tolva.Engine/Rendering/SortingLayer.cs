/*
 * Both classes turn names into integers by position in a static list. A SortingLayer index is a
 * draw rank that the pipeline compares; a LayerMask index is a bit number tested against a
 * camera's cullingMask.
 */
namespace Tolva.Engine;

/// <summary>Named sorting layers in draw order; unknown names sort with "Default".</summary>
public static class SortingLayer
{
    static readonly List<string> s_layers = new() { "Background", "Default", "Board", "Bubble", "Effect", "UI", "Top" };

    /// <summary>
    /// Call it before renderers and groups are made: they store the rank found when their layer
    /// name was set, and new ranks do not reach them.
    /// </summary>
    public static void Define(params string[] names)
    {
        s_layers.Clear();
        s_layers.AddRange(names);
        if (!s_layers.Contains("Default")) s_layers.Insert(0, "Default");
    }

    /// <summary>Draw rank of a layer; "Default" for unknown names.</summary>
    public static int GetLayerValueFromName(string name)
    {
        int i = name == null ? -1 : s_layers.IndexOf(name);
        return i >= 0 ? i : s_layers.IndexOf("Default");
    }

    public static IReadOnlyList<string> layers => s_layers;
}

/// <summary>Physics and culling layers by name (32 at most).</summary>
public static class LayerMask
{
    static readonly List<string> s_names = new() { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI" };

    /// <summary>
    /// Looking up an unknown name adds it; once 32 names exist, the result is -1.
    /// </summary>
    public static int NameToLayer(string name)
    {
        int i = s_names.IndexOf(name);
        if (i >= 0) return i;
        if (s_names.Count >= 32) return -1;
        s_names.Add(name);
        return s_names.Count - 1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < s_names.Count ? s_names[layer] : "";

    public static int GetMask(params string[] names)
    {
        int m = 0;
        // "Default" and "UI" give bits 0 and 5, so 33. A -1 is skipped because shifting by it
        // would set bit 31.
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}
