/*
 * Sets the sorting order from the object's height every frame, using the mesh renderer if there is
 * one and the sprite renderer otherwise.
 */
using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Game.House.Pets;

/// <summary>Draws objects higher in the room (farther back) behind lower ones.</summary>
public class AnimalSorter : Behaviour
{
    public MeshRenderer? meshRenderer;
    public SpriteRenderer? spriteRenderer;

    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>
    /// Height −8 gives 99, 0 gives 50 (50.5 is cut to 50) and 8 gives 0. Nothing is clamped, so 10
    /// gives −12.
    /// </summary>
    public static int OrderForY(float y) => 100 - (int)Remap(y, -8f, 8f, 1f, 100f);

    protected override void Update()
    {
        Renderer? renderer = meshRenderer != null ? meshRenderer : spriteRenderer;
        if (renderer != null)
        {
            renderer.SortingOrder = OrderForY(Transform.Position.Y);
        }
    }
}
