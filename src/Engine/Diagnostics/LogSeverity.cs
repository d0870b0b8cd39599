namespace Tilvo.Engine.Diagnostics;

/// <summary>Ordered from least to most severe, so listeners can filter with a comparison.</summary>
public enum LogSeverity
{
    Info,
    Warning,
    Error,
    Exception,
}
