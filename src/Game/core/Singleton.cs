namespace Oskel.DesignPatterns;

/// <summary>A plain object created on first use and kept until the process ends. Main thread only.</summary>
public abstract class Singleton<T> where T : new()
{
    private static T? s_instance;

    public static T Instance => s_instance ??= new T();
}
