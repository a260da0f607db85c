using System.Reflection;

namespace Orvek.Engine.Core;

/// <summary>Finds a public class of the loaded assemblies by its full name, or by its bare name when exactly one qualifying class has it.</summary>
internal static class LoadedTypes
{
    public static Type? Find(string name, Func<Type, bool> qualifies)
    {
        Type? bare = null;
        var bareCount = 0;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try
            {
                types = assembly.GetExportedTypes();
            }
            catch (Exception e) when (e is NotSupportedException or ReflectionTypeLoadException or FileNotFoundException)
            {
                continue;
            }

            foreach (var t in types)
            {
                if (!qualifies(t)) continue;
                if ((t.FullName ?? t.Name) == name) return t;
                if (t.Name == name && bare != t)
                {
                    bare = t;
                    bareCount++;
                }
            }
        }

        return bareCount == 1 ? bare : null;
    }
}
