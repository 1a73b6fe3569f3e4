/*
 * Picks the colour once, in Start, and does nothing when the object has no renderer or material.
 */
using Engine.Core;
using Engine.Randomness;
using Engine.Rendering;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Gives the object's material a random colour between two, per channel or along one shared fraction.</summary>
public sealed class SM_materialColorRandomizer : Behaviour
{
    public Color color1 = Color.White;
    public Color color2 = Color.White;
    public bool unifiedColor;

    protected override void Start()
    {
        if (SceneObject.GetComponent<Renderer>()?.Material is not { } material)
        {
            return;
        }

        if (unifiedColor)
        {
            // One draw serves red, green and blue, so the result lies on the straight line between
            // the colours; alpha stays the material's own.
            float t = Rng.Value;
            material.Color = new Color(Lerp(color1.R, color2.R, t), Lerp(color1.G, color2.G, t), Lerp(color1.B, color2.B, t), material.Color.A);
        }
        else
        {
            // Four separate draws, alpha included, so mixtures off that line can occur.
            material.Color = new Color(
                Lerp(color1.R, color2.R, Rng.Value), Lerp(color1.G, color2.G, Rng.Value),
                Lerp(color1.B, color2.B, Rng.Value), Lerp(color1.A, color2.A, Rng.Value));
        }
    }

    /// <summary>
    /// From 0.2 to 0.6 at 0.5 gives 0.4.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
