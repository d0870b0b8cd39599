namespace Oskel.Utils;

/// <summary>
/// The host that the parameterless save operations use: the engine running on this thread unless another host
/// is set for this thread (a tool reading a record outside the game, a test). Per thread, like the engine, so
/// parallel runs never see each other's store.
/// </summary>
public static class SaveHost
{
    [ThreadStatic] private static ISaveHost? t_override;

    public static ISaveHost Current
    {
        get => t_override ?? EngineSaveHost.Instance;
        set => t_override = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Goes back to the engine running on this thread.</summary>
    public static void Reset() => t_override = null;
}
