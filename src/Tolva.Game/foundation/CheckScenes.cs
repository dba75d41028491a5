using System.Reflection;

namespace Tolva;

/// <summary>
/// Marks a static method that starts a check scene (--scene NAME). The method takes no arguments, or one string:
/// the scene's name, so one method can start several variants.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class CheckSceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Scenes the executable can start instead of the game (--scene NAME), to look at one part on its own.</summary>
public static class CheckScenes
{
    static SortedDictionary<string, Action> s_scenes;

    /// <summary>Every scene marked with <see cref="CheckSceneAttribute"/> in the game's assembly, by name.</summary>
    static SortedDictionary<string, Action> Scenes => s_scenes ??= Find(typeof(CheckScenes).Assembly);

    public static IEnumerable<string> Names => Scenes.Keys;

    /// <summary>Starts the named scene; false when there is none of that name.</summary>
    public static bool Boot(string name)
    {
        if (name == null || !Scenes.TryGetValue(name, out var boot)) return false;
        boot();
        return true;
    }

    static SortedDictionary<string, Action> Find(Assembly assembly)
    {
        var found = new SortedDictionary<string, Action>(StringComparer.Ordinal);
        const BindingFlags kStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in assembly.GetTypes())
            foreach (var method in type.GetMethods(kStatic | BindingFlags.DeclaredOnly))
                foreach (var mark in method.GetCustomAttributes<CheckSceneAttribute>())
                {
                    var ps = method.GetParameters();
                    var name = mark.Name;
                    Action boot = ps.Length switch
                    {
                        0 => method.CreateDelegate<Action>(),
                        1 when ps[0].ParameterType == typeof(string) => Bind(method.CreateDelegate<Action<string>>(), name),
                        _ => throw new InvalidOperationException($"{type.Name}.{method.Name}: a check scene's boot takes no arguments or its name"),
                    };
                    if (!found.TryAdd(name, boot))
                        throw new InvalidOperationException($"Two check scenes are named '{name}'");
                }
        return found;
    }

    static Action Bind(Action<string> boot, string name) => () => boot(name);
}
