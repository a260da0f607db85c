using Orvek.Scripting;

namespace Fixtures;

/// <summary>A generic singleton base, not exposed itself: its statics reach scripts through the derived type only.</summary>
public class Single<T> where T : class, new()
{
    public static T Instance { get; } = new();

    public static string Kind => typeof(T).Name;

    [HostOnly]
    public static void Forget()
    {
    }

    public string BaseMember() => "base";
}
