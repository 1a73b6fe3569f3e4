using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Timing;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Scrolls the main texture of the object's own material copy by a speed per second.</summary>
public sealed class SM_UVScroller : Behaviour
{
    public int targetMaterialSlot;
    public float speedX;
    public float speedY = 0.5f;
    public float timeWentX;
    public float timeWentY;

    private bool slotWarned;

    protected override void Update()
    {
        timeWentY += Time.DeltaTime * speedY;
        timeWentX += Time.DeltaTime * speedX;

        // Our renderers carry one material: slot 0.
        if (targetMaterialSlot != 0)
        {
            if (!slotWarned)
            {
                slotWarned = true;
                Log.Warning("SM_UVScroller: the renderer has no material slot " + targetMaterialSlot, this);
            }

            return;
        }

        if (SceneObject.GetComponent<Renderer>()?.Material is { } material)
        {
            material.SetTextureOffset("_MainTex", new Vector2(timeWentX, timeWentY));
        }
    }
}
