/*
 * Gathers the renderers found under its scene object and writes one layer name and order to them.
 * With autoSet on, this runs in Awake and again in Start; setting a property also applies the
 * values. A direct write to the public fields reaches the renderers at the next apply.
 */
using Engine.Core;
using Engine.Rendering;

namespace Vorlix.MODULE;

/// <summary>Gives every renderer of a hierarchy one sorting layer and drawing order.</summary>
public class SortLayerHelperScript : Behaviour
{
    public Renderer[] renderers = Array.Empty<Renderer>();
    public bool autoSet;
    public string layerName = "Default";
    public int layerValue;

    public string LayerName
    {
        get => layerName;
        set
        {
            layerName = value;
            Collect();
            ApplyAll();
        }
    }

    public int LayerValue
    {
        get => layerValue;
        set
        {
            // The order goes to the renderers already in the array; setting LayerName is what
            // searches the hierarchy again.
            layerValue = value;
            ApplyAll();
        }
    }

    protected override void Awake() => AutoSet();

    protected override void Start() => AutoSet();

    private void AutoSet()
    {
        if (autoSet)
        {
            Collect();
            ApplyAll();
        }
    }

    private void Collect() => renderers = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray();

    private void ApplyAll()
    {
        foreach (Renderer renderer in renderers)
        {
            if (renderer != null)
            {
                renderer.SortingLayerName = layerName;
                renderer.SortingOrder = layerValue;
            }
        }
    }
}
