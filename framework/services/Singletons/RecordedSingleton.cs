/*
 * Gives each derived asset record one shared instance, made when Instance is first read. The
 * getter looks the record up in resources or creates one, adds a behaviour proxy if the record
 * asks for it, and then calls Initialize. Later reads return the same object while it is alive.
 * The proxy is a scene component that forwards frame calls and can host routines.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Zandel.Framework.Singletons;

/// <summary>
/// An asset-record singleton: loaded on first use from the resources folder (at the path its plugin
/// names, then under "RecordedObjects"), or made empty at run time when no asset exists.
/// </summary>
public abstract class RecordedSingleton<T, K> : BaseRecordedSingleton
    where T : RecordedSingleton<T, K>
    where K : AssetPathPlugin, new()
{
    public const string BasePath = "RecordedObjects";

    /// <summary>
    /// Static fields of a generic class exist once per closed type, so each singleton type has its
    /// own instance and proxy.
    /// </summary>
    private static T? m_Instance;
    private static BehaviourProxy? m_Proxy;

    private bool m_IsAlive = true;

    public static T Instance
    {
        get
        {
            if (m_Instance.Alive())
            {
                return m_Instance;
            }

            var path = new K().Path;
            // Tried in turn: the plugin's path, that path below the base folder, then the first
            // record of type T anywhere in the base folder.
            m_Instance = Resources.Load<T>(path)
                ?? Resources.Load<T>(BasePath + "/" + path)
                ?? FirstOrNull(Resources.LoadAll<T>(BasePath));
            if (m_Instance is null)
            {
                m_Instance = (T)Create(typeof(T));
                Log.Warning("The recorded singleton of type {0} was not found in the resources folder. It was created in the runtime which is not persistent.", typeof(T).FullName);
            }

            if (m_Instance.m_UseProxy)
            {
                CreateBehaviourProxy();
            }

            // Runs after m_Instance is set, so an Initialize that reads Instance gets this object
            // back instead of starting another lookup.
            m_Instance.RunInitialize();
            return m_Instance;
        }
    }

    /// <summary>
    /// Only looks at the present state; unlike Instance, it does not load or create anything.
    /// </summary>
    public static bool IsAlive => m_Instance.Alive() && m_Instance.m_IsAlive;

    protected static BehaviourProxy? Proxy
    {
        get
        {
            if (!m_Proxy.Alive())
            {
                // Makes the proxy on demand, even for a record whose UseProxy is off; without a
                // live instance the result is null.
                CreateBehaviourProxy();
            }

            return m_Proxy.Alive() ? m_Proxy : null;
        }
    }

    protected override void Initialize()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(m_Instance, this))
        {
            m_Instance!.m_IsAlive = false;
        }

        OnDisabled();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this))
        {
            m_Instance!.m_IsAlive = false;
        }

        OnDestroyed();
    }

    private static void CreateBehaviourProxy()
    {
        if (m_Proxy.Alive() || !m_Instance.Alive())
        {
            return;
        }

        var obj = new SceneObject(m_Instance.Name + "_Proxy");
        // Kept inactive until m_Parent is set, so that the proxy's OnCreate has a record to
        // forward to.
        obj.SetActive(false);
        m_Proxy = obj.AddComponent<BehaviourProxy>();
        m_Proxy.m_Parent = m_Instance;
        obj.Flags |= ObjectFlags.HideInHierarchy;
        SceneObject.KeepAcrossScenes(obj);
        obj.SetActive(true);
    }

    private static T? FirstOrNull(T[] all) => all.Length > 0 ? all[0] : null;
}
