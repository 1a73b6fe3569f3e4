namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Makes the step's code for the world's own types ahead of the first step (see <see cref="StepCode"/>); touches no world.</summary>
    public static void PrepareCode() =>
        StepCode.Prepare<SweepBox, TriggerRecord, WarmStart>(static key => new TriggerRecord(key, null!, null!, null, null));
}
