using System.Reflection;

namespace Quorvel.Platform;

/// <summary>A field or settable property that scene data may fill, found by its C# name.</summary>
internal sealed class DataMember
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private DataMember(FieldInfo? field, PropertyInfo? property)
    {
        this.field = field;
        this.property = property;
        Type = field?.FieldType ?? property!.PropertyType;
    }

    /// <summary>The member's type.</summary>
    public Type Type { get; }

    /// <summary>The writable field or property of that name on the type or its bases, or none.</summary>
    public static DataMember? Find(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            var f = t.GetField(name, Flags);
            if (f != null && !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            {
                return new DataMember(f, null);
            }

            var p = t.GetProperty(name, Flags);
            if (p != null && p.SetMethod != null && p.GetIndexParameters().Length == 0)
            {
                return new DataMember(null, p);
            }
        }

        return null;
    }

    /// <summary>Sets the member on an owner.</summary>
    public void Set(object owner, object? value)
    {
        if (field != null)
        {
            field.SetValue(owner, value);
        }
        else
        {
            property!.SetValue(owner, value);
        }
    }

    /// <summary>Reads the member from an owner.</summary>
    public object? Get(object owner) => field != null ? field.GetValue(owner) : property!.GetValue(owner);
}
