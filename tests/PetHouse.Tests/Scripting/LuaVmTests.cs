using PetHouse.Scripting;
using Xunit;

namespace PetHouse.Tests.Scripting;

public sealed class LuaVmTests
{
    [Fact]
    public void Smoke()
    {
        using var vm = new LuaVm(null);
        object[] r = vm.DoString("return 1 + 1", "chunk");
        Assert.Equal(2L, r[0]);
    }
}
