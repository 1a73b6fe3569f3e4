using Engine.Core;
using Engine.UI;

namespace KRLibraryEngynUGUI;

/// <summary>Scales a world object to the reference canvas, 100 world units per canvas unit.</summary>
public class GameViewLayerScalar : Behaviour
{
    public CanvasScaler? referenceCanvas;

    protected override void Awake() => Rescale();

    protected override void Start() => Rescale();

    private void Rescale()
    {
        if (referenceCanvas != null)
        {
            Transform.LocalScale = referenceCanvas.Transform.LocalScale * 100f;
        }
    }
}
