/*
 * Puts a field or a property behind one type, getter and setter, so that code filling in
 * components need not tell them apart. Find is the way to obtain one.
 */
using System.Reflection;

namespace Orvek.Engine.Templates;

/// <summary>A public field or public read-write property a template may set.</summary>
internal sealed class TemplateMember
{
    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? property;

    /// <summary>
    /// Find passes exactly one non-null argument, and the other members rely on that when they fall
    /// back to the property.
    /// </summary>
    private TemplateMember(FieldInfo? field, PropertyInfo? property)
    {
        fieldInfo = field;
        this.property = property;
    }

    public Type Type => fieldInfo?.FieldType ?? property!.PropertyType;

    public object? Get(object target) => fieldInfo is not null ? fieldInfo.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (fieldInfo is not null) fieldInfo.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    /// <summary>The settable public instance member of this exact name, or null.</summary>
    public static TemplateMember? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(name, flags) is { IsInitOnly: false, IsLiteral: false } f) return new TemplateMember(f, null);
        // A setter that is not public, or an indexer, which a bare name cannot address, gives
        // null.
        if (type.GetProperty(name, flags) is { CanWrite: true, SetMethod.IsPublic: true } p && p.GetIndexParameters().Length == 0)
        {
            return new TemplateMember(null, p);
        }

        return null;
    }
}
