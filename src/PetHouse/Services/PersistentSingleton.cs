using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Services;

/// <summary>
/// Find-or-create singleton component under the persistent object "Boot", shaped like the
/// framework's singleton base (Instance, Init, Dispose) so the services can move onto it by
/// changing their base class.
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour where T : PersistentSingleton<T>, new()
{
    public const string BootName = "Boot";

    private static T? mInstance;
    private static bool applicationIsQuitting;

    static PersistentSingleton() => StaticState.Register(static () =>
    {
        mInstance = null;
        applicationIsQuitting = false;
    });

    /// <summary>The one instance, created on first use; null once the application quits.</summary>
    public static T? Instance
    {
        get
        {
            if (mInstance != null)
            {
                return mInstance;
            }

            if (applicationIsQuitting)
            {
                return null;
            }

            mInstance = SceneObject.FindObjectOfType<T>(includeInactive: true);
            if (mInstance == null)
            {
                SceneObject boot = SceneObject.Find(BootName) ?? new SceneObject(BootName);
                SceneObject.KeepAcrossLoads(boot);
                var holder = new SceneObject(typeof(T).Name, boot);
                mInstance = holder.AddComponent<T>();
            }

            return mInstance;
        }
    }

    protected virtual void Init()
    {
    }

    protected virtual void Dispose()
    {
    }

    protected sealed override void Awake()
    {
        if (mInstance == null)
        {
            mInstance = (T)this;
        }
        else if (!ReferenceEquals(mInstance, this))
        {
            Log.Warning("Destroy unused instances of " + typeof(T).Name);
            Destroy(SceneObject);
            return;
        }

        Init();
    }

    protected override void OnApplicationQuit() => applicationIsQuitting = true;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(mInstance, this))
        {
            Dispose();
            mInstance = null;
        }

        if (Application.IsQuitting)
        {
            applicationIsQuitting = true;
        }
    }
}
