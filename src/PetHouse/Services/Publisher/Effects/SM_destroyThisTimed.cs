using Engine.Core;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Removes the object a fixed time after its creation.</summary>
public sealed class SM_destroyThisTimed : Behaviour
{
    public float destroyTime = 5f;

    protected override void Start() => Destroy(SceneObject, destroyTime);
}
