namespace Tilvo.Engine;

/// <summary>Typed form of <see cref="Component.SetField"/> so scene-building code can chain calls.</summary>
public static class ComponentExtensions
{
    public static T Set<T>(this T component, string fieldName, object? value) where T : Component
    {
        component.SetField(fieldName, value);
        return component;
    }
}
