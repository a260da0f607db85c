using System.Reflection;

namespace Orvek.Engine.Rendering;

/// <summary>
/// The parameters of one screen effect as a profile holds them. Every public field of an
/// <see cref="EffectParameter"/> kind is one parameter; <see cref="enabled"/> switches the effect.
/// </summary>
public abstract class ScreenEffectSettings
{
    public EffectBool enabled = new(false);

    /// <summary>Whether the stack reads these settings at all.</summary>
    public bool active = true;

    /// <summary>A copy whose parameters are new objects with the same values and flags.</summary>
    public ScreenEffectSettings Clone()
    {
        var copy = (ScreenEffectSettings)MemberwiseClone();
        foreach (var field in ParameterFields(GetType()))
        {
            if (field.GetValue(this) is EffectParameter p)
            {
                field.SetValue(copy, p.Clone());
            }
        }

        return copy;
    }

    /// <summary>The parameters in declaration order, read anew: a script may have replaced a field's object.</summary>
    public IEnumerable<EffectParameter> Parameters()
    {
        foreach (var field in ParameterFields(GetType()))
        {
            if (field.GetValue(this) is EffectParameter p)
            {
                yield return p;
            }
        }
    }

    internal static FieldInfo[] ParameterFields(Type type) => FieldCache.Get(type);

    private static class FieldCache
    {
        private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

        public static FieldInfo[] Get(Type type)
        {
            lock (Fields)
            {
                if (!Fields.TryGetValue(type, out var fields))
                {
                    fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                        .Where(f => typeof(EffectParameter).IsAssignableFrom(f.FieldType))
                        .OrderBy(f => f.DeclaringType == typeof(ScreenEffectSettings) ? 0 : 1)
                        .ThenBy(f => f.MetadataToken)
                        .ToArray();
                    Fields[type] = fields;
                }

                return fields;
            }
        }
    }
}
