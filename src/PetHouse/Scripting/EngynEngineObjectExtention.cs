using Engine.Core;

namespace PetHouse.Scripting;

/// <summary>The engine's notion of "nothing" for scripts, which cannot see a destroyed object's equality.</summary>
public static class EngynEngineObjectExtention
{
    public static bool IsNull(this object? o) => o is null || (o is EngineObject engineObject && engineObject.IsDestroyed);
}
