using Engine.Hosting;

namespace PetHouse.Framework;

/// <summary>Lazily created singleton base for plain objects; <see cref="Release"/> forgets the instance without disposing it.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? m_instance;

    static Singleton() => StaticState.Register(static () => m_instance = null);

    public static T Instance
    {
        get
        {
            if (m_instance is null)
            {
                m_instance = new T();
                m_instance.Init();
            }

            return m_instance;
        }
    }

    public static void Release() => m_instance = null;

    public virtual void Init()
    {
    }

    public virtual void Dispose()
    {
    }
}
