/*
 * Adds up scaled time and writes the gradient's colour at that time to the material each frame.
 * doEffect clears the tint until the next Update, and reset rewinds the clock without touching the
 * material.
 */
using Engine.Rendering;
using Engine.Timing;

namespace PetHouse.Game.House.Room;

/// <summary>Tints its material along a colour gradient as time passes.</summary>
public class FgtMaterialGradient : BaseRecycleAbleEffect
{
    public const string TintProperty = "_TintColor";

    public ColorGradient Gradient = new();
    public float timeMultiplier = 1f;
    public Color curColor;
    public float time;

    private Material? RendererMaterial => SceneObject.GetComponent<Renderer>()?.Material;

    public override void doEffect() => RendererMaterial?.SetColor(TintProperty, Color.Clear);

    protected override void Update()
    {
        time += Time.DeltaTime * timeMultiplier;
        // Time is not wrapped, so past the last key the last colour stays.
        curColor = Gradient.Evaluate(time);
        RendererMaterial?.SetColor(TintProperty, curColor);
    }

    public override void reset() => time = 0f;
}
