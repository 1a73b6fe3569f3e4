using Engine.Physics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>Makes the step's code for the world's own types ahead of the first step (see <see cref="StepCode"/>); touches no world.</summary>
    public static void PrepareCode() =>
        StepCode.Prepare<Entry, TriggerRecord, WarmStart>(static key => new TriggerRecord(key, null!, null!, null, null));
}
