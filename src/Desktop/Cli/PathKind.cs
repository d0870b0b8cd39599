namespace Tilvo.Desktop.Cli;

/// <summary>Which path generator the game scene holds.</summary>
public enum PathKind
{
    Classic,
    Open,
}
