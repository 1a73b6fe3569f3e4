/*
 * Maps the engine's Awake and Update to OnCreate and OnFrame, and gives pages empty defaults so
 * they override what they need.
 */
using Engine.Core;

namespace PetHouse.DevTools.AdConsole;

/// <summary>Base of the console's pages.</summary>
public class DebugConsole_ContentBase : Behaviour
{
    public virtual void OnCreate()
    {
    }

    public virtual void Show()
    {
    }

    public virtual void Destroy()
    {
    }

    public virtual void OnFrame()
    {
    }

    protected override void Awake() => OnCreate();

    protected override void Update() => OnFrame();
}
