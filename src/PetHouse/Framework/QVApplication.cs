using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Framework;

/// <summary>
/// The framework's one application object for the whole run. It carries the fixed name the
/// native layer sends its messages to, raises the app-level lifecycle events, and gives the
/// bridge facade its late step. Later instances remove themselves.
/// </summary>
public class QVApplication : Behaviour
{
    /// <summary>The native layer addresses the game by this object name; it must not change.</summary>
    public const string ObjectName = "_KRLibraryEngyn_";

    private static QVApplication? s_instance;

    // A rejected duplicate lives until the end of its first frame; it must not start or step.
    private bool isDuplicate;

    static QVApplication() => StaticState.Register(static () => s_instance = null);

    public static QVApplication? AppInstance => s_instance;

    public event OnApplicationDidEnterBackground? onApplicationDidEnterBackground;

    public event OnApplicationWillEnterForeground? onApplicationWillEnterForeground;

    public event OnMoreGameEventCallback? onMoreGameEventCallback;

    protected override void Awake()
    {
        SceneObject.Name = ObjectName;
        SuperOnAwake();
    }

    /// <summary>
    /// Creation hook. Returns false when this instance is a duplicate that is being destroyed, so an
    /// override calls the base first and stops there on false.
    /// </summary>
    protected virtual bool SuperOnAwake()
    {
        if (s_instance != null && !ReferenceEquals(s_instance, this))
        {
            Log.Error("KRLibrary: There can be only one instance for QVApplication. This gameObject would be destroyed");
            isDuplicate = true;
            Destroy(SceneObject);
            return false;
        }

        Application.TargetFrameRate = 60;
        s_instance = this;
        SceneObject.AddComponent<QVSound2D>();
        SceneObject.KeepAcrossLoads(SceneObject);
        return true;
    }

    protected override void Start()
    {
        if (!isDuplicate)
        {
            SuperOnStart();
        }
    }

    protected virtual void SuperOnStart() => OnApplicationStart();

    protected virtual void OnApplicationStart()
    {
    }

    protected override void LateUpdate()
    {
        if (!isDuplicate)
        {
            QVUtils.LateUpdate();
        }
    }

    /// <summary>Every answer of the native layer enters here.</summary>
    [MessageHandler]
    public void Native_Callback(string param) => QVUtils.Native_Callback(param);

    [MessageHandler]
    public virtual void ApplicationDidEnterBackground() => onApplicationDidEnterBackground?.Invoke();

    [MessageHandler]
    public virtual void ApplicationWillEnterForeground() => onApplicationWillEnterForeground?.Invoke();

    public virtual void OnMoreGameEvent(MoreGameEvent e) => onMoreGameEventCallback?.Invoke(e);
}
