namespace Tilvo.Engine.Serialization;

/// <summary>A scene was built with a field that does not exist or a value that does not fit.</summary>
public sealed class SceneSetupException(string message) : Exception(message);
