namespace TovBasic.Common;

/// <summary>
/// Base of a lazily found or created single scene component <typeparamref name="T"/>. A destroyed
/// instance counts as none, so the next use finds or makes another. Main thread only.
/// </summary>
public abstract class MonoSingletion<T> : Behaviour where T : MonoSingletion<T>
{
    private static T? m_instance;

    /// <summary>
    /// The live instance: one already in the scene (taken as it is), or a new object named after
    /// <typeparamref name="T"/> with a fresh component, given <see cref="Init"/>. Not kept across scene loads.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (m_instance == null)
            {
                m_instance = FindObjectOfType<T>();
                if (m_instance == null)
                {
                    m_instance = (T)new GameObject(typeof(T).Name).AddComponent(typeof(T));
                    m_instance.Init();
                }
            }
            return m_instance;
        }
    }

    /// <summary>Called once on an instance this class created (not on one found in the scene).</summary>
    public virtual void Init() { }
}
