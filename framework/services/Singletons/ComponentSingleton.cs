using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Zandel.Framework.Singletons;

/// <summary>
/// A component of which one instance exists per running game, reached through <see cref="Instance"/>:
/// found in the open scenes, or made from the first template in the "Templates" resources folder that
/// carries it, or made from scratch. By default it survives scene loads, and later copies destroy
/// themselves.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>
{
    private static T? m_Instance;

    [Stored]
    protected bool m_DontDestroyOnLoad = true;

    private bool m_IsInitialized;

    public static T Instance
    {
        get
        {
            if (m_Instance.Alive())
            {
                return m_Instance;
            }

            m_Instance = SceneObject.FindFirst<T>();
            if (m_Instance is null)
            {
                m_Instance = CreateSingleton();
            }

            m_Instance.InitializeSingleton();
            return m_Instance;
        }
    }

    /// <summary>True while a live instance exists; never makes one.</summary>
    public static bool IsAlive => m_Instance.Alive();

    /// <summary>Set-up of the derived class; runs once per instance, at the end of its initialisation.</summary>
    protected virtual void RouseInitialize()
    {
    }

    /// <summary>Runs at the end of the instance's destruction handling.</summary>
    protected virtual void OnDestroyed()
    {
    }

    private static T CreateSingleton()
    {
        var templates = Resources.LoadAll<T>("Templates");
        if (templates.Length > 0)
        {
            var source = templates[0];
            var copy = Instantiate(source, source.Transform.Position, source.Transform.Rotation);
            if (copy.Alive())
            {
                Log.Info("The singleton was instantiated by template in Templates folder.", copy.Name);
                return copy;
            }
        }

        var obj = new SceneObject(typeof(T).Name);
        var created = (T)obj.AddComponent(typeof(T));
        Log.Warning("The singleton was not instantiated by a template. It was created from scratch which may not have vairables with desired values.");
        return created;
    }

    private void InitializeSingleton()
    {
        if (m_IsInitialized)
        {
            return;
        }

        m_IsInitialized = true;
        if (m_DontDestroyOnLoad)
        {
            Transform.SetParent(null, true);
            SceneObject.KeepAcrossScenes(SceneObject);
        }

        RouseInitialize();
    }

    protected override void OnCreate()
    {
        if (!m_Instance.Alive())
        {
            m_Instance = (T)this;
            InitializeSingleton();
        }
        else if (!ReferenceEquals(m_Instance, this))
        {
            Log.Warning("Singleton of type {0} already exists. This {1} is redundant and will be destroyed", typeof(T).Name, SceneObject.Name);
            Destroy(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        Log.Info("Singleton {0} was destroyed", SceneObject.Name);
        if (ReferenceEquals(m_Instance, this))
        {
            m_Instance = null;
        }

        OnDestroyed();
    }
}
