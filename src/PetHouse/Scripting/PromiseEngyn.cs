using Engine.Core;
using PetHouse.Content;

namespace PetHouse.Scripting;

/// <summary>A promise of a loaded engine object, as the scripts' adapters hand it back.</summary>
public sealed class PromiseEngyn(Action<Action<EngineObject>, Action<Exception>> resolver) : Promise<EngineObject>(resolver)
{
}
