using Engine.Core;

namespace Engine.UI;

/// <summary>A component that draws developer tools with <see cref="Gui"/> calls from <see cref="OnGUI"/>, once a frame over everything else.</summary>
public abstract class GuiBehaviour : Behaviour
{
    protected GuiBehaviour() => UiPicture.EnsureRunning();

    protected internal abstract void OnGUI();
}
