namespace Tilvo.Engine;

/// <summary>How an engine instance is set up. Tests and tools point <see cref="DataFolder"/> at a folder of their own.</summary>
public sealed record EngineOptions
{
    public const string DefaultIdentifier = "com.oskel.tilvo";

    public string ApplicationId { get; init; } = DefaultIdentifier;

    /// <summary>Overrides the user's application-data folder (saves, preferences, logs).</summary>
    public string? DataFolder { get; init; }

    public int? Seed { get; init; }

    /// <summary>Where <see cref="Time.UtcNow"/> reads the date and time; tests pass a clock they set.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    public AppPlatform Platform { get; init; } = AppPlatform.Desktop;

    /// <summary>Write the log to a file in the data folder as well as the console.</summary>
    public bool LogToFile { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>With <see cref="LogToConsole"/> off, still send warnings and errors to the error stream (headless
    /// runs keep standard output for their report).</summary>
    public bool LogProblemsToConsole { get; init; }
}
