using Engine.Physics;
using Engine.Physics2D;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class StepCodeTests
{
    public static TheoryData<string> Worlds => new() { "3D", "2D" };

    // The host's warm-up calls it on a worker, ahead of any world: a throw there would also skip
    // the first uses warmed after it.
    [Theory]
    [MemberData(nameof(Worlds))]
    public async Task TheStepsCodeIsMadeOnAWorkerWithoutAWorld(string world)
    {
        Action prepare = world == "3D" ? PhysicsWorld.PrepareCode : PhysicsWorld2D.PrepareCode;
        await Task.Run(prepare);
        await Task.Run(prepare);
    }
}
