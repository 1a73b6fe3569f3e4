/*
 * Update reads the keys and the pointer each frame; Choose keeps currentFX, the index both share,
 * inside fxObjects.
 */
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>The effects showcase: a press puts the chosen effect where the pointer meets the scene; the arrow keys choose the effect.</summary>
public sealed class SM_effectCaster : Behaviour
{
    public SceneObject?[] fxObjects = [];
    public int currentFX;

    protected override void Update()
    {
        if (fxObjects.Length == 0)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            Choose(currentFX + 1);
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            Choose(currentFX - 1);
        }

        // The index is clamped because currentFX is public and may be set without Choose. Empty
        // slots and destroyed templates are skipped.
        if (Input.GetMouseButtonDown(0) && Camera.Main is { } camera
            && Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out RaycastHit hit)
            && fxObjects[Math.Clamp(currentFX, 0, fxObjects.Length - 1)] is { } template && IsAlive(template))
        {
            SceneObject.Instantiate(template, hit.Point, template.Transform.Rotation).SetActive(true);
        }
    }

    public void Choose(int index)
    {
        // Wraps at both ends; the added length handles C#'s negative remainders. With 5 effects,
        // -1 gives 4 and 5 gives 0. The array must not be empty.
        currentFX = ((index % fxObjects.Length) + fxObjects.Length) % fxObjects.Length;
        Log.Info("Effect: " + fxObjects[currentFX]?.Name);
    }
}
