using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tilvo.Engine.Serialization;

/// <summary>
/// Knows which fields of a type the scene sets: on components the <see cref="SerializeFieldAttribute"/> fields and
/// public fields; on plain records (<see cref="SerializableAttribute"/> classes and structs) their public fields.
/// The same table serves cloning and scene building, so a field the scene can set is a field a clone copies.
/// </summary>
public static class FieldSerializer
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) => s_fields.GetOrAdd(type, static t => Collect(t));

    private static FieldInfo[] Collect(Type type)
    {
        var result = new List<FieldInfo>();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse(); // base fields first, as declared
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                    result.Add(f);
            }
        }
        return result.ToArray();
    }

    /// <summary>Sets one scene field; a misspelt name or a value of the wrong type fails at once, naming all three.</summary>
    public static void SetField(Component component, string fieldName, object? value)
    {
        FieldInfo? field = null;
        foreach (var f in FieldsOf(component.GetType()))
        {
            if (f.Name == fieldName)
            {
                field = f;
                break;
            }
        }
        string where = $"object '{component.OwnerObject?.Name ?? "<detached>"}', component '{component.GetType().Name}', field '{fieldName}'";
        if (field is null)
            throw new SceneSetupException($"Unknown scene field: {where}.");
        field.SetValue(component, Coerce(field.FieldType, value, where));
    }

    private static object? Coerce(Type fieldType, object? value, string where)
    {
        if (value is null)
        {
            if (fieldType.IsValueType && Nullable.GetUnderlyingType(fieldType) is null)
                throw new SceneSetupException($"Null given for a value field: {where} ({fieldType.Name}).");
            return null;
        }
        if (fieldType.IsInstanceOfType(value))
            return value;
        // Lossless widening only, as a scene file's number would be read.
        if (fieldType == typeof(float) && value is int i)
            return (float)i;
        if (fieldType == typeof(double) && value is int or float)
            return Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        throw new SceneSetupException($"Wrong value type for {where}: expected {fieldType.Name}, got {value.GetType().Name}.");
    }

    /// <summary>Copies a field value for a clone: values and lists of values deep, references into the cloned subtree remapped.</summary>
    internal static object? CopyValue(object? value, Dictionary<object, object> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return remap.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
            return value;
        if (type.IsArray)
        {
            var source = (Array)value;
            var copy = Array.CreateInstance(type.GetElementType()!, source.Length);
            for (int i = 0; i < source.Length; i++)
                copy.SetValue(CopyValue(source.GetValue(i), remap), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
                copy.Add(CopyValue(item, remap));
            return copy;
        }
        if (type.IsValueType)
            return value;
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, remap);
            return copy;
        }
        if (value is ICloneable cloneable)
            return cloneable.Clone();
        return value; // shared assets: meshes, materials, clips, sprites
    }

    internal static void CopyFields(object source, object target, Dictionary<object, object> remap)
    {
        foreach (var f in FieldsOf(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), remap));
    }
}
