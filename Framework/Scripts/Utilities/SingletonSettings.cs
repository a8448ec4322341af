using Quorvel.Platform;

namespace Quorvel;

/// <summary>The base of a settings object loaded from the resource named after its type.</summary>
public abstract class SingletonSettings<T> where T : SingletonSettings<T>, new()
{
    private static T? instance;
    private static bool loadedFromResource;

    /// <summary>The settings; loaded from the resource named like the type on first use.</summary>
    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                GetInstance(typeof(T).Name);
            }

            return instance!;
        }
    }

    /// <summary>Whether the instance came from its resource; false when it was made from defaults because the resource is missing or malformed.</summary>
    public static bool LoadedFromResource
    {
        get
        {
            _ = Instance;
            return loadedFromResource;
        }
    }

    /// <summary>Loads the settings resource called name as the instance, or creates default settings in memory.</summary>
    /// <remarks>The name is a resource path, or a bare file name found in any folder under Resources/.</remarks>
    public static void GetInstance(string name)
    {
        instance = App.IsRunning && FindResource(name) is { } found ? App.Resources.LoadSettings<T>(found) : null;
        loadedFromResource = instance != null;
        if (instance == null)
        {
            Logger.Log($"[SingletonSettings] Creating settings resource {name}");
            instance = new T();
        }
    }

    /// <summary>Forgets the loaded instance so the next use loads it again (a new host, a test).</summary>
    public static void Reset()
    {
        instance = null;
        loadedFromResource = false;
    }

    private static string? FindResource(string name)
    {
        var resources = App.Resources;
        if (resources.Exists(name))
        {
            return name;
        }

        var suffix = "/" + name;
        return resources.Names.FirstOrDefault(n => n.EndsWith(suffix, StringComparison.Ordinal));
    }
}
