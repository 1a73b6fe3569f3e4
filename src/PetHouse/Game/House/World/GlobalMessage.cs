using Engine.Core;
using Engine.Hosting;
using Engine.Timing;

namespace PetHouse.Game.House;

/// <summary>The one-line toast shown for 3 s when no video can be played; its text is scene data.</summary>
public class GlobalMessage : Behaviour
{
    public static GlobalMessage? instance;

    public float visibleTime = 3f;
    public float visibleTimer;

    static GlobalMessage() => StaticState.Register(static () => instance = null);

    protected override void Awake()
    {
        instance = this;
        SceneObject.SetActive(false);
    }

    /// <summary>Shows the toast with its own scene text; the argument is not shown.</summary>
    public static void Show(string? message = null)
    {
        _ = message;
        if (instance == null)
        {
            return;
        }

        instance.visibleTimer = 0f;
        instance.SceneObject.SetActive(true);
    }

    public static void Hide()
    {
        if (instance == null)
        {
            return;
        }

        instance.visibleTimer = 0f;
        instance.SceneObject.SetActive(false);
    }

    public static bool IsActive() => instance != null && instance.SceneObject.ActiveSelf;

    [MessageHandler]
    public void HideOnClick() => Hide();

    protected override void Update()
    {
        visibleTimer += Time.DeltaTime;
        if (visibleTimer >= visibleTime)
        {
            Hide();
        }
    }
}
