using PetHouse.Scripting;
using Xunit;

namespace PetHouse.Tests.Scripting;

/// <summary>The machine's sandbox: what a downloaded script cannot reach, and that the machine goes on after trying.</summary>
public sealed class LuaVmTests
{
    public static TheoryData<string> Escapes => new()
    {
        "os.execute('touch /tmp/lua-sandbox-escape')",
        "io.open('/etc/passwd')",
        "io.popen('id')",
        "require('socket.core')",
        "require('io')",
        "package.loadlib('/lib/x86_64-linux-gnu/libc.so.6', 'system')",
        "luanet.import_type('System.IO.File')",
        "import('System.IO')",
        "debug.getregistry()",
        "dofile('/etc/passwd')",
        "loadfile('/etc/passwd')",
        "string.dump(print)",
        "assert(load('\\27LuaT\\0'))",
        "__host_engine('name', 1)",
        "return package.searchers[3]('socket')",
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void AScriptReachingOutsideGetsAnErrorAndTheMachineGoesOn(string script)
    {
        using var vm = new LuaVm(null);

        Assert.ThrowsAny<Exception>(() => vm.DoString(script, "chunk"));

        Assert.Equal(42L, vm.DoString("return 6 * 7", "chunk")[0]);
        Assert.False(File.Exists("/tmp/lua-sandbox-escape"));
    }

    [Fact]
    public void ModulesComeOnlyFromTheLoaderAsTextAndTheirChunkIsNamedAfterTheRewrittenPath()
    {
        var asked = new List<string>();
        byte[]? Loader(ref string path)
        {
            asked.Add(path);
            path = "scripts/" + path.Replace('.', '/') + ".lua";
            return path switch
            {
                "scripts/ui/menu.lua" => "return { where = debug and 'debug' or select(2, pcall(function() error('x') end)) }"u8.ToArray(),
                "scripts/bad.lua" => "\u001bLuaT\0\u0019\u0093\r\n\u001a\n"u8.ToArray(),
                _ => null,
            };
        }

        using var vm = new LuaVm(Loader);

        Assert.Equal("scripts/ui/menu.lua:1: x", vm.DoString("return require('ui.menu').where", "chunk")[0]);
        Exception binary = Assert.ThrowsAny<Exception>(() => vm.DoString("require('bad')", "chunk"));
        Assert.Contains("binary", binary.Message, StringComparison.Ordinal);
        Exception missing = Assert.ThrowsAny<Exception>(() => vm.DoString("require('gone.away')", "chunk"));
        Assert.Contains("scripts/gone/away.lua", missing.Message, StringComparison.Ordinal);
        Assert.Equal(["ui.menu", "bad", "gone.away"], asked);
    }

    [Fact]
    public void AScriptMetamethodThatFailsDuringAHostLookupIsAnErrorNotACrash()
    {
        using var vm = new LuaVm(null);
        vm.DoString("setmetatable(_G, { __index = function() error('no globals for you') end })", "chunk");
        var table = (NLua.LuaTable)vm.DoString("return setmetatable({}, { __index = function() error('trap') end, __newindex = function() error('trap') end })", "chunk")[0];

        Assert.ThrowsAny<Exception>(() => vm.GetGlobalFunction("Update"));
        Assert.ThrowsAny<Exception>(() => vm.Get(table, "New"));
        Assert.ThrowsAny<Exception>(() => vm.Set(table, "this", 1));
        Assert.Equal(3L, vm.DoString("return 1 + 2", "chunk")[0]);
    }

    [Fact]
    public void DisposingAMachineCountsItGoneOnce()
    {
        int before = LuaVm.LiveCount;
        var vm = new LuaVm(null);
        Assert.Equal(before + 1, LuaVm.LiveCount);

        vm.Dispose();
        vm.Dispose();

        Assert.Equal(before, LuaVm.LiveCount);
        Assert.Throws<ObjectDisposedException>(() => vm.NewTable());
    }
}
