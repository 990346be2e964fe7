namespace TovBasic.Common;

/// <summary>Base of a lazily created single instance of a plain class <typeparamref name="T"/>. Main thread only.</summary>
public abstract class Singletion<T> where T : Singletion<T>, new()
{
    private static T? m_instance;

    /// <summary>The one instance, made with the parameterless constructor and given <see cref="Init"/> on first use.</summary>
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

    /// <summary>Called once, right after the instance is made.</summary>
    protected virtual void Init() { }
}
