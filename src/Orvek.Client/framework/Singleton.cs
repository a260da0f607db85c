using Orvek.Scripting;

namespace OrvekTS;

/// <summary>Lazily made plain singleton; each closed T has its own slot.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? m_instance;

    public static T Instance
    {
        get
        {
            if (m_instance == null)
            {
                var made = new T();
                m_instance = made;
                (made as Singleton<T>)?.initInstance();
            }
            return m_instance;
        }
    }

    /// <summary>Forgets the instance without calling anything on it; the next read makes a new one.</summary>
    [HostOnly]
    public static void Release() => m_instance = null;

    public virtual void initInstance()
    {
    }

    public virtual void destroyInstance()
    {
    }
}
