using Engine.Core;

namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>A marker component scenes carry; it does nothing.</summary>
public class AnimationGenerator : Behaviour
{
}
