namespace Tolva.Engine;

/// <summary>
/// A template ("prefab"): a named builder that creates a scene object tree. Every object of the tree is created
/// before any of its hooks run.
/// </summary>
public sealed class Template
{
    public readonly string name;
    readonly Func<Transform, GameObject> m_build;

    public Template(string name, Func<Transform, GameObject> build) { this.name = name; m_build = build; }

    public GameObject Instantiate(Transform parent = null)
    {
        var rt = Runtime.Current;
        rt.BeginBatch();
        try { return m_build(parent); }
        finally { rt.EndBatch(); }
    }

    public T Instantiate<T>(Transform parent = null) where T : class
    {
        var go = Instantiate(parent);
        return go?.GetComponent<T>();
    }

    public override string ToString() => $"Template({name})";
}

/// <summary>Templates and data assets found by resource path, as the engine's resource folder is.</summary>
public static class Resources
{
    static readonly Dictionary<string, Template> s_templates = new();
    static string s_root;

    /// <summary>The folder holding data assets (content/Resources beside the executable).</summary>
    public static string Root
    {
        get => s_root ??= Path.Combine(AppPaths.ContentRoot, "Resources");
        set => s_root = value;
    }

    public static void RegisterTemplate(string path, Func<Transform, GameObject> build) => s_templates[path] = new Template(path, build);

    public static void RegisterTemplate(Template t) => s_templates[t.name] = t;

    public static Template LoadTemplate(string path)
    {
        if (s_templates.TryGetValue(path, out var t)) return t;
        Debug.LogError($"Template not found: {path}");
        return null;
    }

    public static bool HasTemplate(string path) => s_templates.ContainsKey(path);

    /// <summary>Text of a data asset: "path.json", "path.txt" or "path" under the resource folder; none when missing.</summary>
    public static string LoadText(string path)
    {
        foreach (var ext in s_exts)
        {
            var f = Path.Combine(Root, path + ext);
            if (File.Exists(f))
            {
                try { return File.ReadAllText(f); }
                catch (Exception e) { Debug.LogError($"Cannot read resource {f}: {e.Message}"); return null; }
            }
        }
        return null;
    }

    static readonly string[] s_exts = { ".json", ".txt", "" };

    /// <summary>A data asset parsed as T with the engine's JSON rules; none when missing or malformed (logged).</summary>
    public static T LoadAsset<T>(string path) where T : class, new()
    {
        var text = LoadText(path);
        if (text == null)
        {
            Debug.LogError($"Resource not found: {path}");
            return null;
        }
        try { return JsonUtility.FromJson<T>(text); }
        catch (Exception e)
        {
            Debug.LogError($"Resource '{path}' is not valid: {e.Message}");
            return null;
        }
    }
}
