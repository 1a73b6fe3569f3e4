using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Framework;

/// <summary>
/// Find-or-create singleton base for services that are scene components. Created instances hang
/// under one persistent object "Boot", so they all survive scene loads together. Derived services
/// prepare themselves in <see cref="Init"/> and clean up in <see cref="Dispose"/>.
/// </summary>
public abstract class NodoSingleton<T> : Behaviour where T : NodoSingleton<T>, new()
{
    public const string BootName = "Boot";

    private static T? mInstance;
    private static bool applicationIsQuitting;
    private static SceneObject? parent;

    // Set once this instance is on its way out, so a search before the deferred destruction skips it.
    private bool retired;

    static NodoSingleton() => StaticState.Register(static () =>
    {
        mInstance = null;
        applicationIsQuitting = false;
        parent = null;
    });

    /// <summary>The service; created on first use. Null once the application is quitting and the instance is gone.</summary>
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

            mInstance = FindLive();
            if (mInstance == null)
            {
                var holder = new SceneObject(typeof(T).Name);
                T created = holder.AddComponent<T>();
                mInstance = created;
                if (!IsAlive(parent))
                {
                    parent = SceneObject.Find(BootName) ?? new SceneObject(BootName);
                }

                SceneObject.KeepAcrossLoads(parent);
                holder.Transform.SetParent(parent.Transform, keepWorld: false);
            }

            return mInstance;
        }
    }

    /// <summary>The live service, or null when there is none; never creates it.</summary>
    public static T? Current => IsAlive(mInstance) ? mInstance : null;

    /// <summary>True once the application quits; from then on <see cref="Instance"/> no longer creates.</summary>
    public static bool IsApplicationQuitting => applicationIsQuitting;

    public void Startup()
    {
    }

    public void DestroySelf()
    {
        Dispose();
        retired = true;
        mInstance = null;
        Destroy(SceneObject);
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
            int siblings = SceneObject.Parent?.Transform.ChildCount ?? 0;
            Log.Warning("Destroy unused instances of " + typeof(T).Name + "   Boot has/have " + siblings + " child(ren)");
            retired = true;
            Destroy(SceneObject);
        }

        if (SceneObject.Parent != null)
        {
            SceneObject.KeepAcrossLoads(SceneObject.Parent!);
        }

        Init();
    }

    protected override void OnApplicationQuit() => applicationIsQuitting = true;

    protected override void OnDestroy()
    {
        // Only the app's own shutdown stops re-creation; a rejected duplicate or a disposed service does not.
        if (Application.IsQuitting)
        {
            applicationIsQuitting = true;
        }
    }

    private static T? FindLive()
    {
        foreach (T candidate in SceneObject.FindObjectsOfType<T>())
        {
            if (!candidate.retired)
            {
                return candidate;
            }
        }

        return null;
    }
}
