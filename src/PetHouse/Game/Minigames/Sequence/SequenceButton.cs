using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace PetHouse.Game.Minigames.Sequence;

/// <summary>The tap target of one pet: a pulsing marker under it while the child repeats the order.</summary>
public sealed class SequenceButton : Behaviour
{
    public Transform? animal;
    public int index;
    public SpriteRenderer? rend;
    public SpriteRenderer? pressedRend;

    /// <summary>The pet itself is the target; there is no marker to move or show.</summary>
    public bool isAnimal;

    protected override void Update()
    {
        if (isAnimal)
        {
            return;
        }

        SequenceController? game = SequenceController.instance;
        if (IsAlive(animal))
        {
            Transform.Position = new Vector3(animal.Position.X, -1.5f, 0f);
        }

        bool shown = game is { state: SequenceState.WaitingForInput };
        if (IsAlive(rend))
        {
            rend.Enabled = shown;
        }

        float s = 1f + (0.2f * MathF.Sin(MathF.PI * Time.Elapsed));
        Transform.LocalScale = new Vector3(s, s, s);
        if (IsAlive(pressedRend))
        {
            pressedRend.Enabled = shown && game!.pressedIndex == index;
        }
    }
}
