using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Moves the object at a constant speed; each time it is enabled again it starts from where it first was.</summary>
public sealed class SM_MoveThis : Behaviour
{
    public Vector3 translationSpeed = new(0f, 1f, 0f);
    public bool local = true;

    private bool placed;
    private Vector3 startPosition;

    protected override void OnEnable()
    {
        if (!placed)
        {
            placed = true;
            startPosition = Transform.LocalPosition;
        }
        else
        {
            Transform.LocalPosition = startPosition;
        }
    }

    protected override void Update() => Transform.Translate(translationSpeed * Time.DeltaTime, inWorldSpace: !local);
}
