namespace Tilvo.Engine;

/// <summary>Marks a private field as set by the scene: cloning copies it and scene-building code may set it by name.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute;
